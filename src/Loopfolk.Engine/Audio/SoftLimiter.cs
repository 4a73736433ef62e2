namespace Loopfolk.Engine.Audio;

/// <summary>
/// Master peak limiter: unity gain while the peak envelope stays under −1 dBFS, above it a soft knee
/// that bends any peak asymptotically towards full scale, so a loud sum saturates smoothly and never clips.
/// </summary>
internal sealed class SoftLimiter(int sampleRate, float releaseSeconds = 0.15f)
{
    /// <summary>−1 dBFS as a linear amplitude.</summary>
    public static readonly float Threshold = MathF.Pow(10f, -1f / 20f);

    private const float Ceiling = 0.9999f;
    private readonly float _release = MathF.Exp(-1f / (sampleRate * releaseSeconds));
    private float _envelope;

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo)
    {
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
}
