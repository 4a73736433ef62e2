using BenchmarkDotNet.Attributes;
using Loopfolk.Content.Render;

namespace Loopfolk.Benchmarks;

/// <summary>
/// The offline render of a stage with its eight sounds placed: 60 s of mix played on the virtual clock, and the
/// whole command's work (stage built from the scene, sounds placed, 60 s played). 60 s divided by the mean is the
/// speed against real time.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    public const double Seconds = 60;
    private static readonly (int, int)[] s_eight = [(0, 0), (1, 1), (2, 2), (3, 3), (4, 4), (5, 5), (6, 6), (7, 7)];
    private StageRender? _render;

    [GlobalSetup]
    public void Warm()
    {
        using var render = new StageRender(1, developmentTheme: true); // the theme's clips are made once per process
        render.Place(s_eight);
        render.Run(1);
    }

    [IterationSetup(Target = nameof(Play60Seconds))]
    public void Build()
    {
        _render = new StageRender(1, developmentTheme: true);
        _render.Place(s_eight);
    }

    [IterationCleanup(Target = nameof(Play60Seconds))]
    public void Drop() => _render?.Dispose();

    [Benchmark]
    public float[] Play60Seconds() => _render!.Run(Seconds);

    [Benchmark]
    public float[] BuildPlaceAndPlay60Seconds()
    {
        using var render = new StageRender(1, developmentTheme: true);
        render.Place(s_eight);
        return render.Run(Seconds);
    }
}
