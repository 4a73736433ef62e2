/*
 * Filters audio one sample at a time or a whole buffer in place. The static factories pass a kind
 * number to Design, which works out the coefficients and divides them by a0 for the constructor.
 * The two delay values start at zero and carry over from call to call, so each signal needs its
 * own instance, and a copy of the struct goes on with separate state.
 */
using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>A second-order IIR section (transposed direct form II) with the usual low/high/band-pass, peak and shelf designs.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    /// <summary>A section from raw coefficients, normalised so a0 = 1.</summary>
    public Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        _b0 = (float)b0; _b1 = (float)b1; _b2 = (float)b2; _a1 = (float)a1; _a2 = (float)a2;
    }

    public static Biquad LowPass(double hz, double q = 0.7071) => Design(0, hz, q, 0);
    public static Biquad HighPass(double hz, double q = 0.7071) => Design(1, hz, q, 0);
    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(double hz, double q) => Design(2, hz, q, 0);
    public static Biquad Peak(double hz, double q, double gainDb) => Design(3, hz, q, gainDb);
    public static Biquad HighShelf(double hz, double gainDb) => Design(4, hz, 0.7071, gainDb);
    public static Biquad LowShelf(double hz, double gainDb) => Design(5, hz, 0.7071, gainDb);

    private static Biquad Design(int kind, double hz, double q, double gainDb)
    {
        // The limits keep w above 0 and at most 0.98π, so its sine stays positive and, with a
        // positive q, so does alpha.
        hz = Math.Clamp(hz, 5, SynthFormat.SampleRateHz * 0.49);
        double w = 2 * Math.PI * hz / SynthFormat.SampleRateHz, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        // Dividing by 40 makes a the square root of the linear gain: 6 dB gives about 1.41, and a
        // peak reaches a² ≈ 2 at its centre. At 0 dB a is 1, the b and a terms match, and peak and
        // shelves pass the signal unchanged.
        double a = Math.Pow(10, gainDb / 40), sqrtA2Alpha = 2 * Math.Sqrt(a) * alpha;
        (double b0, double b1, double b2, double a0, double a1, double a2) = kind switch
        {
            0 => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha),
            1 => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha),
            2 => (alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha),
            3 => (1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a),
            4 => (a * ((a + 1) + (a - 1) * cos + sqrtA2Alpha), -2 * a * ((a - 1) + (a + 1) * cos), a * ((a + 1) + (a - 1) * cos - sqrtA2Alpha),
                  (a + 1) - (a - 1) * cos + sqrtA2Alpha, 2 * ((a - 1) - (a + 1) * cos), (a + 1) - (a - 1) * cos - sqrtA2Alpha),
            _ => (a * ((a + 1) - (a - 1) * cos + sqrtA2Alpha), 2 * a * ((a - 1) - (a + 1) * cos), a * ((a + 1) - (a - 1) * cos - sqrtA2Alpha),
                  (a + 1) + (a - 1) * cos + sqrtA2Alpha, -2 * ((a - 1) + (a + 1) * cos), (a + 1) + (a - 1) * cos - sqrtA2Alpha),
        };
        return new Biquad(b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        // Reads the old _z2, so it must run before the next line overwrites it.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buffer)
    {
        // The loop works on local copies of the coefficients and state; writing z1 and z2 back at
        // the end lets the next block continue where this one stopped.
        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2, z1 = _z1, z2 = _z2;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            buffer[i] = y;
        }
        _z1 = z1;
        _z2 = z2;
    }
}
