namespace Loopfolk.Engine.Animation;

/// <summary>The events a track entry raises.</summary>
internal enum TrackEvent
{
    Start,
    Complete,
    End,
    Interrupt,
}
