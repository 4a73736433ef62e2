namespace Loopfolk.Engine.Animation;

/// <summary>The property a timeline drives.</summary>
internal enum TimelineChannel
{
    Rotate,
    Translate,
    Scale,
    Color,
    Attachment,
}
