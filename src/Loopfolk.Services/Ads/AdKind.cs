namespace Loopfolk.Services.Ads;

/// <summary>The kinds of ad the two stand-in services serve; each has knobs of its own.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
    Banner,
    Mrec,
    AppOpen,
    Native,
}
