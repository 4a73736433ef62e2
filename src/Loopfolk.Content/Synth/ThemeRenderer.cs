namespace Loopfolk.Content.Synth;

/// <summary>Renders a theme's sounds in parallel, one sound per task; each result is one interleaved stereo loop.</summary>
public static class ThemeRenderer
{
    public static float[][] RenderAll(LoopContext context, IReadOnlyList<LoopSound> sounds)
    {
        var loops = new float[sounds.Count][];
        Parallel.For(0, sounds.Count, i => loops[i] = LoopRenderer.Render(context, sounds[i].Write, sounds[i].Options));
        return loops;
    }
}
