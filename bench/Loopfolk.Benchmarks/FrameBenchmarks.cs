/*
 * Measures the engine's per-frame cost without a window. Setup fills a headless host with
 * behaviours and tweens and steps it 120 frames, then the benchmark times single steps of that
 * same host. The tweens loop forever, so the load does not run out as steps add up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Benchmarks;

/// <summary>One headless frame with 2 000 updating behaviours and 1 000 endless tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Context.MakeCurrent();
        for (int i = 0; i < 2_000; i++) new GameObject($"b{i}").AddComponent<Summer>();
        var values = new float[400];
        for (int i = 0; i < 1_000; i++)
        {
            var t = new GameObject($"t{i}").transform;
            // Gives 400 position, 200 scale and 400 plain value tweens.
            switch (i % 5)
            {
                case 0:
                case 1:
                    t.TweenPosition(new Vector3(i, 1f, 0f), 1f + i % 7 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    t.TweenScale(1.2f, 0.5f + i % 3 * 0.1f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart);
                    break;
                default:
                    // Declared per iteration, so both lambdas keep their own index. The slots wrap
                    // at 400: tweens 3, 403 and 803 write the same one.
                    int k = i % values.Length;
                    Tween.To(() => values[k], v => values[k] = v, 1f, 0.75f).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        _host.Step(120); // warm: every list has grown to its steady size
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step() => _host.Step();

    private sealed class Summer : Behaviour
    {
        private int _sum;

        protected override void Update() => _sum += 1;
    }
}
