/*
 * Keeps one smoothed value that each sample pulls towards itself by a fraction derived from the
 * cutoff, so an instance serves one channel and its samples must arrive in order.
 */
using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>One-pole low-pass (and its complementary high-pass) for smoothing and gentle tone shaping.</summary>
public struct OnePole(double cutoffHz)
{
    private float _a = Alpha(cutoffHz);
    private float _z;

    public static float Alpha(double cutoffHz) => (float)(1 - Math.Exp(-2 * Math.PI * cutoffHz / SynthFormat.SampleRateHz));

    public void SetCutoff(double cutoffHz) => _a = Alpha(cutoffHz);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x) => _z += _a * (x - _z);

    /// <summary>
    /// Advances the same state as LowPass, so calling both for one sample steps the filter twice.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x) => x - LowPass(x);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPass(Span<float> buffer)
    {
        float z = _z, a = _a;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = z += a * (buffer[i] - z);
        _z = z;
    }
}
