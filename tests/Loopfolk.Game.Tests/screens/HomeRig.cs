/*
 * Builds a small home screen with its neighbours and services on a headless host, so that tests
 * can tap at fixed positions and read the outcome. The constructor creates the host, then the
 * sound, canvases and game manager, registers a factory per panel, and only then fetches panels
 * and lets time run. Factories read the sprites and fill NativeView when they run, so the sprites
 * must exist before the first panel is fetched. Tests own the rig and must dispose it, which
 * disposes the host.
 */
using System.Numerics;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Player;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Loopfolk.Game.Tests.Runtime;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Screens;

/// <summary>
/// The home screen on the headless host with tiny templates: nine 200-unit cards in a 3 × 3 grid, a
/// settings button top right, a my-beats button at the bottom, one native view (and one empty entry), a
/// beat list with a back button top left, a small settings panel, a game screen, a game manager with nine
/// bare stages, a sound manager with two effect voices, and a record of every interstitial offer. It starts
/// as the game does, past the intro: the game manager shows the home screen at the first frame, and the
/// rig runs until that screen takes taps.
/// </summary>
internal sealed class HomeRig : IDisposable
{
    public const int Cards = 9;
    public static readonly Vector2 SettingsCentre = new(980f, 1820f);
    public static readonly Vector2 MyBeatsCentre = new(540f, 200f);
    public static readonly Vector2 BackCentre = new(100f, 1820f);

    private readonly SpriteFactory _art = new(name: "home-tests");

    public HomeRig(bool tutorialDone = false)
    {
        // The host comes first because everything after it, game objects and registered panels
        // alike, is created on it.
        Host = new HeadlessHost();
        UserData.IsDoneTutorial = tutorialDone;
        PanelIntoManage.IsIntroDone = true;
        Sound = MakeSoundManager();
        var panels = new GameObject("PanelCanvas").AddComponent<Canvas>();
        // Set before any panel is fetched, so that panels have a canvas to go under.
        TorviPanel.parent = panels.transform;
        new GameObject("BackNavigator").AddComponent<BackNavigator>();

        var stageCanvas = new GameObject("StageCanvas").AddComponent<Canvas>();
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.transSpawnTheme = stageCanvas.transform;
        for (int i = 0; i < Cards; i++)
        {
            // Declared inside the loop so that each factory captures its own name. The loop
            // variable is shared, and a factory run after the loop would read 9 from it.
            string name = $"Stage{i}";
            Manager.themes.Add(new Prefab<ThemeManager>(name, () => TestUi.FullRect(null, name).gameObject.AddComponent<ThemeManager>()));
        }

        // A sprite of its own per card lets tests tell by reference which picture a card shows.
        CardSprites = [.. Enumerable.Range(0, Cards).Select(i => Dot($"card{i}"))];
        UnlockSprites = [Dot("unlocked1"), Dot("unlocked2")];
        Register(BuildHome);
        Register(() => Panel<SettingPanel>(TestUi.Rect(null, "SettingPanel", new Vector2(540f, 500f), new Vector2(300f, 300f))));
        Register(BuildList);
        Register(() => Panel<GamePanel>(TestUi.Rect(null, "GamePanel", new Vector2(540f, 1850f), new Vector2(1080f, 140f))));

        // Subscribed before any frame runs, so no offer can come before the record starts.
        AdsManager.Ensure().AdUnitRequested += (placement, ignoreInterval) => AdRequests.Add((placement, ignoreInterval));
        Home = TorviPanel.GetPanel<HomePanel>()!;
        Game = TorviPanel.GetPanel<GamePanel>()!;
        // The first frame shows home and the rest lets it start taking taps. The pulse tests add
        // these 0.2 s to their own waits, so a change here shifts their expected scales.
        Host.StepSeconds(0.2);
    }

    public HeadlessHost Host { get; }
    public SoundManager Sound { get; }
    public GameManager Manager { get; }
    public HomePanel Home { get; }
    public GamePanel Game { get; }
    public List<Sprite> CardSprites { get; }
    public List<Sprite> UnlockSprites { get; }
    public List<(string Placement, bool IgnoreInterval)> AdRequests { get; } = [];
    public GameObject NativeView { get; private set; } = null!;

    /// <summary>
    /// Looked up at each read, unlike Home and Game, which the constructor fetches once and keeps.
    /// </summary>
    public PanelListMyBeat List => TorviPanel.GetPanel<PanelListMyBeat>()!;
    public SettingPanel Settings => TorviPanel.GetPanel<SettingPanel>()!;
    public AudioSource Music => Sound.audioSourceMusic!;
    /// <summary>
    /// Any voice will do, as a test need not know which of the two played the click.
    /// </summary>
    public bool ClickPlayed => Sound.audioSourceSounds.Any(v => v.isPlaying);

    /// <summary>
    /// Counts row by row from the top left, with y pointing up: card 0 is at (240, 1450), card 4 at
    /// (540, 1150) and card 8 at (840, 850). Cards are 200 wide and 300 apart, so a tap at a centre
    /// hits just one.
    /// </summary>
    public static Vector2 CardCentre(int i) => new(240f + i % 3 * 300f, 1450f - i / 3 * 300f);

    /// <summary>
    /// Reads x alone, which is enough as long as the pulse scales evenly.
    /// </summary>
    public float Scale(int card) => Home._listeBtnBopli[card].transform.localScale.X;

    /// <summary>The analytics reports of a theme choice so far.</summary>
    public List<string> ThemeChoices() =>
        [.. Host.Log.Entries.Where(e => e.Area == AnalyticsManager.Area && e.Message.Contains(HomePanel.EventSelectTheme)).Select(e => e.Message)];

    /// <summary>Adds the rating offer and a bare rating prompt (a full-screen panel with a close button at the settings' place).</summary>
    public void AddRatingOffer()
    {
        Register(() =>
        {
            var root = TestUi.FullRect(null, "PanelRatings");
            var panel = Panel<Loopfolk.Game.Engagement.PanelRatings>(root);
            root.gameObject.AddComponent<Image>();
            panel.btnClose = TestButton(root, "BtnClose", SettingsCentre);
            return panel;
        });
        new GameObject("RatingOffer").AddComponent<Loopfolk.Game.Engagement.RatingOffer>();
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    private HomePanel BuildHome()
    {
        var root = TestUi.FullRect(null, "HomePanel");
        var home = Panel<HomePanel>(root);
        for (int i = 0; i < Cards; i++)
        {
            var card = TestUi.Rect(root, $"Theme{i}", CardCentre(i), new Vector2(200f, 200f));
            var image = card.gameObject.AddComponent<Image>();
            image.sprite = CardSprites[i];
            var button = card.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            home._listeBtnBopli.Add(button);
        }
        home._btnSettings = TestButton(root, "BtnSettings", SettingsCentre);
        home._btnMyBeats = TestButton(root, "BtnMyBeats", MyBeatsCentre);
        home._lstUnLock = [.. UnlockSprites];
        NativeView = new GameObject("NativeAd", root);
        // Starts switched off, so that finding it active proves a show turned it on.
        NativeView.SetActive(false);
        // The null entry makes every show and hide go through an empty slot too, which must not
        // throw.
        home._gbNative = [NativeView, null];
        return home;
    }

    private PanelListMyBeat BuildList()
    {
        var root = TestUi.FullRect(null, "PanelListMyBeat");
        var list = Panel<PanelListMyBeat>(root);
        root.gameObject.AddComponent<Image>(); // full screen: it takes every tap while shown
        list._btnBack = TestButton(root, "BtnBack", BackCentre);
        return list;
    }

    /// <summary>
    /// Gives the root a canvas group that begins invisible and takes no input, as a panel not yet
    /// shown should, and hands it to the panel. T is also the component type added, so one call
    /// makes a complete bare panel.
    /// </summary>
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
        // The image gives the button an area that a tap can hit.
        rect.gameObject.AddComponent<Image>();
        return rect.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The type name serves as the resource key, for example Panels/HomePanel, so each panel type
    /// can have one template here. T is inferred from what the factory returns.
    /// </summary>
    private void Register<T>(Func<T> build) where T : TorviPanel
        => Host.Context.Resources.Register("Panels/" + typeof(T).Name, new Prefab<T>(typeof(T).Name, build));

    /// <summary>
    /// Nothing is drawn: the tests compare sprites by identity, not by pixels.
    /// </summary>
    private Sprite Dot(string key) => _art.Get(key, 4, 4, _ => { });

    private static SoundManager MakeSoundManager()
    {
        var go = new GameObject("SoundManager");
        var manager = go.AddComponent<SoundManager>();
        manager.audioSourceMusic = new GameObject("Music", go.transform).AddComponent<AudioSource>();
        manager.audioSourceMusic.loop = true;
        manager.bgMusic = [Clip("music", 2f)];
        // With two voices a second effect can sound while the first still plays.
        for (int i = 0; i < 2; i++) manager.audioSourceSounds.Add(new GameObject($"Sfx{i}", go.transform).AddComponent<AudioSource>());
        manager.sfxButtonUI = Clip("click", 0.2f);
        return manager;
    }

    /// <summary>
    /// Makes a mono clip of constant samples; at 48,000 frames a second the 0.2 s click has 9,600
    /// frames.
    /// </summary>
    private static AudioClip Clip(string name, float seconds)
    {
        int frames = (int)(seconds * 48_000);
        return AudioClip.Create(name, frames, 1, 48_000, Enumerable.Repeat(0.2f, frames).ToArray());
    }
}
