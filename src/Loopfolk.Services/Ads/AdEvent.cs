namespace Loopfolk.Services.Ads;

/// <summary>The events a full-screen ad can report, for scripting the network in tests.</summary>
public enum AdEvent
{
    Loaded,
    LoadFailed,
    Displayed,
    DisplayFailed,
    Clicked,
    Hidden,
    Reward,
    Revenue,
}
