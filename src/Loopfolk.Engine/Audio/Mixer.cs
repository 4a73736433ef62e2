using System.Diagnostics;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// The sample-exact mixer: owns every voice, applies command batches at their target samples,
/// then passes the mix through the master limiter and the taps. <see cref="Render"/> runs on the
/// audio thread (whoever drives the output); nothing in it allocates, locks or logs.
/// </summary>
public sealed partial class Mixer
{
    /// <summary>Output sample rate in Hz.</summary>
    public const int SampleRate = 48_000;

    /// <summary>Output channels (interleaved stereo).</summary>
    public const int Channels = 2;

    /// <summary>The largest block rendered in one pass; longer requests are split into blocks.</summary>
    public const int MaxBlockFrames = 4096;

    private readonly CommandBatchQueue _queue;
    private readonly float[] _mix = new float[MaxBlockFrames * Channels];
    private readonly float[][] _blockBuffers = new float[4][]; // exact-length arrays for taps, by recent size
    private int _nextBlockBuffer;
    private readonly SoftLimiter _limiter = new(SampleRate);
    private long _rendered;
    private long _publishedRendered;
    private long _publishedTicks;
    private long _lateCount;
    private long _lastLateFrames;

    internal Mixer(CommandBatchQueue queue, int voiceCount, int oneShotCount)
    {
        _queue = queue;
        _voices = new Voice[voiceCount];
        _oneShots = new OneShot[oneShotCount];
        SnapSeq = new int[voiceCount];
        SnapFlags = new int[voiceCount];
        SnapPosition = new long[voiceCount];
        for (int i = 0; i < voiceCount; i++) _voices[i].Reset();
        for (int i = 0; i < _blockBuffers.Length; i++) _blockBuffers[i] = [];
    }

    /// <summary>Master gain applied before the limiter; written by the main thread, read once per block.</summary>
    internal volatile float MasterVolume = 1f;

    /// <summary>The taps, replaced (never mutated) by the main thread.</summary>
    internal volatile IAudioTap[] Taps = [];

    /// <summary>Output frames rendered so far, as published after the last block.</summary>
    public long RenderedFrames => Volatile.Read(ref _publishedRendered);

    /// <summary>Stopwatch timestamp of the last published block.</summary>
    internal long PublishedTicks => Volatile.Read(ref _publishedTicks);

    /// <summary>Batches and scheduled starts that reached the mixer after their target sample.</summary>
    public long LateCount => Volatile.Read(ref _lateCount);

    /// <summary>By how many frames the latest late command missed its target sample.</summary>
    public long LastLateFrames => Volatile.Read(ref _lastLateFrames);

    /// <summary>Renders the next <c>destination.Length / 2</c> frames of the final mix into <paramref name="destination"/>.</summary>
    public void Render(Span<float> destination)
    {
        if (destination.Length % Channels != 0) throw new ArgumentException("The buffer must hold whole stereo frames.", nameof(destination));
        int frames = destination.Length / Channels;
        int done = 0;
        while (done < frames)
        {
            int block = Math.Min(MaxBlockFrames, frames - done);
            RenderBlock(block).AsSpan().CopyTo(destination.Slice(done * Channels, block * Channels));
            done += block;
        }
    }

    /// <summary>Renders one block and returns it in an array of exactly that length, valid until the next call.</summary>
    internal float[] RenderBlock(int frames)
    {
        var mix = _mix.AsSpan(0, frames * Channels);
        mix.Clear();
        long position = _rendered;
        long end = position + frames;
        while (true)
        {
            ApplyDueBatches(position);
            if (position >= end) break;
            long segmentEnd = end;
            var next = _queue.Peek();
            if (next is not null && next.TargetSample < end) segmentEnd = next.TargetSample; // split the block at the batch's sample
            MixSegment(mix, (int)(position - _rendered), position, (int)(segmentEnd - position));
            position = segmentEnd;
        }

        float master = MasterVolume;
        if (master != 1f)
            for (int i = 0; i < mix.Length; i++) mix[i] *= master;
        _limiter.Process(mix);

        var output = BlockBuffer(mix.Length);
        mix.CopyTo(output);
        var taps = Taps;
        for (int i = 0; i < taps.Length; i++) taps[i].OnAudioFilterRead(output, Channels);

        _rendered = end;
        PublishSnapshot();
        Volatile.Write(ref _publishedTicks, Stopwatch.GetTimestamp());
        Volatile.Write(ref _publishedRendered, end);
        return output;
    }

    private float[] BlockBuffer(int length)
    {
        for (int i = 0; i < _blockBuffers.Length; i++)
            if (_blockBuffers[i].Length == length) return _blockBuffers[i];
        // A new block size: only when an output changes its buffer size, so steady play never gets here.
        int slot = _nextBlockBuffer;
        _nextBlockBuffer = (slot + 1) % _blockBuffers.Length;
        return _blockBuffers[slot] = new float[length];
    }

    private void ApplyDueBatches(long position)
    {
        for (var batch = _queue.Peek(); batch is not null && batch.TargetSample <= position; batch = _queue.Peek())
        {
            if (batch.TargetSample < position) NoteLate(position - batch.TargetSample);
            var commands = batch.Commands;
            for (int i = 0; i < batch.Count; i++) Apply(in commands[i], position);
            _queue.Pop();
        }
    }

    private void NoteLate(long frames)
    {
        Volatile.Write(ref _lastLateFrames, frames);
        Interlocked.Increment(ref _lateCount);
    }
}
