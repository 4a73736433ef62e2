using System.Globalization;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;

namespace Loopfolk.Services.Ads;

/// <summary>
/// A full-screen ad drawn in the window: the advertiser's picture and store card under a yellow "Ad" tag,
/// with a countdown in real time and then a close button. Its canvas covers the whole screen, so every tap
/// goes to the ad: the card and its button count as clicks, the close button closes it. A rewarded ad grants
/// its reward when the countdown ends and may be closed early, without it; an app-open ad closes through
/// "Continue to app".
/// </summary>
internal sealed class FullScreenAdView : Behaviour
{
    /// <summary>Draw order of the ad's canvas: above the game, its pop-ups and the ad views, below toasts.</summary>
    public const int SortingOrder = 25000;

    /// <summary>Real seconds into a rewarded ad from which it may be closed early, without the reward.</summary>
    public const float RewardedSkipSeconds = 2f;

    private const float ClickNoteSeconds = 2f;

    private Action? _onClick;
    private Action? _onClose;
    private Action? _onReward;
    private double _elapsed;
    private double _noteLeft;
    private Text? _countdown;
    private GameObject? _countdownDisc;
    private GameObject? _closeButton;
    private Text? _rewardNote;
    private GameObject? _clickNote;

    public AdKind Kind { get; private set; }
    public AdCreative Creative { get; private set; } = AdCreative.All[0];
    public double Seconds { get; private set; }
    public bool Rewarded { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>True once the close button is out.</summary>
    public bool CanClose => _closeButton is { activeSelf: true };

    private double CloseAfter => Kind == AdKind.Rewarded ? Math.Min(RewardedSkipSeconds, Seconds) : Seconds;

    /// <summary>Builds the ad on its own top canvas, kept across scene loads, and starts its countdown.</summary>
    public static FullScreenAdView Show(AdKind kind, AdCreative creative, string network, double seconds, Action onClick, Action onClose, Action? onReward)
    {
        var root = GameObject.Create<RectTransform>("AdFullScreen");
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var view = root.AddComponent<FullScreenAdView>();
        view.Kind = kind;
        view.Creative = creative;
        view.Seconds = Math.Max(0, seconds);
        view._onClick = onClick;
        view._onClose = onClose;
        view._onReward = onReward;
        view.Build(root.transform, network);
        view.Refresh();
        return view;
    }

    private void Build(Transform root, string network)
    {
        var c = Creative;
        var backdrop = AdUi.Panel(root, "Backdrop", 0, 0, 1080, 1920, c.Top, 0, c.Bottom, takesTaps: true);
        Clickable(backdrop.gameObject);
        AdUi.Picture(root, "Hero", AdUi.Hero(c), 140, 880, 800, 800);

        var card = AdUi.Panel(root, "StoreCard", 60, 150, 960, 690, Color.White, 48);
        var t = card.transform;
        AdUi.Picture(t, "AppIcon", AdUi.Icon(c), 40, 470, 180, 180);
        AdUi.Label(t, "Headline", c.Headline, 250, 560, 680, 90, 64, AdUi.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        AdUi.Label(t, "Advertiser", c.Advertiser, 250, 500, 680, 56, 38, AdUi.Grey, alignment: TextAnchor.MiddleLeft);
        for (int i = 0; i < 5; i++) AdUi.Picture(t, $"Star{i}", AdUi.Star(i + 0.5f < c.Rating), 250 + i * 52, 448, 44, 44);
        AdUi.Label(t, "Rating", c.Rating.ToString("0.0", CultureInfo.InvariantCulture), 520, 440, 120, 56, 38, AdUi.Grey, alignment: TextAnchor.MiddleLeft);
        AdUi.Label(t, "Tagline", c.Tagline, 40, 250, 880, 140, 46, AdUi.Ink);
        var cta = AdUi.Pill(t, "BtnCta", c.CallToAction, 80, 50, 800, 150, c.Accent, 60);
        cta.pressedScale = 0.97f;
        cta.onClick.AddListener(Click);

        AdUi.Panel(root, "TopBar", 0, 1784, 1080, 136, new Color(0f, 0f, 0f, 0.38f), 0);
        AdUi.AdTag(root, 40, 1816, 64);
        var sponsored = AdUi.Label(root, "Sponsored", "Sponsored · " + network, 156, 1816, 700, 64, 34, Color.White, alignment: TextAnchor.MiddleLeft);
        sponsored.shadowOffset = new System.Numerics.Vector2(0, -2);

        _countdownDisc = AdUi.Picture(root, "Countdown", AdUi.Art.Value.Circle(96, new Color(0f, 0f, 0f, 0.55f), Color.White, 3f), 950, 1800, 96, 96).gameObject;
        _countdown = AdUi.Label(_countdownDisc.transform, "Seconds", "", 0, 0, 96, 96, 44, Color.White, bold: true);

        if (Kind == AdKind.AppOpen)
        {
            _closeButton = AdUi.Pill(root, "BtnClose", "Continue to app", 240, 30, 600, 100, new Color(0f, 0f, 0f, 0.7f), 44).gameObject;
        }
        else
        {
            var close = AdUi.Picture(root, "BtnClose", AdUi.Art.Value.Circle(96, Color.White, new Color(0f, 0f, 0f, 0.25f), 3f), 950, 1800, 96, 96, takesTaps: true);
            AdUi.Picture(close.transform, "Icon", AdUi.Art.Value.Icon(IconKind.Close, 56, AdUi.Ink), 20, 20, 56, 56);
            var button = close.gameObject.AddComponent<Button>();
            button.targetGraphic = close;
            _closeButton = close.gameObject;
        }
        _closeButton.GetComponent<Button>()!.onClick.AddListener(Close);
        _closeButton.SetActive(false);

        if (Kind == AdKind.Rewarded)
        {
            var note = AdUi.Panel(root, "RewardNote", 190, 1690, 700, 84, new Color(0f, 0f, 0f, 0.6f), 42);
            _rewardNote = AdUi.Label(note.transform, "Label", "", 0, 0, 700, 84, 42, Color.White, bold: true);
        }
        var clickNote = AdUi.Panel(root, "ClickNote", 190, 860, 700, 80, new Color(0f, 0f, 0f, 0.7f), 40);
        AdUi.Label(clickNote.transform, "Label", "Opening the store page…", 0, 0, 700, 80, 38, Color.White);
        _clickNote = clickNote.gameObject;
        _clickNote.SetActive(false);
    }

    private void Clickable(GameObject target)
    {
        var button = target.AddComponent<Button>();
        button.pressedScale = 1f; // the whole screen: a press must not shrink it
        button.onClick.AddListener(Click);
    }

    protected override void Update()
    {
        if (IsClosed) return;
        // Real time: an ad keeps its pace whatever the game's time scale is.
        _elapsed += Time.unscaledDeltaTime;
        if (_noteLeft > 0 && (_noteLeft -= Time.unscaledDeltaTime) <= 0 && _clickNote.IsAlive()) _clickNote!.SetActive(false);
        if (Kind == AdKind.Rewarded && !Rewarded && _elapsed >= Seconds)
        {
            Rewarded = true;
            _onReward?.Invoke();
        }
        Refresh();
    }

    private void Refresh()
    {
        bool closable = _elapsed >= CloseAfter;
        if (_closeButton.IsAlive() && closable != _closeButton!.activeSelf) _closeButton.SetActive(closable);
        double left = Math.Max(0, (Kind == AdKind.Rewarded ? Seconds : CloseAfter) - _elapsed);
        bool counting = left > 0 && !(Kind != AdKind.AppOpen && closable);
        if (_countdownDisc.IsAlive()) _countdownDisc!.SetActive(counting);
        // The texts change once a second, not every frame.
        int shown = Rewarded ? -1 : (int)Math.Ceiling(left);
        if (shown == _shownSeconds) return;
        _shownSeconds = shown;
        string seconds = shown.ToString(CultureInfo.InvariantCulture);
        if (_countdown is not null && counting) _countdown.text = seconds;
        if (_rewardNote is not null) _rewardNote.text = Rewarded ? "Reward earned!" : $"Reward in {seconds} s";
    }

    private int _shownSeconds = int.MinValue;

    /// <summary>A click on the ad: the advertiser's store page would open.</summary>
    public void Click()
    {
        if (IsClosed) return;
        if (_clickNote.IsAlive()) _clickNote!.SetActive(true);
        _noteLeft = ClickNoteSeconds;
        _onClick?.Invoke();
    }

    /// <summary>Closes the ad (the viewer's close, or the network taking it away); the close callback runs once.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        Destroy(gameObject);
        _onClose?.Invoke();
    }

    /// <summary>Takes the ad off the screen without a close callback (it failed, or the network took it back).</summary>
    public void Remove()
    {
        if (IsClosed) return;
        IsClosed = true;
        Destroy(gameObject);
    }

    /// <summary>Escape closes the ad once it may be closed; before that it is swallowed.</summary>
    public void Back()
    {
        if (CanClose) Close();
    }
}
