namespace Loopfolk.Services.Ads;

/// <summary>What the mediation service tells about one ad of its units.</summary>
public sealed record AdInfo
{
    public required string AdUnitIdentifier { get; init; }

    /// <summary>"INTER", "REWARDED", "BANNER" or "MREC".</summary>
    public required string AdFormat { get; init; }

    /// <summary>The demand network that filled the ad.</summary>
    public required string NetworkName { get; init; }

    /// <summary>The placement the show request named, or "" (views and plain shows).</summary>
    public string Placement { get; init; } = "";

    /// <summary>US dollars this impression earned; 0 until it was shown.</summary>
    public double Revenue { get; init; }

    /// <summary>The creative drawn for the ad.</summary>
    public string CreativeIdentifier { get; init; } = "";
}
