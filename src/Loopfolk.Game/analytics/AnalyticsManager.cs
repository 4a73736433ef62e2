using System.Globalization;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Services.Analytics;
using Torvi.Runtime;

namespace Loopfolk.Game.Analytics;

/// <summary>
/// Where usage and ad events reach the analytics service (names in <see cref="AnalyticsCatalogue"/>). Every
/// operation sends inside a guard: a failure of the service is written to the error log with its text and
/// the caller goes on. Parameters are texts, in the order given.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    public const string Area = "Analytics";

    private static readonly ContextLocal<AnalyticsManager?> s_instance = new();

    /// <summary>The live manager of the running game, or null.</summary>
    public static AnalyticsManager? instance => s_instance.Value;

    /// <summary>The live component, or a new one kept across scene loads.</summary>
    public static AnalyticsManager Ensure()
    {
        if (instance.IsAlive()) return instance!;
        var go = new GameObject("AnalyticsManager");
        return go.AddComponent<AnalyticsManager>();
    }

    protected override void Awake() => KeptInstance.Claim(s_instance, this);

    protected override void OnDestroy() => KeptInstance.Release(s_instance, this);

    /// <summary>An ad event: <paramref name="eventName"/> with "placement" and "error" (empty when there is none).</summary>
    public void LogAdsEvent(string eventName, string placement, string error)
        => Send(eventName, new("placement", placement), new("error", error));

    /// <summary>Sends <paramref name="eventName"/> with one parameter, <paramref name="modeName"/> = <paramref name="selectValue"/>.</summary>
    public void LogEventInGame(string eventName, string modeName, string selectValue)
        => Send(eventName, new AnalyticsParameter(modeName, selectValue));

    public void LogClickBtnRecord() => Send(AnalyticsCatalogue.ClickRecord);
    public void LogClickBtnRecordLeff24s() => Send(AnalyticsCatalogue.ClickRecordDontEnough24s);
    public void LogClickBtnRecordEnough24s() => Send(AnalyticsCatalogue.ClickRecordEnough24s);
    public void LogClickBtnRecordFull2Minutes() => Send(AnalyticsCatalogue.Record2Minutes);

    // Operations for controls that want them; no screen of the game calls these today.

    /// <summary>"pass_tutorial" once per installation for each step: the store key named <paramref name="step"/> marks it sent.</summary>
    public void LogPassTutorialEvent(string step) => Guard(() =>
    {
        if (PlayerPrefs.HasKey(step)) return;
        Post("pass_tutorial", new AnalyticsParameter("step", step));
        PlayerPrefs.SetInt(step, 0);
    });

    /// <summary>"step_complete_" + <paramref name="charName"/> once per installation for each step index (store key "step" + index).</summary>
    public void LogNextStepEvent(int stepIndex, string charName) => Guard(() =>
    {
        string key = "step" + Text(stepIndex);
        if (PlayerPrefs.HasKey(key)) return;
        Post("step_complete_" + charName, new AnalyticsParameter("step", Text(stepIndex)));
        PlayerPrefs.SetInt(key, 0);
    });

    /// <summary>"click_event" with "click"; the store key named <paramref name="clickName"/> is set to 0.</summary>
    public void LogClickEvent(string clickName) => Guard(() =>
    {
        Post("click_event", new AnalyticsParameter("click", clickName));
        PlayerPrefs.SetInt(clickName, 0);
    });

    public void LogThemeHomeSelectEvent(string themeName) => Send("theme_home_select", new AnalyticsParameter("theme", themeName));
    public void LogThemeTrendingSelectEvent(string themeName) => Send("theme_trending_select", new AnalyticsParameter("theme", themeName));
    public void LogCountSelectEvent(string eventName) => Send(eventName);
    public void LogItemSelectEvent(string itemName, string type) => Send("item_" + type + "_select", new AnalyticsParameter("item", itemName));
    public void LogLevelStartEvent(int level) => Send("level_start", Level(level));
    public void LogLevelCompletedEvent(int level) => Send("level_completed", Level(level));
    public void LogLevelFailedEvent(int level) => Send("level_failed", Level(level));

    public void LogLevelSelectEvent(int level) => Guard(() =>
    {
        Post("level_select", Level(level));
        Log.Error(Area, "===== LEVEL SELECT " + Text(level));
    });

    public void LogCharSelectEvent(string charName) => Send("char_select", new AnalyticsParameter("char", charName));
    public void LogSelectMode(string value) => Send("select_" + value);
    public void LogSelectTheme(string value) => Send("theme_" + value);
    public void LogWinLose(string value) => Send(value);
    public void LogWeaponSelectedEvent(string evName, string gunName) => Send(evName, new AnalyticsParameter("gun_name", gunName));

    // Guarded like the rest: a failing analytics call must never take the control that made it down.
    public void LogSelectSkin(string type, int index) => Send("select_skin", new AnalyticsParameter("skin", type + "_" + Text(index)));
    public void LogTrickSelect(int index) => Send("select_trick", new AnalyticsParameter("trick", Text(index)));
    public void LogBackgroundSelect(int index) => Send("select_background", new AnalyticsParameter("background", Text(index)));
    public void LogJuiceSelect(int index) => Send("select_juice", new AnalyticsParameter("juice", Text(index)));
    public void LogBeatSelect(int themeIndex, int beatIndex)
        => Send("select_beat", new AnalyticsParameter("themeId", Text(themeIndex)), new AnalyticsParameter("beatId", Text(beatIndex)));

    private static AnalyticsParameter Level(int level) => new("level", Text(level));

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void Send(string eventName, params AnalyticsParameter[] parameters) => Guard(() => Post(eventName, parameters));

    private void Post(string eventName, params AnalyticsParameter[] parameters)
        => PlatformServices.Of(gameObject.Context).Analytics.LogEvent(eventName, parameters);

    /// <summary>Runs one call to the service; its failure is logged, never passed on.</summary>
    internal static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (IsServiceFailure(e))
        {
            Log.Error(Area, e.Message);
        }
    }

    /// <summary>What a service call may throw: bad input (a null name), a closed or broken service.</summary>
    internal static bool IsServiceFailure(Exception e)
        => e is ArgumentException or InvalidOperationException or IOException or ObjectDisposedException or FormatException or NotSupportedException;
}
