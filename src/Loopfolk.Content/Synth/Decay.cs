using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>An exponential fall from a start value to −60 dB in a given time, stepped once per frame (percussive envelopes, pitch sweeps).</summary>
public struct Decay(double seconds, double start = 1)
{
    private readonly double _coef = Adsr.Coefficient(seconds);
    private double _value = start;

    public float Value => (float)_value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        double v = _value;
        _value *= _coef;
        return (float)v;
    }
}
