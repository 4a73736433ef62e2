using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>Polynomial sine of a phase in cycles, about ten times cheaper than <see cref="Math.Sin"/> and accurate to ~1e-6 for audio use.</summary>
public static class FastSine
{
    /// <summary>sin(2π · <paramref name="phaseCycles"/>) for any phase.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin2Pi(double phaseCycles)
    {
        double x = phaseCycles - Math.Floor(phaseCycles + 0.5); // [-0.5, 0.5)
        // Fold onto [-0.25, 0.25], where sin is odd and the polynomial converges fast.
        if (x > 0.25) x = 0.5 - x;
        else if (x < -0.25) x = -0.5 - x;
        double z = x * 2 * Math.PI, z2 = z * z;
        return (float)(z * (1 + z2 * (-1.0 / 6 + z2 * (1.0 / 120 + z2 * (-1.0 / 5040 + z2 * (1.0 / 362880))))));
    }
}
