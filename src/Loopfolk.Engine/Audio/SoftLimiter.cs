using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// Master peak limiter: unity gain while the peak envelope stays under −1 dBFS, above it a soft knee
/// that bends any peak asymptotically towards full scale, so a loud sum saturates smoothly and never clips.
/// </summary>
internal sealed class SoftLimiter
{
    /// <summary>−1 dBFS as a linear amplitude.</summary>
    public static readonly float Threshold = MathF.Pow(10f, -1f / 20f);

    private const float Ceiling = 0.9999f;
    private readonly float _release;
    private float _envelope;

    /// <summary>
    /// Per sample of a block of <see cref="Mixer.MaxBlockFrames"/> stereo frames, how far the release has decayed a
    /// peak of that frame by the block's end: release^(frames − 1 − frame), for both samples of a frame.
    /// </summary>
    private readonly float[] _decayToEnd;

    public SoftLimiter(int sampleRate, float releaseSeconds = 0.15f)
    {
        _release = MathF.Exp(-1f / (sampleRate * releaseSeconds));
        _decayToEnd = new float[2 * Mixer.MaxBlockFrames];
        for (int frame = 0; frame < Mixer.MaxBlockFrames; frame++)
            _decayToEnd[2 * frame] = _decayToEnd[2 * frame + 1] = (float)Math.Pow(_release, Mixer.MaxBlockFrames - 1 - frame);
    }

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo)
    {
        if (TryPassUnder(stereo)) return;
        float envelope = _envelope;
        float threshold = Threshold;
        float knee = 1f - threshold;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float peak = MathF.Max(MathF.Abs(stereo[i]), MathF.Abs(stereo[i + 1]));
            envelope = MathF.Max(peak, envelope * _release); // instant attack, slow release, never below the peak
            if (envelope <= threshold) continue;
            float limited = MathF.Min(Ceiling, threshold + knee * MathF.Tanh((envelope - threshold) / knee));
            float gain = limited / envelope; // |sample| <= envelope, so the output stays under the ceiling
            stereo[i] *= gain;
            stereo[i + 1] *= gain;
        }
        if (envelope < 1e-9f) envelope = 0f; // no denormals in silence
        _envelope = envelope;
    }

    /// <summary>
    /// The usual block, one that never reaches the threshold: nothing to change, only the envelope to carry on. The
    /// frame-by-frame envelope is a chain of dependent steps; its value at the block's end is the largest peak decayed
    /// to the end (or the envelope it came in with, decayed), found with whole vectors instead. False when the block
    /// needs the frame-by-frame limiter.
    /// </summary>
    private bool TryPassUnder(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        if (!Vector256.IsHardwareAccelerated || stereo.Length % 2 != 0 || frames == 0 || frames > Mixer.MaxBlockFrames || !(_envelope <= Threshold))
            return false;
        var decay = _decayToEnd.AsSpan(2 * (Mixer.MaxBlockFrames - frames), stereo.Length);
        ref float samples = ref MemoryMarshal.GetReference(stereo);
        ref float weights = ref MemoryMarshal.GetReference(decay);
        var peaks = Vector256<float>.Zero;
        var decayed = Vector256<float>.Zero;
        int i = 0;
        for (; i <= stereo.Length - Vector256<float>.Count; i += Vector256<float>.Count)
        {
            var level = Vector256.Abs(Vector256.LoadUnsafe(ref samples, (nuint)i));
            peaks = Vector256.Max(peaks, level);
            decayed = Vector256.Max(decayed, level * Vector256.LoadUnsafe(ref weights, (nuint)i));
        }
        float peak = 0f, end = 0f;
        for (int k = 0; k < Vector256<float>.Count; k++)
        {
            peak = MathF.Max(peak, peaks.GetElement(k));
            end = MathF.Max(end, decayed.GetElement(k));
        }
        for (; i < stereo.Length; i++)
        {
            float level = MathF.Abs(stereo[i]);
            peak = MathF.Max(peak, level);
            end = MathF.Max(end, level * decay[i]);
        }
        if (!(peak <= Threshold)) return false; // a NaN goes the long way too
        float envelope = MathF.Max(end, _envelope * decay[0] * _release);
        _envelope = envelope < 1e-9f ? 0f : envelope;
        return true;
    }
}
