using System.Numerics;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Engagement;
using Loopfolk.Game.Player;
using Loopfolk.Game.Tests.Runtime;
using Loopfolk.Services.Network;
using Loopfolk.Services.Review;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Engagement;

/// <summary>
/// The engagement panels on the headless host with tiny templates: a rating prompt (five 100-unit stars in a
/// row at y 1000, the rate button below them, close top right, a card as the swinging body), a no-internet
/// panel (OK and close buttons) and the plain no-internet pop-up, a sound manager with one silent click, and
/// a network state the test sets (online at first). Review answers come after <see cref="ReviewSeconds"/>.
/// </summary>
internal sealed class EngagementRig : IDisposable
{
    public const float ReviewSeconds = 0.2f;
    public static readonly Vector2 RateCentre = new(540f, 800f), CloseCentre = new(950f, 1300f);
    public static readonly Vector2 OkCentre = new(540f, 600f), NoticeCloseCentre = new(900f, 1500f);
    public static readonly Vector2 PopupOkCentre = new(540f, 400f);

    private readonly SpriteFactory _art = new(name: "engagement-tests");

    public EngagementRig()
    {
        Host = new HeadlessHost();
        MakeSoundManager();
        var panels = new GameObject("PanelCanvas").AddComponent<Canvas>();
        TorviPanel.parent = panels.transform;
        Gold = Dot("gold");
        Silver = Dot("silver");
        Register(BuildRatings);
        Register(BuildNotice);
        Network = new FixedReachability();
        Switch = Reachability.Install(Host.Context, Network);
        Popup = BuildPopup();
        TorviPanel.GetPanel<PanelNoInternet>(); // made with the scene, as the game does, so it watches from the first frame
        Review = ReviewStore.Of(Host.Context);
        Review.ResponseSeconds = ReviewSeconds;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public FixedReachability Network { get; }
    public ReachabilitySwitch Switch { get; }
    public ReviewStore Review { get; }
    public PopupInternetConnection Popup { get; }
    public Sprite Gold { get; }
    public Sprite Silver { get; }

    public PanelRatings Ratings => TorviPanel.GetPanel<PanelRatings>()!;
    public PanelNoInternet Notice => TorviPanel.GetPanel<PanelNoInternet>()!;

    public static Vector2 StarCentre(int i) => new(340f + i * 100f, 1000f);

    /// <summary>Which stars are lit, as a string of 'g' (gold) and 's' (silver), left to right.</summary>
    public string Stars() => string.Concat(Ratings.imgArray.Select(i => ReferenceEquals(i.sprite, Gold) ? 'g' : 's'));

    /// <summary>Shows the prompt and waits for its fade-in, so that it takes taps.</summary>
    public void ShowRatings(Action? onClose = null)
    {
        Ratings.Show(onClose);
        Host.StepSeconds(0.2);
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    private PanelRatings BuildRatings()
    {
        var root = TestUi.FullRect(null, "PanelRatings");
        var panel = Panel<PanelRatings>(root);
        root.gameObject.AddComponent<Image>(); // the dim: it takes every tap below the prompt
        var card = TestUi.Rect(root, "Card", new Vector2(540f, 960f), new Vector2(900f, 900f));
        panel._panel = card;
        panel.goldStar = Gold;
        panel.silverStar = Silver;
        for (int i = 0; i < 5; i++)
        {
            var star = TestUi.Rect(card, $"Star{i}", StarCentre(i) - new Vector2(90f, 510f), new Vector2(90f, 90f));
            var image = star.gameObject.AddComponent<Image>();
            image.sprite = Gold;
            var button = star.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            panel.btnArray.Add(button);
            panel.imgArray.Add(image);
        }
        panel.btnRate = TestButton(card, "BtnRate", RateCentre - new Vector2(90f, 510f));
        panel.btnClose = TestButton(card, "BtnClose", CloseCentre - new Vector2(90f, 510f));
        panel._reviewClient = card.gameObject.AddComponent<ReviewClient>();
        return panel;
    }

    private PanelNoInternet BuildNotice()
    {
        var root = TestUi.FullRect(null, "PanelNoInternet");
        var panel = Panel<PanelNoInternet>(root);
        root.gameObject.AddComponent<Image>();
        panel.btnOk = TestButton(root, "BtnOk", OkCentre);
        panel.btnClose = TestButton(root, "BtnClose", NoticeCloseCentre);
        return panel;
    }

    private static PopupInternetConnection BuildPopup()
    {
        using (EngineContext.Current.DeferLifecycle())
        {
            var canvas = new GameObject("PopupCanvas").AddComponent<Canvas>();
            canvas.sortingOrder = 20;
            var content = TestUi.FullRect(canvas.transform, "Content");
            content.gameObject.AddComponent<Image>();
            var popup = canvas.gameObject.AddComponent<PopupInternetConnection>();
            popup.contentGO = content.gameObject;
            popup.btnOk = TestButton(content, "BtnOk", PopupOkCentre);
            content.gameObject.SetActive(false);
            return popup;
        }
    }

    private static T Panel<T>(RectTransform root) where T : TorviPanel, new()
    {
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = group.blocksRaycasts = false;
        var panel = root.gameObject.AddComponent<T>();
        panel.canvasGroup = group;
        return panel;
    }

    private static Button TestButton(RectTransform parent, string name, Vector2 centre)
    {
        var rect = TestUi.Rect(parent, name, centre, new Vector2(120f, 120f));
        rect.gameObject.AddComponent<Image>();
        return rect.gameObject.AddComponent<Button>();
    }

    private void Register<T>(Func<T> build) where T : TorviPanel
        => Host.Context.Resources.Register("Panels/" + typeof(T).Name, new Prefab<T>(typeof(T).Name, build));

    private Sprite Dot(string key) => _art.Get(key, 4, 4, _ => { });

    private static void MakeSoundManager()
    {
        var go = new GameObject("SoundManager");
        var manager = go.AddComponent<SoundManager>();
        manager.audioSourceSounds.Add(new GameObject("Sfx", go.transform).AddComponent<AudioSource>());
        manager.sfxButtonUI = AudioClip.Create("click", 4800, 1, 48_000, new float[4800]);
    }
}
