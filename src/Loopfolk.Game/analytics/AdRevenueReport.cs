using Loopfolk.Engine.Core;
using Loopfolk.Services.Analytics;
using Loopfolk.Services.Attribution;

namespace Loopfolk.Game.Analytics;

/// <summary>
/// The ad revenue report of one ad: the analytics event "ad_impression" and the attribution service's revenue
/// record, sent together by <see cref="Send"/>. The analytics parameters go in the order "ad_platform",
/// "ad_source", "ad_unit_name", "ad_format", "value" (a number), "currency"; a part left null is left out (the
/// app-open report has no source and no unit name).
/// </summary>
public sealed record AdRevenueReport
{
    public const string Usd = "USD";

    public required string AdPlatform { get; init; }
    public string? AdSource { get; init; }
    public string? AdUnitName { get; init; }
    public required string AdFormat { get; init; }

    /// <summary>The revenue in <see cref="Currency"/> (not micros).</summary>
    public required double Value { get; init; }

    public string Currency { get; init; } = Usd;

    /// <summary>The attribution record's network that served the ad.</summary>
    public required string MonetizationNetwork { get; init; }

    /// <summary>The attribution record's mediation service.</summary>
    public required string MediationNetwork { get; init; }

    /// <summary>The attribution record's further texts, in order ("country", "ad_unit", "ad_type", "placement"...).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Additional { get; init; } = [];

    /// <summary>
    /// Sends the analytics event and then the attribution record, inside one guard: a failure is written to the
    /// error log with its text and nothing more is sent.
    /// </summary>
    public void Send() => AnalyticsManager.Guard(() =>
    {
        var services = PlatformServices.Of(EngineContext.Current);
        var parameters = new List<AnalyticsParameter>(6) { new("ad_platform", AdPlatform) };
        if (AdSource is not null) parameters.Add(new("ad_source", AdSource));
        if (AdUnitName is not null) parameters.Add(new("ad_unit_name", AdUnitName));
        parameters.Add(new("ad_format", AdFormat));
        parameters.Add(new("value", Value));
        parameters.Add(new("currency", Currency));
        services.Analytics.LogEvent(AnalyticsCatalogue.AdImpression, [.. parameters]);
        services.Attribution.SendAdRevenue(new AdRevenueRecord(MonetizationNetwork, MediationNetwork, Currency, Value, Additional));
    });
}
