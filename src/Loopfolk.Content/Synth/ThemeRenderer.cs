namespace Loopfolk.Content.Synth;

/// <summary>Renders a theme's sounds in parallel, one sound per task; each result is one interleaved stereo loop.</summary>
public static class ThemeRenderer
{
    public static float[][] RenderAll(LoopContext context, IReadOnlyList<LoopSound> sounds)
    {
        var loops = new float[sounds.Count][];
        Parallel.For(0, sounds.Count, i => loops[i] = Render(context, sounds[i]));
        return loops;
    }

    /// <summary>Renders one sound; unless its options carry a seed, the sound's seed comes from its name.</summary>
    public static float[] Render(LoopContext context, LoopSound sound)
    {
        var options = sound.Options.Seed != 0 ? sound.Options : sound.Options with { Seed = NameSeed(sound.Name) };
        return LoopRenderer.Render(context, sound.Write, options);
    }

    /// <summary>FNV-1a of the name: stable across runs and machines, unlike <see cref="string.GetHashCode()"/>.</summary>
    public static ulong NameSeed(string name)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in name) hash = (hash ^ c) * 1099511628211UL;
        return hash;
    }
}
