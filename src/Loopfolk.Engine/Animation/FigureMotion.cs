namespace Loopfolk.Engine.Animation;

/// <summary>
/// How a <see cref="FigureRenderer"/> moves in one animator state: bob height, squash (fraction of
/// height), sway and arm swing in degrees, and how many movement cycles fit in one state cycle.
/// </summary>
public readonly record struct FigureMotion(float bobUnits, float squash, float swayDegrees, float armSwingDegrees, float cyclesPerState = 1f)
{
    public static FigureMotion Idle => new(4f, 0.02f, 2f, 6f);
    public static FigureMotion Dance => new(22f, 0.08f, 8f, 55f, 2f);
}
