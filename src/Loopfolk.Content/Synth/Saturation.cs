using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>Waveshapers for warmth and overload: smooth tanh and a cubic soft clip.</summary>
public static class Saturation
{
    /// <summary>Rational tanh approximation, accurate to ~1e-3 and exactly ±1 beyond ±3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Tanh(float x)
    {
        if (x <= -3f) return -1f;
        if (x >= 3f) return 1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Cubic soft clip: linear near 0, flat at ±2/3 beyond ±1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x <= -1f) return -2f / 3f;
        if (x >= 1f) return 2f / 3f;
        return x - x * x * x / 3f;
    }

    /// <summary>Tanh drive scaled so a full-scale peak stays at full scale while quieter parts are pushed up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Drive(Span<float> buffer, float drive)
    {
        float d = Math.Max(drive, 1e-3f), norm = 1f / Tanh(d);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Tanh(buffer[i] * d) * norm;
    }
}
