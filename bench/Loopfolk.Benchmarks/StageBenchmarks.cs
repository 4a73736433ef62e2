using BenchmarkDotNet.Attributes;
using Loopfolk.Content.Render;

namespace Loopfolk.Benchmarks;

/// <summary>
/// One 1/60 s frame of a stage with eight placed sounds on the headless host with the game's own audio buffer
/// (1,024 frames): input, the loop clock and its restarts, the sounds' dances, layout and the mix of the frame's
/// 800 output frames.
/// </summary>
[MemoryDiagnoser]
public class StageBenchmarks
{
    private StageRender _render = null!;

    [GlobalSetup]
    public void Setup()
    {
        _render = new StageRender(1, frameSeconds: 1f / 60f, bufferFrames: 1024, capture: false, developmentTheme: true);
        _render.Place([(0, 0), (1, 1), (2, 2), (3, 3), (4, 4), (5, 5), (6, 6), (7, 7)]);
        _render.Host.StepSeconds(20); // warm: every period-end path has run and every list has its steady size
    }

    [GlobalCleanup]
    public void Cleanup() => _render.Dispose();

    [Benchmark]
    public void Frame() => _render.Host.Step();
}
