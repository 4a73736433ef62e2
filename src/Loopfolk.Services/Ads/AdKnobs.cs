namespace Loopfolk.Services.Ads;

/// <summary>How the stand-in network behaves for one kind of ad.</summary>
public sealed class AdKnobs
{
    /// <summary>Share of loads that find an ad, 0 to 1.</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Real seconds from a load request to its result.</summary>
    public double LoadLatencySeconds { get; set; } = 1.5;

    /// <summary>The error code a load without fill reports.</summary>
    public int LoadFailureCode { get; set; } = AdError.NoFillCode;

    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public double DisplayFailureRate { get; set; }

    /// <summary>US dollars one impression earns, on average.</summary>
    public double RevenuePerImpression { get; set; } = 0.01;

    /// <summary>
    /// Real seconds on screen: for full-screen ads the countdown before the close button (the reward, for a
    /// rewarded ad); for banners and medium rectangles the time before a shown view refreshes.
    /// </summary>
    public double ShowSeconds { get; set; } = 5;

    public AdKnobs Clone() => (AdKnobs)MemberwiseClone();
}
