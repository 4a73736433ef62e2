namespace Loopfolk.Engine.Rendering;

/// <summary>A component drawn in the world (canvas units, y up) before the UI canvases, ordered by <see cref="SortingOrder"/> and then hierarchy order.</summary>
public interface IWorldDrawable
{
    /// <summary>Lower orders draw first (further back).</summary>
    int SortingOrder { get; }

    void Draw(IRenderer renderer);
}
