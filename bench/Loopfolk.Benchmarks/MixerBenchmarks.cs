using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;

namespace Loopfolk.Benchmarks;

/// <summary>
/// Looping stereo voices mixed into one 1024-frame buffer (budget for 20: 1 % of 21.3 ms), against a plain
/// vectorised read of the same source samples at the same voice count (budget: at most twice it from 4 voices up),
/// for float clips and for the 16-bit clips the stage plays.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private EngineContext _context = null!;
    private ManualOutput _output = null!;
    private readonly float[] _buffer = new float[1024 * 2];
    private readonly List<float[]> _sources = [];
    private readonly List<short[]> _sources16 = [];
    private long _readOffset; // grows by a buffer a call: an int would overflow after a million calls

    [Params(4, 7, 12, 20)]
    public int Voices { get; set; }

    [Params(false, true)]
    public bool SixteenBit { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext();
        _output = new ManualOutput();
        AudioSystem.Install(_context, _output);
        var random = new Random(7);
        for (int v = 0; v < Voices; v++)
        {
            int frames = 48_000 * 2 + v * 313; // two-second loops of different lengths, so wraps fall mid-buffer
            var data = new float[frames * 2];
            for (int i = 0; i < data.Length; i++) data[i] = (float)(random.NextDouble() - 0.5) * 0.2f;
            _sources.Add(data);
            var shorts = AudioClip.ToShorts(data);
            _sources16.Add(shorts);
            var source = new GameObject($"voice{v}").AddComponent<AudioSource>();
            source.clip = SixteenBit ? AudioClip.Adopt($"loop{v}", 2, 48_000, shorts, 0, frames) : AudioClip.Create($"loop{v}", frames, 2, 48_000, data);
            source.loop = true;
            source.volume = 0.8f;
            source.Play();
        }
        _context.Loop.RunFrame(0); // hands the batch over
        _output.Pull(4096); // past the scheduling latency: all the voices now sound
    }

    [Benchmark]
    public void MixStereoLoops1024Frames() => _output.Pull(_buffer);

    /// <summary>The floor the mixer is measured against: a plain vectorised sum of the same source samples.</summary>
    [Benchmark(Baseline = true)]
    public void VectorisedReadOfTheSameSamples()
    {
        var target = _buffer.AsSpan();
        target.Clear();
        int length = target.Length;
        long offset = _readOffset;
        if (SixteenBit)
        {
            var scale = new Vector<float>(0.8f / 32768f);
            foreach (var source in _sources16)
            {
                var from = source.AsSpan((int)(offset % (source.Length - length)), length);
                int i = 0;
                for (; i <= length - Vector<short>.Count; i += Vector<short>.Count)
                {
                    Vector.Widen(new Vector<short>(from[i..]), out var low, out var high);
                    (new Vector<float>(target[i..]) + Vector.ConvertToSingle(low) * scale).CopyTo(target[i..]);
                    (new Vector<float>(target[(i + Vector<int>.Count)..]) + Vector.ConvertToSingle(high) * scale).CopyTo(target[(i + Vector<int>.Count)..]);
                }
                for (; i < length; i++) target[i] += from[i] * (0.8f / 32768f);
            }
        }
        else
        {
            foreach (var source in _sources)
            {
                var from = source.AsSpan((int)(offset % (source.Length - length)), length);
                int i = 0;
                for (; i <= length - Vector<float>.Count; i += Vector<float>.Count)
                    (new Vector<float>(target[i..]) + new Vector<float>(from[i..]) * 0.8f).CopyTo(target[i..]);
                for (; i < length; i++) target[i] += from[i] * 0.8f;
            }
        }
        _readOffset = offset + length;
    }

    [GlobalCleanup]
    public void Cleanup() => _context.Dispose();
}
