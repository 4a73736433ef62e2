namespace Loopfolk.Engine.Animation;

/// <summary>How a keyframe eases into the next one.</summary>
public enum CurveKind
{
    Linear,
    Stepped,
    Bezier,
}
