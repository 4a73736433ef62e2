using System.Globalization;
using Loopfolk.Content.Render;
using Loopfolk.Engine.Audio;

namespace Loopfolk.Benchmarks;

/// <summary>
/// `grid`: ten minutes of simulated play of an eight-sound stage on the manual output. Every grid sound's clip is
/// swapped for one period of silence with a single impulse on its first frame, of a height of its own (a power of
/// two), so the captured mix shows on which sample each voice restarted: all of them on one sample is a skew of
/// 0, and that sample on <c>start + k × period</c> is a grid error of 0.
/// </summary>
public static class GridCheck
{
    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        float frameSeconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 1f / 60f;
        using var render = new StageRender(1, frameSeconds, bufferFrames: 1024, developmentTheme: true);
        var stage = render.Stage;
        int period = (int)stage.PeriodFrames;
        int[] grid = [0, 1, 2, 3, 4, 5, 7]; // sound 6 repeats on its own timer, off the grid by design
        var placements = new List<(int, int)>();
        for (int i = 0; i < 8; i++) placements.Add((i, i));
        render.Place(placements, Swap); // before the placement frame's restarts read the clips

        var mix = render.Run(minutes * 60);
        float all = 0f;
        foreach (int g in grid) all += Height(g);
        int periods = 0, skewed = 0, offGrid = 0;
        long worstSkew = 0;
        for (long f = 0; f < mix.Length / 2; f++)
        {
            float v = mix[2 * f];
            if (v == 0f) continue;
            if (f % period != 0)
            {
                offGrid++;
                continue;
            }
            periods++;
            if (Math.Abs(v - all) > 1e-6f) skewed++;
        }
        if (skewed > 0 || offGrid > 0)
        {
            // Find the widest spread of impulses around a grid sample.
            for (long f = 0; f < mix.Length / 2; f++)
                if (mix[2 * f] != 0f) worstSkew = Math.Max(worstSkew, Math.Abs(((f + period / 2) % period) - period / 2));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{minutes:0.##} min, frames of {frameSeconds * 1000:0.###} ms, {grid.Length} grid voices: {periods} period ends, {skewed} with voices apart, {offGrid} impulses off the grid, worst distance from the grid {worstSkew} samples, {render.Host.Audio.LateCount} late batches, {stage.GridReanchors} re-anchors"));
        return skewed == 0 && offGrid == 0 ? 0 : 1;

        void Swap()
        {
            foreach (var slot in stage.slots)
            {
                if (slot.CurrentSound is not { } sound || Array.IndexOf(grid, stage.slots.IndexOf(slot)) < 0) continue;
                int s = stage.slots.IndexOf(slot);
                var data = new float[period];
                data[0] = Height(s);
                var clip = AudioClip.Create($"impulse{s}", period, 1, Mixer.SampleRate, data);
                for (int k = 0; k < sound._sounds.Count; k++) sound._sounds[k] = clip;
            }
            foreach (var slot in stage.slots)
                if (slot.CurrentSound is { isLoopSpecial: true } special)
                    for (int k = 0; k < special._sounds.Count; k++) special._sounds[k] = AudioClip.Create("silence", special._sounds[k].samples, 1, Mixer.SampleRate, new float[special._sounds[k].samples]);
        }
    }

    private static float Height(int voice) => 1f / 256f * (1 << voice);
}
