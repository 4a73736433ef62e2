using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Animation;

/// <summary>
/// The world drawables of one context that are live and enabled: components add themselves on
/// enable and remove themselves on disable; <see cref="WorldRenderer"/> draws them.
/// </summary>
public sealed class WorldDrawables
{
    private readonly HashSet<IWorldDrawable> _live = [];

    /// <summary>The registry of a context, made on first use.</summary>
    public static WorldDrawables For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var registry = context.GetService<WorldDrawables>();
        if (registry is null)
        {
            registry = new WorldDrawables();
            context.SetService(registry);
        }
        return registry;
    }

    public int Count => _live.Count;

    /// <summary>Adds a drawable; it must be a component, since draw order follows the hierarchy.</summary>
    public void Add(IWorldDrawable drawable)
    {
        if (drawable is not Component) throw new ArgumentException("A world drawable must be a component.", nameof(drawable));
        _live.Add(drawable);
    }

    public void Remove(IWorldDrawable drawable) => _live.Remove(drawable);

    public bool Contains(IWorldDrawable drawable) => _live.Contains(drawable);

    /// <summary>Fills <paramref name="into"/> with the registered drawables on active objects, in hierarchy order (active scene first, then the persistent one).</summary>
    public void CollectInHierarchyOrder(EngineContext context, List<IWorldDrawable> into)
    {
        into.Clear();
        if (_live.Count == 0) return;
        var scenes = context.Scenes;
        foreach (var root in scenes.ActiveScene.Roots) Collect(root, into);
        foreach (var root in scenes.PersistentScene.Roots) Collect(root, into);
    }

    private void Collect(GameObject go, List<IWorldDrawable> into)
    {
        if (!go.activeInHierarchy || !go.IsAlive()) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IWorldDrawable drawable && components[i].IsAlive() && _live.Contains(drawable)) into.Add(drawable);
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, into);
    }
}
