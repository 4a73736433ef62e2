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
        => Send(eventName, (modeName, selectValue));

    /// <summary>The record button was pressed.</summary>
    public void LogClickBtnRecord() => Send("Click_Record");

    /// <summary>The record button stopped a recording shorter than the minimum.</summary>
    public void LogClickBtnRecordLeff24s() => Send("Click_Record_DontEnough24s");

    /// <summary>The record button stopped a recording long enough to save.</summary>
    public void LogClickBtnRecordEnough24s() => Send("Click_Record_Enough24s");

    /// <summary>A recording reached the time limit.</summary>
    public void LogClickBtnRecordFull2Minutes() => Send("Record_2minutes");

    private static void Send(string eventName, params (string Key, string Value)[] parameters)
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
