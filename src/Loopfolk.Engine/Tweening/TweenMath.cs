/*
 * Supplies the arithmetic that ValueTween reaches through its TMath type parameter, with one
 * stateless struct per value type. When a tween starts, Add applies a relative offset and
 * Distance, divided by the speed, gives a speed-based duration. While it runs, Lerp yields the
 * values between the ends, and Subtract, Scale and Add shift both ends for incremental loops.
 */
using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tweening;

/// <summary>The arithmetic a value tween needs, as static members so typed tweens call it without boxing.</summary>
internal interface ITweenMath<T>
{
    /// <summary>
    /// Must extrapolate rather than clamp t: an ease that returns 1.2 between 0 and 10 should give
    /// 12.
    /// </summary>
    static abstract T Lerp(T from, T to, float t);
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    /// <summary>
    /// Incremental loops pass the zero-based loop number as k: from 2 to 5 the change is 3, so loop
    /// 2 runs from 2 + 6 = 8 to 11.
    /// </summary>
    static abstract T Scale(T a, double k);

    /// <summary>How far apart two values are, for speed-based tweens.</summary>
    static abstract double Distance(T a, T b);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float from, float to, float t) => from + (to - from) * t;
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, double k) => (float)(a * k);
    /// <summary>
    /// Widening b first makes the subtraction run in double, without float rounding.
    /// </summary>
    public static double Distance(float a, float b) => Math.Abs((double)b - a);
}

internal struct DoubleMath : ITweenMath<double>
{
    public static double Lerp(double from, double to, float t) => from + (to - from) * t;
    public static double Add(double a, double b) => a + b;
    public static double Subtract(double a, double b) => a - b;
    public static double Scale(double a, double k) => a * k;
    public static double Distance(double a, double b) => Math.Abs(b - a);
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, double k) => a * (float)k;
    public static double Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, double k) => a * (float)k;
    public static double Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
    public static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color Scale(Color a, double k) => new((float)(a.r * k), (float)(a.g * k), (float)(a.b * k), (float)(a.a * k));
    /// <summary>
    /// Alpha counts as a fourth axis, so a pure fade from 1 to 0 has distance 1.
    /// </summary>
    public static double Distance(Color a, Color b) => new Vector4(b.r - a.r, b.g - a.g, b.b - a.b, b.a - a.a).Length();
}
