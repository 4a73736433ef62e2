namespace Loopfolk.Engine.Animation;

/// <summary>
/// The ease from one keyframe to the next: linear, stepped (hold the value until the next key), or a
/// cubic bezier from (0, 0) to (1, 1) through two control points, x being time and y progress.
/// </summary>
public readonly record struct Curve(CurveKind Kind, float X1 = 0f, float Y1 = 0f, float X2 = 1f, float Y2 = 1f)
{
    public static Curve Linear => new(CurveKind.Linear);
    public static Curve Stepped => new(CurveKind.Stepped);

    /// <summary>A cubic bezier with control points (x1, y1) and (x2, y2); x values are clamped to 0..1 so time only runs forward.</summary>
    public static Curve Bezier(float x1, float y1, float x2, float y2) =>
        new(CurveKind.Bezier, Math.Clamp(x1, 0f, 1f), y1, Math.Clamp(x2, 0f, 1f), y2);

    /// <summary>Progress (usually 0..1) at a fraction of the way from one key to the next.</summary>
    public float Evaluate(float fraction)
    {
        switch (Kind)
        {
            case CurveKind.Stepped:
                return fraction >= 1f ? 1f : 0f;
            case CurveKind.Bezier:
                float s = SolveForX(fraction);
                return Cubic(s, Y1, Y2);
            default:
                return fraction;
        }
    }

    // x(s) rises monotonically because both control x values lie in 0..1, so bisection always finds s.
    private float SolveForX(float x)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        float lo = 0f, hi = 1f, s = x;
        for (int i = 0; i < 24; i++)
        {
            float fx = Cubic(s, X1, X2) - x;
            if (MathF.Abs(fx) < 1e-6f) break;
            if (fx > 0f) hi = s;
            else lo = s;
            s = (lo + hi) * 0.5f;
        }
        return s;
    }

    private static float Cubic(float s, float p1, float p2)
    {
        float u = 1f - s;
        return 3f * u * u * s * p1 + 3f * u * s * s * p2 + s * s * s;
    }
}
