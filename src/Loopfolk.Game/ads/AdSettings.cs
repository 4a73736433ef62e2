using Loopfolk.Engine.Core;

namespace Loopfolk.Game.Ads;

/// <summary>
/// The ad switches, timings and unit identifiers of one game, with their start values. The ad components read
/// them here at the moment they need them, so the remote configuration can set them at any time; it calls
/// <see cref="RaiseFetchDone"/> after each fetch, which is when the app-open component loads its ad.
/// </summary>
public sealed class AdSettings
{
    /// <summary>No ad of any kind is requested or shown and every continuation runs at once (<c>--no-ads</c>).</summary>
    public bool isDebug;

    public bool inter_ad_on_off = true;

    /// <summary>Seconds of game time between full-screen ads before the next interstitial.</summary>
    public int inter_ad_capping_time = 25;

    public bool banner_ad_on_off = true;
    public bool mrec_ad_on_off = true;

    /// <summary>Seconds of game time after a collapsible medium rectangle before it may come back.</summary>
    public int mrec_ad_capping_time = 90;

    /// <summary>Real seconds a collapsible medium rectangle stays up.</summary>
    public int mrec_collap_life_time = 6;

    public bool open_ad_on_off = true;
    public bool native_ad_on_off = true;

    public string open_ad_id = AdUnits.AppOpen;
    public string native_ad_id = AdUnits.Native;
    public string mrec_ad_id = AdUnits.Mrec;

    /// <summary>True once a remote configuration feeds these values; until then the app-open ad loads when its service is ready.</summary>
    public bool HasRemoteSource { get; set; }

    /// <summary>Raised after every fetch of the remote configuration, successful or not.</summary>
    public event Action? FetchDone;

    public void RaiseFetchDone() => FetchDone?.Invoke();

    /// <summary>The settings of the current game, made with the start values on first use.</summary>
    public static AdSettings Current => Of(EngineContext.Current);

    public static AdSettings Of(EngineContext context)
    {
        var settings = context.GetService<AdSettings>();
        if (settings is null)
        {
            settings = new AdSettings();
            context.SetService(settings);
        }
        return settings;
    }
}
