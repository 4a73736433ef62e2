/*
 * Simulates an ad service in-process: it decides whether a load finds an ad, puts ads on screen
 * through the network's screens and raises the matching events. A full-screen ad passes through
 * its slot as loading, ready and showing, driven by Load and Show, or by Deliver when a script
 * supplies the events. Banner and rectangle views sit in a dictionary by unit id; LoadView keeps
 * fetching ads for them, and Refresh redraws them and books revenue. Load timers compare a
 * generation number with their slot's before acting. Outside scripting, Initialize has to finish
 * before a full-screen load can succeed.
 */
using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Services.Ads;

/// <summary>
/// The stand-in of the ad mediation service: interstitial and rewarded ads (one loaded ad per kind, shown
/// full screen), and banner and medium-rectangle views. It calls back on the main thread, at the start of a
/// frame, as the real one does. The screen it reports is the canvas: 1080 × 1920 pixels at
/// <see cref="ScreenDensity"/>.
/// </summary>
public sealed class AdMediationService
{
    private readonly AdNetwork _network;
    private readonly FullScreenSlot _interstitial;
    private readonly FullScreenSlot _rewarded;
    /// <summary>
    /// Keyed by unit id alone, so banners and medium rectangles share one set of ids, and creating
    /// either kind under an id in use replaces the view there.
    /// </summary>
    private readonly Dictionary<string, ViewSlot> _views = [];
    /// <summary>
    /// Set by the first Initialize call and not cleared afterwards, so it means "requested";
    /// IsInitialized is the flag that says the delay has passed.
    /// </summary>
    private bool _initializing;

    internal AdMediationService(AdNetwork network)
    {
        _network = network;
        // The event objects come from property initialisers, which run before this body, so they
        // already exist when the slots take them.
        _interstitial = new FullScreenSlot(AdKind.Interstitial, "INTER", Interstitial);
        _rewarded = new FullScreenSlot(AdKind.Rewarded, "REWARDED", Rewarded);
    }

    /// <summary>Raised on the main thread once initialisation is complete.</summary>
    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    /// <summary>The country the service's configuration reports.</summary>
    public string CountryCode => "US";

    /// <summary>Screen pixels per density-independent pixel.</summary>
    public float ScreenDensity => _network.Settings.Density;

    /// <summary>
    /// Pixels, whereas UpdateMRecPosition takes density-independent units; divide by ScreenDensity
    /// to convert. At a density of 3, a width of 1080 pixels is 360 units.
    /// </summary>
    public float ScreenWidthPixels => AdScreens.ScreenWidth;
    public float ScreenHeightPixels => AdScreens.ScreenHeight;

    public FullScreenAdEvents Interstitial { get; } = new();
    public FullScreenAdEvents Rewarded { get; } = new();
    public AdViewEvents Banner { get; } = new();
    public AdViewEvents Mrec { get; } = new();

    /// <summary>Starts initialisation; <see cref="Initialized"/> follows after the network's delay. Later calls do nothing.</summary>
    public void Initialize()
    {
        if (_initializing) return;
        _initializing = true;
        _network.After(_network.Settings.InitDelaySeconds, () =>
        {
            // Set before the event is raised, so a handler of Initialized can start loading ads at
            // once.
            IsInitialized = true;
            _network.Log.Info(AdNetwork.Area, "Ad mediation service initialised");
            Initialized?.Invoke();
        });
    }

    public void LoadInterstitial(string adUnitId) => Load(_interstitial, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => _interstitial.IsReady(adUnitId);
    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(_interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(_rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => _rewarded.IsReady(adUnitId);
    public void ShowRewardedAd(string adUnitId, string? placement = null) => Show(_rewarded, adUnitId, placement);

    /// <summary>
    /// Starts a load for one slot. The guard looks at the slot and not at the unit id, so while one
    /// unit is loading or ready, a request for another unit of the same kind returns without any
    /// event. An ad on screen does not block it, since Show has emptied Ready by then, so the next
    /// ad can load meanwhile.
    /// </summary>
    private void Load(FullScreenSlot slot, string unitId)
    {
        if (slot.Loading || slot.Ready is not null) return; // one ad per kind; the request is not repeated
        if (!IsInitialized)
        {
            // Loading stays false on this path, so the caller can simply ask again once
            // initialisation is complete.
            _network.After(0, () => slot.Events.RaiseLoadFailed(unitId, new AdError(-1, "The ad service is not initialised")));
            return;
        }
        slot.Loading = true;
        slot.UnitId = unitId;
        // In scripted mode no timer starts: the slot stays loading until Deliver brings Loaded or
        // LoadFailed.
        if (_network.Settings.Scripted) return;
        int generation = ++slot.Generation;
        _network.After(_network.Latency(slot.Kind), () =>
        {
            // Drops a timer whose load was already settled. If Deliver ends load 1 early and load
            // 2 then starts, the first timer finds generation 2 against its own 1 and leaves the
            // new load alone.
            if (generation != slot.Generation || !slot.Loading) return;
            // Cleared before either event, so a handler of the failure event can call Load again
            // without being turned away by the guard.
            slot.Loading = false;
            if (_network.LoadError(slot.Kind) is { } error)
            {
                slot.Events.RaiseLoadFailed(unitId, error);
                return;
            }
            slot.Ready = NewAd(slot, unitId);
            slot.Events.RaiseLoaded(slot.Ready);
        });
    }

    private AdInfo NewAd(FullScreenSlot slot, string unitId) => new()
    {
        AdUnitIdentifier = unitId,
        AdFormat = slot.Format,
        NetworkName = _network.PickDemandNetwork(),
        CreativeIdentifier = AdCreative.Pick(_network.Random).Id,
    };

    private void Show(FullScreenSlot slot, string unitId, string? placement)
    {
        var ad = slot.Ready;
        var blank = new AdInfo { AdUnitIdentifier = unitId, AdFormat = slot.Format, NetworkName = "", Placement = placement ?? "" };
        // The ad must belong to the unit asked for; a ready ad of another unit counts as not ready
        // and stays in the slot.
        if (ad is null || ad.AdUnitIdentifier != unitId)
        {
            _network.After(0, () => slot.Events.RaiseDisplayFailed(new AdError(AdError.NotReadyCode, "The ad is not ready"), blank));
            return;
        }
        // Checked before Ready is emptied, so an ad refused because another is on screen is kept
        // and can be shown later.
        if (_network.IsFullScreenAdShowing)
        {
            _network.After(0, () => slot.Events.RaiseDisplayFailed(new AdError(AdError.AlreadyShowingCode, "Another ad is showing"), ad));
            return;
        }
        // From here the ad is used up, even if the display then fails; another show needs another
        // load.
        slot.Ready = null;
        ad = ad with { Placement = placement ?? "" };
        // NextDouble returns at least 0 and less than 1, so a rate of 0 never fails and a rate of
        // 1 always does. Scripted mode skips the draw.
        if (!_network.Settings.Scripted && _network.Random.NextDouble() < _network.Settings.For(slot.Kind).DisplayFailureRate)
        {
            _network.After(0, () => slot.Events.RaiseDisplayFailed(new AdError(AdError.DisplayFailedCode, "The ad could not be displayed"), ad));
            return;
        }
        // Revenue is fixed once here, so the click, close, reward and revenue events of this show
        // all carry the same figure.
        var shown = ad with { Revenue = _network.ImpressionRevenue(slot.Kind) };
        slot.Showing = shown;
        slot.View = _network.Screens.ShowFullScreen(slot.Kind, AdCreative.Find(ad.CreativeIdentifier) ?? AdCreative.All[0], ad.NetworkName,
            onClick: () => slot.Events.RaiseClicked(shown),
            onClose: () =>
            {
                // Records compare by value; the check keeps a late close from clearing a different
                // ad that has since taken the slot.
                if (slot.Showing == shown) slot.Showing = null;
                slot.Events.RaiseHidden(shown);
            },
            onReward: slot.Kind == AdKind.Rewarded ? () => slot.Events.RaiseRewardReceived(new AdReward("coins", 1), shown) : null);
        // Scripted shows leave Displayed and Revenue to Deliver, though the view's own click,
        // close and reward callbacks remain connected.
        if (_network.Settings.Scripted) return;
        _network.After(0, () =>
        {
            slot.Events.RaiseDisplayed(shown);
            slot.Events.RaiseRevenuePaid(shown); // the impression is paid as it is displayed
        });
    }

    /// <summary>A scripted event for the full-screen ad now loading or showing.</summary>
    internal void Deliver(AdKind kind, AdEvent e, bool fromWorker)
    {
        var slot = kind == AdKind.Interstitial ? _interstitial : _rewarded;
        string unitId = slot.UnitId ?? "";
        // Picked before the switch because TakeDown clears Showing; Hidden and DisplayFailed can
        // thus still report the ad that was on screen.
        var ad = slot.Showing ?? slot.Ready ?? new AdInfo { AdUnitIdentifier = unitId, AdFormat = slot.Format, NetworkName = "Scripted" };
        switch (e)
        {
            case AdEvent.Loaded:
                slot.Loading = false;
                slot.Ready = new AdInfo { AdUnitIdentifier = unitId, AdFormat = slot.Format, NetworkName = "Scripted", CreativeIdentifier = AdCreative.All[0].Id };
                // The local keeps this ad for the callback, because Show may have emptied
                // slot.Ready by the time it runs.
                var loaded = slot.Ready;
                _network.Raise(fromWorker, () => slot.Events.RaiseLoaded(loaded));
                break;
            case AdEvent.LoadFailed:
                slot.Loading = false;
                _network.Raise(fromWorker, () => slot.Events.RaiseLoadFailed(unitId, new AdError(AdError.NoFillCode, "No fill")));
                break;
            case AdEvent.Displayed:
                _network.Raise(fromWorker, () => slot.Events.RaiseDisplayed(ad));
                break;
            case AdEvent.DisplayFailed:
                TakeDown(slot);
                _network.Raise(fromWorker, () => slot.Events.RaiseDisplayFailed(new AdError(AdError.DisplayFailedCode, "The ad could not be displayed"), ad));
                break;
            case AdEvent.Clicked:
                _network.Raise(fromWorker, () => slot.Events.RaiseClicked(ad));
                break;
            case AdEvent.Hidden:
                TakeDown(slot);
                _network.Raise(fromWorker, () => slot.Events.RaiseHidden(ad));
                break;
            case AdEvent.Reward:
                _network.Raise(fromWorker, () => slot.Events.RaiseRewardReceived(new AdReward("coins", 1), ad));
                break;
            case AdEvent.Revenue:
                _network.Raise(fromWorker, () => slot.Events.RaiseRevenuePaid(ad with { Revenue = 0.01 }));
                break;
        }
    }

    private static void TakeDown(FullScreenSlot slot)
    {
        slot.View?.Remove();
        slot.View = null;
        slot.Showing = null;
    }

    // Banners and medium rectangles.

    public void CreateBanner(string adUnitId, AdViewPosition position) => Create(AdKind.Banner, adUnitId, position);
    public void SetBannerExtraParameter(string adUnitId, string key, string value) => With(adUnitId, v => v.Extras[key] = value);
    public void SetBannerBackgroundColor(string adUnitId, Color color) => With(adUnitId, v => v.Background = color);
    public void UpdateBannerPosition(string adUnitId, AdViewPosition position) => Move(adUnitId, position, null);
    public void ShowBanner(string adUnitId) => SetShown(adUnitId, true);
    public void HideBanner(string adUnitId) => SetShown(adUnitId, false);

    public void CreateMRec(string adUnitId, AdViewPosition position) => Create(AdKind.Mrec, adUnitId, position);
    public void UpdateMRecPosition(string adUnitId, AdViewPosition position) => Move(adUnitId, position, null);

    /// <summary>Moves the medium rectangle's top-left corner to (<paramref name="xDp"/>, <paramref name="yDp"/>), measured from the screen's top left.</summary>
    public void UpdateMRecPosition(string adUnitId, float xDp, float yDp) => Move(adUnitId, null, new Vector2(xDp, yDp));
    public void ShowMRec(string adUnitId) => SetShown(adUnitId, true);
    public void HideMRec(string adUnitId) => SetShown(adUnitId, false);

    /// <summary>True while the view is shown and has an ad to draw.</summary>
    public bool IsViewVisible(string adUnitId) => _views.TryGetValue(adUnitId, out var v) && v.Shown && v.Ad is not null;

    /// <summary>Where the view is drawn, in canvas units (y up); null for a unit never created.</summary>
    public Rect? ViewRect(string adUnitId)
        => _views.TryGetValue(adUnitId, out var v) ? _network.Screens.ViewRect(v.Kind, v.Position, v.CustomDp) : null;

    private void Create(AdKind kind, string unitId, AdViewPosition position)
    {
        // A replaced view's drawing is destroyed with it, and its settings go too: the new slot
        // starts hidden, without extras or background.
        if (_views.Remove(unitId, out var old) && old.Visual.IsAlive()) EngineObject.Destroy(old.Visual);
        var slot = new ViewSlot(kind, unitId) { Position = position };
        var events = kind == AdKind.Banner ? Banner : Mrec;
        slot.OnClick = () =>
        {
            // Reads the ad at the time of the click, so after a refresh the event names the
            // current ad; without an ad the click is ignored.
            if (slot.Ad is { } ad) events.RaiseClicked(ad);
        };
        _views[unitId] = slot;
        LoadView(slot);
    }

    /// <summary>
    /// Fetches an ad for a view, shown or not. The current ad stays in place until a new one
    /// arrives, and also when the load fails.
    /// </summary>
    private void LoadView(ViewSlot slot)
    {
        var events = slot.Kind == AdKind.Banner ? Banner : Mrec;
        int generation = ++slot.Generation;
        _network.After(_network.Latency(slot.Kind), () =>
        {
            if (generation != slot.Generation || !_views.ContainsKey(slot.UnitId)) return;
            if (_network.LoadError(slot.Kind) is { } error)
            {
                events.RaiseLoadFailed(slot.UnitId, error);
                _network.After(ViewRetrySeconds, () => LoadView(slot)); // the service keeps trying on its own
                return;
            }
            slot.Ad = new AdInfo
            {
                AdUnitIdentifier = slot.UnitId,
                AdFormat = slot.Kind == AdKind.Banner ? "BANNER" : "MREC",
                NetworkName = _network.PickDemandNetwork(),
                CreativeIdentifier = AdCreative.Pick(_network.Random).Id,
            };
            // Must be reset before RaiseLoaded: a handler may show the view at once, which pays
            // through Refresh, and a later reset would let the Refresh below pay a second time.
            slot.ImpressionPaid = false;
            events.RaiseLoaded(slot.Ad);
            Refresh(slot);
            double refresh = _network.Settings.For(slot.Kind).ShowSeconds;
            // A ShowSeconds of 0 or less turns automatic refreshing off for this ad.
            if (refresh > 0) _network.After(refresh, () => RefreshWhenShown(slot, generation));
        });
    }

    private const double ViewRetrySeconds = 10;

    private void RefreshWhenShown(ViewSlot slot, int generation)
    {
        if (generation != slot.Generation || !_views.ContainsKey(slot.UnitId)) return;
        // A hidden view is only checked again after another ShowSeconds. With 5 seconds, an ad
        // loaded at 0 and shown at 7 is replaced by the load started at 10, not at 12.
        if (slot.Shown) LoadView(slot); // a new ad replaces this one when it arrives
        else _network.After(_network.Settings.For(slot.Kind).ShowSeconds, () => RefreshWhenShown(slot, generation));
    }

    /// <summary>
    /// Every change to an existing view goes through here, so that Refresh follows it; an unknown
    /// unit id only logs a warning.
    /// </summary>
    private void With(string unitId, Action<ViewSlot> change)
    {
        if (!_views.TryGetValue(unitId, out var slot))
        {
            _network.Log.Warning(AdNetwork.Area, $"Ad view {unitId} was never created.");
            return;
        }
        change(slot);
        Refresh(slot);
    }

    /// <summary>
    /// Callers pass either a preset position or a custom point; writing both fields clears
    /// whichever was used before.
    /// </summary>
    private void Move(string unitId, AdViewPosition? position, Vector2? customDp) => With(unitId, v =>
    {
        v.Position = position;
        v.CustomDp = customDp;
    });

    private void SetShown(string unitId, bool shown) => With(unitId, v => v.Shown = shown);

    private void Refresh(ViewSlot slot)
    {
        _network.Screens.Update(slot);
        // Pays once per loaded ad, when it is first both shown and present. Hiding and showing the
        // same ad again pays nothing, while the next loaded ad pays anew.
        if (slot.Shown && slot.Ad is { } ad && !slot.ImpressionPaid)
        {
            slot.ImpressionPaid = true;
            var paid = ad with { Revenue = _network.ImpressionRevenue(slot.Kind) };
            var events = slot.Kind == AdKind.Banner ? Banner : Mrec;
            _network.After(0, () => events.RaiseRevenuePaid(paid));
        }
    }

    internal sealed class FullScreenSlot(AdKind kind, string format, FullScreenAdEvents events)
    {
        public AdKind Kind { get; } = kind;
        public string Format { get; } = format;
        public FullScreenAdEvents Events { get; } = events;
        /// <summary>
        /// Unit of the last accepted load, kept after the load ends so that Deliver can name it in
        /// scripted events.
        /// </summary>
        public string? UnitId;
        public bool Loading;
        public AdInfo? Ready;
        public AdInfo? Showing;
        public FullScreenAdView? View;
        public int Generation;

        public bool IsReady(string unitId) => Ready is { } ad && ad.AdUnitIdentifier == unitId;
    }

    internal sealed class ViewSlot(AdKind kind, string unitId)
    {
        public AdKind Kind { get; } = kind;
        public string UnitId { get; } = unitId;
        public AdViewPosition? Position;
        public Vector2? CustomDp;
        public bool Shown;
        public AdInfo? Ad;
        public bool ImpressionPaid;
        public Color? Background;
        public Dictionary<string, string> Extras { get; } = [];
        public GameObject? Visual;
        public string? DrawnCreative;
        public int Generation;
        public Action? OnClick;
    }
}
