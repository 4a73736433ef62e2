using Loopfolk.Engine.Core;
using Loopfolk.Services.Analytics;

namespace Loopfolk.Game.Analytics;

/// <summary>
/// The attribution service as the ad components reach it: named events with no values (names in
/// <see cref="AnalyticsCatalogue"/>, kept byte for byte) and, through <see cref="AdRevenueReport"/>, ad revenue.
/// </summary>
public static class Attribution
{
    public const string Area = "Attribution";

    /// <summary>Sends the attribution event <paramref name="name"/>; a failure of the service is logged and dropped.</summary>
    public static void SendEvent(string name)
        => AnalyticsManager.Guard(() => PlatformServices.Of(EngineContext.Current).Attribution.SendEvent(name));
}
