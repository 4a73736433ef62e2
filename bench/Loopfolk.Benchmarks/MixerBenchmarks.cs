using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;

namespace Loopfolk.Benchmarks;

/// <summary>A full stage: 20 looping stereo voices mixed into one 1024-frame buffer (budget: 1 % of 21.3 ms).</summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private EngineContext _context = null!;
    private ManualOutput _output = null!;
    private readonly float[] _buffer = new float[1024 * 2];
    private readonly List<float[]> _sources = [];
    private int _readOffset;

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext();
        _output = new ManualOutput();
        AudioSystem.Install(_context, _output);
        var random = new Random(7);
        for (int v = 0; v < 20; v++)
        {
            int frames = 48_000 * 2 + v * 313; // two-second loops of different lengths, so wraps fall mid-buffer
            var data = new float[frames * 2];
            for (int i = 0; i < data.Length; i++) data[i] = (float)(random.NextDouble() - 0.5) * 0.2f;
            _sources.Add(data);
            var source = new GameObject($"voice{v}").AddComponent<AudioSource>();
            source.clip = AudioClip.Create($"loop{v}", frames, 2, 48_000, data);
            source.loop = true;
            source.volume = 0.8f;
            source.Play();
        }
        _context.Loop.RunFrame(0); // hands the batch over
        _output.Pull(4096); // past the scheduling latency: all twenty now sound
    }

    [Benchmark]
    public void Mix20StereoLoops1024Frames() => _output.Pull(_buffer);

    /// <summary>The floor the mixer is measured against: a plain vectorised sum of the same source samples.</summary>
    [Benchmark(Baseline = true)]
    public void VectorisedReadOfTheSameSamples()
    {
        var target = _buffer.AsSpan();
        target.Clear();
        int length = target.Length;
        int offset = _readOffset;
        foreach (var source in _sources)
        {
            var from = source.AsSpan(offset % (source.Length - length), length);
            int i = 0;
            for (; i <= length - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(target[i..]) + new Vector<float>(from[i..]) * 0.8f).CopyTo(target[i..]);
            for (; i < length; i++) target[i] += from[i] * 0.8f;
        }
        _readOffset = offset + length;
    }

    [GlobalCleanup]
    public void Cleanup() => _context.Dispose();
}
