using System.Globalization;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Services.Analytics;
using Loopfolk.Services.RemoteConfig;

namespace Loopfolk.Game.Analytics;

/// <summary>
/// The remotely configured ad switches, timings and unit ids (<see cref="Keys"/>). A field holds its start value
/// from creation; once the analytics platform is ready, <see cref="InitializeRemoteConfig"/> loads the values the
/// last run stored, hands them to the service as defaults and fetches. A successful fetch replaces the fields
/// with the served values once they are activated and stores them for the next run. <see cref="OnFetchDone"/>
/// runs at the end of every fetch, whatever came of it. Readers that want a value with its fallback when no
/// component exists use <see cref="RemoteSettings"/>.
/// </summary>
public sealed class RemoteConfigControl : Behaviour
{
    public const string Area = "RemoteConfig";

    /// <summary>The build's ad unit ids, the start values of the three id keys.</summary>
    public const string BuildOpenAdId = "7302516948201735/3804129567";
    public const string BuildNativeAdId = "7302516948201735/6150294837";
    public const string BuildMrecAdId = "4f8a2c9e1b7d3065";

    /// <summary>Start value of "inter_ad_capping_time", for readers that find no component.</summary>
    public const int DefaultInterAdCappingTime = 25;

    private static readonly ContextLocal<RemoteConfigControl?> s_instance = new();

    /// <summary>The last created component of the running game.</summary>
    public static RemoteConfigControl? instance => s_instance.Value;

    /// <summary>Runs at the end of every fetch completion, whatever its outcome (after the values are taken on success).</summary>
    public event Action? OnFetchDone;

    /// <summary>True once fetched values have been read and stored.</summary>
    public bool isDataFetched;

    // The fields, named as their keys; each starts at its key's start value (see Keys).
    public bool open_ad_on_off;
    public bool inter_ad_on_off;
    public bool banner_ad_on_off;
    public bool mrec_ad_on_off;
    public bool native_ad_on_off;
    public bool mrec_collap_ad_on_off;
    public bool show_rate_off_country;
    public string open_ad_id = "";
    public string native_ad_id = "";
    public string mrec_ad_id = "";
    public int time_load_startapp;

    /// <summary>Seconds between interstitial offers and between the stage's ad breaks.</summary>
    public int inter_ad_capping_time;

    public int open_ad_capping_time;
    public int mrec_ad_capping_time;
    public int mrec_collap_life_time;
    public int time_refresh_native_ads;
    public int level_show_rate;
    public int collap_on_off;
    public int reload_time;
    public bool toast_on_off;
    public bool ads_on_off;

    public RemoteConfigControl()
    {
        foreach (var key in Keys) key.Set(this, key.StartValue);
    }

    /// <summary>Every key, in the order they are handed to the service, with start values and stored fallbacks.</summary>
    public static readonly IReadOnlyList<RemoteConfigKey> Keys =
    [
        RemoteConfigKey.Bool("open_ad_on_off", true, true, c => c.open_ad_on_off, (c, v) => c.open_ad_on_off = v),
        RemoteConfigKey.Bool("inter_ad_on_off", true, true, c => c.inter_ad_on_off, (c, v) => c.inter_ad_on_off = v),
        RemoteConfigKey.Bool("banner_ad_on_off", true, true, c => c.banner_ad_on_off, (c, v) => c.banner_ad_on_off = v),
        RemoteConfigKey.Bool("mrec_ad_on_off", true, true, c => c.mrec_ad_on_off, (c, v) => c.mrec_ad_on_off = v),
        RemoteConfigKey.Bool("native_ad_on_off", true, true, c => c.native_ad_on_off, (c, v) => c.native_ad_on_off = v),
        RemoteConfigKey.Bool("mrec_collap_ad_on_off", true, true, c => c.mrec_collap_ad_on_off, (c, v) => c.mrec_collap_ad_on_off = v),
        RemoteConfigKey.Bool("show_rate_off_country", false, false, c => c.show_rate_off_country, (c, v) => c.show_rate_off_country = v),
        RemoteConfigKey.Text("open_ad_id", BuildOpenAdId, c => c.open_ad_id, (c, v) => c.open_ad_id = v),
        RemoteConfigKey.Text("native_ad_id", BuildNativeAdId, c => c.native_ad_id, (c, v) => c.native_ad_id = v),
        RemoteConfigKey.Text("mrec_ad_id", BuildMrecAdId, c => c.mrec_ad_id, (c, v) => c.mrec_ad_id = v),
        RemoteConfigKey.Int("time_load_startapp", 10, 10, c => c.time_load_startapp, (c, v) => c.time_load_startapp = v),
        RemoteConfigKey.Int("inter_ad_capping_time", DefaultInterAdCappingTime, 12, c => c.inter_ad_capping_time, (c, v) => c.inter_ad_capping_time = v),
        RemoteConfigKey.Int("open_ad_capping_time", 25, 25, c => c.open_ad_capping_time, (c, v) => c.open_ad_capping_time = v),
        RemoteConfigKey.Int("mrec_ad_capping_time", 90, 15, c => c.mrec_ad_capping_time, (c, v) => c.mrec_ad_capping_time = v),
        RemoteConfigKey.Int("mrec_collap_life_time", 6, 6, c => c.mrec_collap_life_time, (c, v) => c.mrec_collap_life_time = v),
        RemoteConfigKey.Int("time_refresh_native_ads", 30, 25, c => c.time_refresh_native_ads, (c, v) => c.time_refresh_native_ads = v),
        RemoteConfigKey.Int("level_show_rate", 5, 5, c => c.level_show_rate, (c, v) => c.level_show_rate = v),
        RemoteConfigKey.Int("collap_on_off", 1, 1, c => c.collap_on_off, (c, v) => c.collap_on_off = v),
        RemoteConfigKey.Int("reload_time", 15, 15, c => c.reload_time, (c, v) => c.reload_time = v),
        RemoteConfigKey.Bool("toast_on_off", false, true, c => c.toast_on_off, (c, v) => c.toast_on_off = v),
        RemoteConfigKey.Bool("ads_on_off", false, true, c => c.ads_on_off, (c, v) => c.ads_on_off = v),
    ];

    /// <summary>The key named <paramref name="name"/>.</summary>
    public static RemoteConfigKey Key(string name) => s_byName[name];

    private static readonly Dictionary<string, RemoteConfigKey> s_byName = Keys.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>True once the defaults have been handed to the service.</summary>
    public bool isServiceInitialized { get; private set; }

    private RemoteConfigService Service => PlatformServices.Of(gameObject.Context).RemoteConfig;

    protected override void Awake() => s_instance[gameObject.Context] = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance[gameObject.Context], this)) s_instance[gameObject.Context] = null;
    }

    /// <summary>Loads the stored values, hands them to the service as its defaults and starts a fetch.</summary>
    public void InitializeRemoteConfig()
    {
        LoadData();
        // The service takes the defaults on its own time; nothing waits for it.
        _ = Service.SetDefaultsAsync(Keys.Select(k => new KeyValuePair<string, object>(k.Name, k.Get(this))));
        Log.Info(Area, "RemoteConfig configured and ready!");
        isServiceInitialized = true;
        FetchDataAsync();
    }

    /// <summary>Reads every key's stored value into its field: bools are stored as 1 and 0.</summary>
    public void LoadData()
    {
        foreach (var key in Keys)
        {
            object value = key.Kind switch
            {
                RemoteConfigKind.Bool => PlayerPrefs.GetInt(key.Name, (bool)key.StoredFallback ? 1 : 0) == 1,
                RemoteConfigKind.Int => PlayerPrefs.GetInt(key.Name, (int)key.StoredFallback),
                _ => PlayerPrefs.GetString(key.Name, (string)key.StoredFallback),
            };
            key.Set(this, value);
        }
    }

    /// <summary>Asks the service for fresh values (never cached); the outcome is taken on the main thread.</summary>
    public void FetchDataAsync()
    {
        Log.Info(Area, "Fetching data...");
        Service.FetchAsync(TimeSpan.Zero).ContinueOnMainThread(gameObject.Context, FetchComplete);
    }

    /// <summary>Logs how the fetch ended and, on success, takes the values once activated; <see cref="OnFetchDone"/> runs in every case.</summary>
    public void FetchComplete(Task fetchTask)
    {
        if (!this.IsAlive()) return;
        // A fetch that fails is no fault of the game's: the values it has stay, so these are information.
        if (fetchTask.IsCanceled) Log.Info(Area, "Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info(Area, "Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info(Area, "Fetch completed successfully!");

        var service = Service;
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info(Area, "Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Log.Info(Area, "Fetch throttled until " + DateTimeText(info.ThrottledEndTime));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Log.Info(Area, "Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Success:
                // The values are read only once the activation has finished: read at once, they could be the old ones.
                service.ActivateAsync().ContinueOnMainThread(gameObject.Context, activation =>
                {
                    if (!this.IsAlive()) return;
                    if (activation.IsCompletedSuccessfully)
                    {
                        Log.Info(Area, string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", DateTimeText(info.FetchTime)));
                        RefrectProperties();
                    }
                    else Log.Warning(Area, "The fetched values could not be activated; the current ones stay.");
                    FetchDone();
                });
                return;
        }
        FetchDone();
    }

    /// <summary>Hands the values to the ads layer's settings (the stored fallbacks when a fetch failed), then tells the listeners.</summary>
    private void FetchDone()
    {
        var ads = Loopfolk.Game.Ads.AdSettings.Of(gameObject.Context);
        ads.inter_ad_on_off = inter_ad_on_off;
        ads.inter_ad_capping_time = inter_ad_capping_time;
        ads.banner_ad_on_off = banner_ad_on_off;
        ads.mrec_ad_on_off = mrec_ad_on_off;
        ads.mrec_ad_capping_time = mrec_ad_capping_time;
        ads.mrec_collap_life_time = mrec_collap_life_time;
        ads.open_ad_on_off = open_ad_on_off;
        ads.native_ad_on_off = native_ad_on_off;
        ads.open_ad_id = open_ad_id;
        ads.native_ad_id = native_ad_id;
        ads.mrec_ad_id = mrec_ad_id;
        ads.HasRemoteSource = true;
        OnFetchDone?.Invoke();
        ads.RaiseFetchDone();
    }

    /// <summary>Reads every key's served value into its field (whole numbers truncated toward zero), then stores them.</summary>
    public void RefrectProperties()
    {
        var service = Service;
        foreach (var key in Keys)
        {
            var value = service.GetValue(key.Name);
            switch (key.Kind)
            {
                case RemoteConfigKind.Bool:
                    key.Set(this, value.BooleanValue);
                    break;
                case RemoteConfigKind.Int:
                    double number = Math.Truncate(value.DoubleValue);
                    if (number is >= int.MinValue and <= int.MaxValue) key.Set(this, (int)number);
                    break;
                default:
                    key.Set(this, value.StringValue);
                    break;
            }
        }
        SaveData();
        isDataFetched = true;
    }

    /// <summary>Writes every field to the preference store under its key; the next explicit save puts it on disk.</summary>
    public void SaveData()
    {
        foreach (var key in Keys)
        {
            switch (key.Get(this))
            {
                case bool b:
                    PlayerPrefs.SetInt(key.Name, b ? 1 : 0);
                    break;
                case int i:
                    PlayerPrefs.SetInt(key.Name, i);
                    break;
                case string s:
                    PlayerPrefs.SetString(key.Name, s);
                    break;
            }
        }
    }

    /// <summary>UTC date and time: "2026-12-24 10:15:30Z".</summary>
    private static string DateTimeText(DateTime utc) => utc.ToString("u", CultureInfo.InvariantCulture);
}
