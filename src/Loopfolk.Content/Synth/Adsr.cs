using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>
/// Attack-decay-sustain-release envelope with exponential segments, stepped once per frame. The gate closes
/// after <c>gateFrames</c>; attack aims past 1 so it reaches the top in the given time, as an analogue one does.
/// </summary>
public struct Adsr
{
    private const double AttackOvershoot = 1.3;
    private readonly double _attackCoef, _decayCoef, _releaseCoef, _sustain;
    private readonly int _gateFrames;
    private double _value;
    private int _frame;
    private bool _decaying;

    public Adsr(double attackSeconds, double decaySeconds, double sustain, double releaseSeconds, int gateFrames)
    {
        // Attack: from 0 towards 1.3, reaching 1 after attackSeconds.
        _attackCoef = attackSeconds <= 0 ? 0 : Math.Exp(Math.Log((AttackOvershoot - 1) / AttackOvershoot) / (attackSeconds * SynthFormat.SampleRateHz));
        _decayCoef = Coefficient(decaySeconds);
        _releaseCoef = Coefficient(releaseSeconds);
        _sustain = sustain;
        _gateFrames = gateFrames;
        _value = attackSeconds <= 0 ? 1 : 0;
        _decaying = attackSeconds <= 0;
    }

    /// <summary>Per-frame factor of an exponential fall to −60 dB in <paramref name="seconds"/>.</summary>
    public static double Coefficient(double seconds)
        => seconds <= 0 ? 0 : Math.Exp(-6.907755 / (seconds * SynthFormat.SampleRateHz));

    /// <summary>Frames from note start until the envelope is below −60 dB.</summary>
    public static int LengthFrames(int gateFrames, double releaseSeconds) => gateFrames + (int)(releaseSeconds * SynthFormat.SampleRateHz) + 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (_frame++ >= _gateFrames)
            _value *= _releaseCoef;
        else if (!_decaying)
        {
            _value = AttackOvershoot - (AttackOvershoot - _value) * _attackCoef;
            if (_value >= 1) { _value = 1; _decaying = true; }
        }
        else
            _value = _sustain + (_value - _sustain) * _decayCoef;
        return (float)_value;
    }
}
