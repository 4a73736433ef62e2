using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>
/// Trapezoidal state-variable filter (resonant low/band/high-pass) that stays stable while its cutoff moves
/// every sample, as filter envelopes need.
/// </summary>
public struct Svf
{
    private double _a1, _a2, _a3, _k;
    private double _ic1, _ic2;

    public Svf(double cutoffHz, double resonance) => SetCutoff(cutoffHz, resonance);

    /// <summary>Sets cutoff and resonance (0 = none, towards 1 = self-oscillation).</summary>
    public void SetCutoff(double cutoffHz, double resonance)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cutoffHz, 10, SynthFormat.SampleRateHz * 0.45) / SynthFormat.SampleRateHz);
        _k = 2 - 2 * Math.Clamp(resonance, 0, 0.98);
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Sets cutoff and quality factor directly (Q = centre / bandwidth), the way formant tables give them.</summary>
    public void SetCutoffQ(double cutoffHz, double q)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cutoffHz, 10, SynthFormat.SampleRateHz * 0.45) / SynthFormat.SampleRateHz);
        _k = 1 / Math.Max(q, 0.1);
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Band-pass with unity gain at the centre, whatever the Q.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float BandPassUnity(float x)
    {
        Tick(x, out _, out double band);
        return (float)(_k * band);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x)
    {
        Tick(x, out double low, out _);
        return (float)low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float BandPass(float x)
    {
        Tick(x, out _, out double band);
        return (float)band;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x)
    {
        Tick(x, out double low, out double band);
        return (float)(x - _k * band - low);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Tick(double x, out double low, out double band)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        low = v2;
        band = v1;
    }
}
