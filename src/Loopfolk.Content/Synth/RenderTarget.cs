using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Loopfolk.Content.Synth;

/// <summary>
/// What a sound writes into: two periods of stereo audio. A sound writes its notes for one period, at frames from
/// the period start; a note's tail past the period end runs on into the second period, where the loop renderer
/// also repeats the first one.
/// </summary>
public sealed class RenderTarget : IDisposable
{
    private readonly float[] _left, _right;
    private float[] _scratch;

    public LoopContext Context { get; }
    public int PeriodFrames => Context.PeriodFrames;
    public Tempo Tempo => Context.Tempo;
    public MusicalKey Key => Context.Key;
    /// <summary>Frames of both periods.</summary>
    public int TotalFrames => 2 * PeriodFrames;
    /// <summary>
    /// Both periods while notes are written; while effects run, only the part that can still reach the kept second
    /// period (its own frames and the few seconds before), which saves effects the early part of the first period.
    /// </summary>
    public Span<float> Left => _left.AsSpan(WindowStartFrame, TotalFrames - WindowStartFrame);
    public Span<float> Right => _right.AsSpan(WindowStartFrame, TotalFrames - WindowStartFrame);
    internal int WindowStartFrame { get; set; }

    /// <summary>The sound's seed: the theme's seed mixed with the sound's own, so sounds of a theme differ in their noise.</summary>
    public ulong Seed { get; }

    /// <summary>A blank target; the loop renderer makes its own, patterns and tests may use one directly.</summary>
    public RenderTarget(LoopContext context, ulong soundSeed = 0)
    {
        Context = context;
        Seed = context.Seed * 0x9E3779B97F4A7C15UL ^ soundSeed;
        _left = SynthBuffers.Pool.Rent(TotalFrames);
        _right = SynthBuffers.Pool.Rent(TotalFrames);
        _left.AsSpan(0, TotalFrames).Clear();
        _right.AsSpan(0, TotalFrames).Clear();
        _scratch = SynthBuffers.Pool.Rent(SynthFormat.SampleRateHz);
    }

    public double SecondsToFrames(double seconds) => seconds * SynthFormat.SampleRateHz;

    /// <summary>A seed for one note or hit: the same for the same sound, frame and salt on every render.</summary>
    public ulong NoteSeed(int frame, ulong salt) => new SynthRandom(Seed ^ ((ulong)(uint)frame << 20) ^ salt).NextUInt64();

    /// <summary>
    /// A cleared mono buffer of <paramref name="frames"/> frames for one note. It is never shortened to fit (a voice
    /// that fades its end would then fade in the wrong place); mixing drops what falls past the second period.
    /// Valid until the next call.
    /// </summary>
    public Span<float> Scratch(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return ClearedScratch(frames);
    }

    private Span<float> ClearedScratch(int frames)
    {
        if (_scratch.Length < frames)
        {
            SynthBuffers.Pool.Return(_scratch);
            _scratch = SynthBuffers.Pool.Rent(frames);
        }
        var span = _scratch.AsSpan(0, frames);
        span.Clear();
        return span;
    }

    /// <summary>Two cleared buffers (left, right) for a stereo note, like <see cref="Scratch"/>. Valid until the next call.</summary>
    public void ScratchStereo(int frames, out Span<float> left, out Span<float> right)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var both = ClearedScratch(2 * frames);
        left = both[..frames];
        right = both.Slice(frames, frames);
    }

    /// <summary>Adds a mono note at <paramref name="frame"/>, equal-power panned (−1 left … +1 right).</summary>
    public void Mix(int frame, ReadOnlySpan<float> mono, float gain, float pan = 0)
    {
        double angle = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        // Scaled so a centred note keeps its level in both channels.
        MixStereo(frame, mono, mono, gain * (float)(Math.Cos(angle) * Math.Sqrt(2)), gain * (float)(Math.Sin(angle) * Math.Sqrt(2)));
    }

    /// <summary>Adds separate left and right signals at <paramref name="frame"/>; what falls outside both periods is dropped.</summary>
    public void MixStereo(int frame, ReadOnlySpan<float> left, ReadOnlySpan<float> right, float gainLeft, float gainRight)
    {
        int start = frame, skip = 0;
        if (start < 0) { skip = -start; start = 0; }
        int n = Math.Min(Math.Min(left.Length, right.Length) - skip, TotalFrames - start);
        if (n <= 0) return;
        AddScaled(_left.AsSpan(start, n), left.Slice(skip, n), gainLeft);
        AddScaled(_right.AsSpan(start, n), right.Slice(skip, n), gainRight);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void AddScaled(Span<float> into, ReadOnlySpan<float> from, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && into.Length >= Vector<float>.Count)
        {
            var g = new Vector<float>(gain);
            var dst = MemoryMarshal.Cast<float, Vector<float>>(into);
            var src = MemoryMarshal.Cast<float, Vector<float>>(from);
            for (int v = 0; v < dst.Length; v++) dst[v] += src[v] * g;
            i = dst.Length * Vector<float>.Count;
        }
        for (; i < into.Length; i++) into[i] += from[i] * gain;
    }

    public void Dispose()
    {
        SynthBuffers.Pool.Return(_left);
        SynthBuffers.Pool.Return(_right);
        SynthBuffers.Pool.Return(_scratch);
    }
}
