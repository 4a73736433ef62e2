namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// One sampled pose of a character, as offsets from its setup pose. Arm angles are "inward" degrees (positive
/// swings the hand towards the middle of the body, negative out and up), so one value serves both sides.
/// </summary>
internal struct DancePose
{
    public float HipX, HipY, BodyTurn, BodyStretch, HeadTurn, HeadY, LookX;
    public float ArmL, ForeL, HandL, ArmR, ForeR, HandR;
    public float LegL, LegR, PropTurn;
    public bool MouthOpen, EyesClosed;
}
