using System.Globalization;
using Loopfolk.Engine.Core;

namespace Loopfolk.Game.Analytics;

/// <summary>
/// Where usage events go. No analytics service is wired yet: each event is written to the debug log, so a
/// run can be read back for the events it would have sent.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    public const string Area = "Analytics";

    public static AnalyticsManager? instance;

    /// <summary>The live component, or a new one kept across scene loads.</summary>
    public static AnalyticsManager Ensure()
    {
        if (instance.IsAlive()) return instance!;
        var go = new GameObject("AnalyticsManager");
        return go.AddComponent<AnalyticsManager>();
    }

    protected override void Awake()
    {
        if (instance is null || !instance.IsAlive()) instance = this;
        else if (!ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Sends <paramref name="eventName"/> with one parameter, <paramref name="modeName"/> = <paramref name="selectValue"/>.</summary>
    public void LogEventInGame(string eventName, string modeName, string selectValue)
        => Send(eventName, (modeName, (object)selectValue));

    /// <summary>Sends an ad event: <paramref name="eventName"/> with "placement" and "error", in this order.</summary>
    public void LogAdsEvent(string eventName, string placement, string error)
        => Send(eventName, ("placement", (object)placement), ("error", error));

    /// <summary>Sends an event with typed parameters, in the order given (the ad revenue report's "ad_impression").</summary>
    public void LogEvent(string eventName, params (string Key, object Value)[] parameters) => Send(eventName, parameters);

    public const string AttributionArea = "Attribution";

    /// <summary>Sends an attribution event, a name with no values (names are exact, trailing blanks included).</summary>
    public static void TrackAttribution(string eventName)
        => Log.Debug(AttributionArea, $"\"{eventName}\"");

    /// <summary>Reports ad revenue to the attribution service: networks, currency, amount and additional values.</summary>
    public static void TrackAdRevenue(string monetizationNetwork, string mediationNetwork, string currency, double revenue,
        params (string Key, string Value)[] additional)
    {
        string extra = string.Join(", ", additional.Select(p => $"{p.Key}={p.Value}"));
        Log.Debug(AttributionArea, string.Create(CultureInfo.InvariantCulture,
            $"Ad revenue {revenue} {currency} from {monetizationNetwork} via {mediationNetwork} ({extra})"));
    }

    private static void Send(string eventName, params (string Key, object Value)[] parameters)
    {
        try
        {
            string args = string.Join(", ", parameters.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}={p.Value}")));
            Log.Debug(Area, args.Length == 0 ? eventName : $"{eventName} ({args})");
        }
        catch (InvalidOperationException e)
        {
            Log.Error(Area, e.Message);
        }
    }
}
