namespace Loopfolk.Game.Ads;

/// <summary>The build's ad unit identifiers: 16 hex digits for the mediation service, the second service's own form for the others.</summary>
public static class AdUnits
{
    public const string Interstitial = "3c7e19a5d2f04b86";
    public const string Rewarded = "8a41f0c6e93d2b57";
    public const string Banner = "d05b7e2c914af368";
    public const string Mrec = "6f2a93c1b8e0d475";

    public const string AppOpen = "dsa-4821907365/aoa-0001";
    public const string Native = "dsa-4821907365/native-0002";

    /// <summary>The unit of the home screen's native banner, which the remote configuration does not change.</summary>
    public const string NativeBanner = "dsa-4821907365/native-0003";
}
