using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>
/// A phase accumulator with band-limited (PolyBLEP) saw, square and pulse, plus sine and triangle.
/// Each call advances the phase by <c>hz / 48000</c>.
/// </summary>
public struct Oscillator(double phase = 0)
{
    /// <summary>Phase in cycles, kept in [0, 1).</summary>
    public double Phase = phase;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Increment(double hz) => hz / SynthFormat.SampleRateHz;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Sine(double hz)
    {
        float v = FastSine.Sin2Pi(Phase);
        Advance(Increment(hz));
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Saw(double hz)
    {
        double dt = Increment(hz);
        double v = 2 * Phase - 1 - PolyBlep(Phase, dt);
        Advance(dt);
        return (float)v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Square(double hz) => Pulse(hz, 0.5);

    /// <summary>Pulse with duty cycle <paramref name="width"/> (0..1); zero-mean.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Pulse(double hz, double width)
    {
        double dt = Increment(hz);
        double v = Phase < width ? 1.0 : -1.0;
        v += PolyBlep(Phase, dt);
        double shifted = Phase - width;
        if (shifted < 0) shifted += 1;
        v -= PolyBlep(shifted, dt);
        Advance(dt);
        return (float)(v - (2 * width - 1)); // a pulse high for `width` of the cycle averages 2·width − 1: take it away
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Triangle(double hz)
    {
        double v = Phase < 0.5 ? 4 * Phase - 1 : 3 - 4 * Phase;
        Advance(Increment(hz));
        return (float)v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Advance(double dt)
    {
        Phase += dt;
        if (Phase >= 1) Phase -= Math.Floor(Phase);
        else if (Phase < 0) Phase -= Math.Floor(Phase);
    }

    /// <summary>The PolyBLEP residual that removes the aliasing step of a discontinuity at phase 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
