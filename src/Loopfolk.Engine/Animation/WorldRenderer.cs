using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Animation;

/// <summary>Draws a context's world drawables, by sorting order and then hierarchy order; the frame renderer calls it before the UI canvases.</summary>
public static class WorldRenderer
{
    [ThreadStatic] private static List<IWorldDrawable>? t_order;
    [ThreadStatic] private static TransformingRenderer? t_view;

    /// <summary>Draws the world in canvas units, as the interface is drawn.</summary>
    public static void Draw(EngineContext context, IRenderer renderer) => Draw(context, renderer, null);

    /// <summary>Draws the world through <paramref name="worldToCanvas"/> (a camera's view); null draws it in canvas units.</summary>
    public static void Draw(EngineContext context, IRenderer renderer, Matrix3x2? worldToCanvas)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(renderer);
        var registry = context.GetService<WorldDrawables>();
        if (registry is null || registry.Count == 0) return;
        var order = t_order ??= new List<IWorldDrawable>(64);
        registry.CollectInHierarchyOrder(context, order);
        SortStable(order);
        var target = renderer;
        if (worldToCanvas is { } matrix && !matrix.IsIdentity)
        {
            var view = t_view ??= new TransformingRenderer();
            view.Inner = renderer;
            view.Matrix = matrix;
            target = view;
        }
        for (int i = 0; i < order.Count; i++)
        {
            var drawable = order[i];
            try
            {
                drawable.Draw(target);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Frame", $"Draw of {drawable.GetType().Name} on '{((Component)drawable).gameObject.Path}' failed: {e}");
            }
        }
        order.Clear();
        if (t_view is not null) t_view.Inner = null;
    }

    // Insertion sort: stable (equal orders keep hierarchy order) and allocation-free; lists are short.
    private static void SortStable(List<IWorldDrawable> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int key = item.SortingOrder;
            int j = i - 1;
            while (j >= 0 && list[j].SortingOrder > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
