using BenchmarkDotNet.Attributes;
using Loopfolk.Content.Synth;

namespace Loopfolk.Benchmarks;

/// <summary>
/// Synthesis cost of one theme: the demo set of 20 sounds (5 drums, 5 effects, 5 melodic, 5 voices), 8 s stereo loops
/// each rendered over two periods, in parallel as a scene load makes them. Budget: under 300 ms for the theme.
/// </summary>
[MemoryDiagnoser]
public class SynthBenchmarks
{
    private float[] _loop = [];

    [GlobalSetup]
    public void Setup() => _loop = SynthPreview.Render("pad");

    [Benchmark(Description = "theme: 20 sounds in parallel")]
    public float[][] Theme() => SynthPreview.RenderTheme();

    [Benchmark(Description = "choir alone (3-voice chords over 4 bars)")]
    public float[] Choir() => SynthPreview.Render("choir");

    [Benchmark(Description = "loudness of one 8 s loop")]
    public double Loudness() => LoudnessMeter.IntegratedLufs(_loop);
}
