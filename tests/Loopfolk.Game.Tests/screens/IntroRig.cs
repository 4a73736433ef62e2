using System.Numerics;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Tests.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Screens;

/// <summary>
/// The intro, the sound demo and the home screen as tiny templates on the headless host, under one canvas,
/// with a sound manager whose button sound is a long quiet tone (so a test can see that it played).
/// <code>
/// intro   page 0: Topic0 (300, 1000), Topic1 (700, 1000), BtnContinue (540, 300), BtnLetGo (540, 150)
///         page 1: Prefer0 (540, 1200), Prefer1 (540, 1000), BtnPreferDescirp (540, 800)
///         page 2: Born0 (540, 1200), BtnPreferBorn (540, 1000)
/// demo    Sound0..Sound3 at (150 + 250 i, 400); BtnMixBeat (540, 1500); beat i is a constant 0.01 × 2^i
/// </code>
/// Every piece that flies moves over 0.2 s (the hints and the topic area scale over 0.2 s); BtnPreferDescirp
/// also scales, over 0.1 s.
/// </summary>
internal sealed class IntroRig : IDisposable
{
    public const int Pages = 3;
    public const int SoundButtons = 4;
    public const float FlySeconds = 0.2f;

    public static readonly Vector2 Topic0 = new(300, 1000), Topic1 = new(700, 1000), Continue = new(540, 300), LetGo = new(540, 150);
    public static readonly Vector2 Prefer0 = new(540, 1200), Prefer1 = new(540, 1000), PreferDescirp = new(540, 800);
    public static readonly Vector2 MixBeat = new(540, 1500);
    public static Vector2 Sound(int i) => new(150 + 250 * i, 400);
    public static float BeatLevel(int i) => 0.01f * (1 << i);

    private readonly Transform _canvas;

    /// <param name="mixBeatEffects">How the mix-beat button flies: "move", "scale" or "both".</param>
    public IntroRig(string mixBeatEffects = "move", bool capture = false)
    {
        Host = new HeadlessHost();
        var audio = Host.Audio;
        if (capture) audio.AddTap(Capture);
        _canvas = GameObject.Create<RectTransform>("PanelCanvas").AddComponent<Canvas>().transform;
        TorviPanel.parent = _canvas;
        Host.Context.Resources.Register("SoundManager", new Prefab<SoundManager>("SoundManager", BuildSoundManager));
        Host.Context.Resources.Register("Panels/PanelIntoManage", new Prefab<PanelIntoManage>("PanelIntoManage", BuildIntro));
        Host.Context.Resources.Register("Panels/PanelDemoManage", new Prefab<PanelDemoManage>("PanelDemoManage", () => BuildDemo(mixBeatEffects)));
        Host.Context.Resources.Register("Panels/HomePanel", new Prefab<HomePanel>("HomePanel", BuildHome));
        new GameObject("BackNavigator").AddComponent<BackNavigator>();
        Home = TorviPanel.GetPanel<HomePanel>()!;
        HomeFades = new FadeWatch(Host, Home);
    }

    public HeadlessHost Host { get; }
    public CaptureTap Capture { get; } = new();
    public HomePanel Home { get; }

    /// <summary>How often the home screen has started to fade in.</summary>
    public FadeWatch HomeFades { get; }

    public Sprite OpenSprite { get; } = Sprite.Whole(Texture.White, "open");

    /// <summary>Shows the intro as the game manager does on a first start and runs its first frame.</summary>
    public PanelIntoManage ShowIntro()
    {
        var intro = TorviPanel.GetPanel<PanelIntoManage>()!;
        intro.Show();
        Host.Step();
        return intro;
    }

    /// <summary>Shows the demo on its own and waits for its fade-in, after which it takes taps.</summary>
    public PanelDemoManage ShowDemo()
    {
        var demo = TorviPanel.GetPanel<PanelDemoManage>()!;
        DemoShownAt = Host.Time.realtimeSinceStartupAsDouble;
        demo.Show();
        Host.StepSeconds(0.2);
        return demo;
    }

    /// <summary>The real time at which <see cref="ShowDemo"/> showed the demo.</summary>
    public double DemoShownAt { get; private set; }

    public SoundManager Sounds => SoundManager.Instance;

    /// <summary>True when a voice of the effect pool sounds, that is, a button sound is playing.</summary>
    public bool ButtonSoundPlays => Sounds.audioSourceSounds.Any(v => v.isPlaying);

    public void StopButtonSounds()
    {
        foreach (var voice in Sounds.audioSourceSounds) voice.Stop();
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    private SoundManager BuildSoundManager()
    {
        var go = new GameObject("SoundManager");
        var manager = go.AddComponent<SoundManager>();
        manager.audioSourceMusic = new GameObject("Music", go.transform).AddComponent<AudioSource>();
        for (int i = 0; i < 2; i++) manager.audioSourceSounds.Add(new GameObject($"Sfx{i}", go.transform).AddComponent<AudioSource>());
        manager.sfxButtonUI = Constant("click", 0.001f, 10f);
        return manager;
    }

    private PanelIntoManage BuildIntro()
    {
        var root = Root("PanelIntoManage", out var group);
        var intro = root.gameObject.AddComponent<PanelIntoManage>();
        intro.canvasGroup = group;
        intro._spriteOpen = OpenSprite;
        for (int p = 0; p < Pages; p++)
        {
            var page = Box(root, $"Page{p}", new Vector2(540 + p * 1080, 960), new Vector2(1080, 1920), image: false);
            page.pivot = Vector2.Zero;
            page.anchoredPosition = new Vector2(p * 1080, 0);
            intro._lstStep.Add(page);
        }
        var page0 = intro._lstStep[0];
        foreach (var (name, at) in new[] { ("Topic0", Topic0), ("Topic1", Topic1) })
        {
            var rect = Box(page0, name, at, new Vector2(200, 200));
            rect.gameObject.AddComponent<Button>();
            var topic = rect.gameObject.AddComponent<BtnTopicPanelInto>();
            for (int m = 0; m < 3; m++)
            {
                var mark = Box(rect, $"Mark{m}", new Vector2(100, 100), new Vector2(50, 50), image: false).gameObject;
                mark.SetActive(m == 0);
                topic._lstGbLike.Add(mark);
            }
            intro._lstBtnStepContinue.Add(topic);
        }
        intro._btnContinue = Flying(page0, "BtnContinue", Continue, active: true);
        intro._btnContinue.interactable = false;
        intro._btnLetGo = Plain(page0, "BtnLetGo", LetGo);
        intro._tapOnce = Popping(page0, "TapOnce", new Vector2(0, 100));
        intro._tapTwo = Popping(page0, "TapTwo", new Vector2(0, -100));
        intro._areaBtn = Popping(page0, "AreaBtn", new Vector2(0, 0), active: true);
        intro._areaBtn.transform.localScale = Vector3.Zero;

        var page1 = intro._lstStep[1];
        intro._lstbtnPreferDescirp = [Flying(page1, "Prefer0", Prefer0, active: false), Flying(page1, "Prefer1", Prefer1, active: false)];
        intro._btnPreferDescirp = Flying(page1, "BtnPreferDescirp", PreferDescirp, active: true);
        var both = intro._btnPreferDescirp.GetComponent<HieuUngChuyenMan>()!;
        both.isScale = true; // and so its exit completes twice, after 0.1 s and after 0.2 s
        both.TimeToPerformEffectsScale = FlySeconds / 2;

        var page2 = intro._lstStep[2];
        intro._lstBtnBorn = [Plain(page2, "Born0", Prefer0)];
        intro._btnPreferBorn = Plain(page2, "BtnPreferBorn", Prefer1);
        return intro;
    }

    private PanelDemoManage BuildDemo(string mixBeatEffects)
    {
        var root = Root("PanelDemoManage", out var group);
        var demo = root.gameObject.AddComponent<PanelDemoManage>();
        demo.canvasGroup = group;
        demo._gbMidArea = Box(root, "MidArea", new Vector2(540, 1100), new Vector2(800, 600), image: false);
        demo._fx1 = Box(root, "Fx1", new Vector2(100, 1100), new Vector2(100, 100), image: false);
        demo._fx2 = Box(root, "Fx2", new Vector2(980, 1100), new Vector2(100, 100), image: false);
        var voices = new GameObject("Voices", root);
        for (int i = 0; i < SoundButtons; i++)
        {
            demo._listeBtn.Add(Plain(root, $"Sound{i}", Sound(i)));
            var character = Box(demo._gbMidArea, $"Character{i}", new Vector2(400, 300), new Vector2(200, 400)).gameObject;
            character.SetActive(false);
            demo._listBopli.Add(character);
            demo.demoBeats.Add(Constant($"beat{i}", BeatLevel(i), 4f));
            demo._audioSources.Add(new GameObject($"Voice{i}", voices.transform).AddComponent<AudioSource>());
        }
        var mix = Box(root, "BtnMixBeat", MixBeat, new Vector2(400, 120));
        demo._btnPlayAllBeats = mix.gameObject.AddComponent<Button>();
        var fly = mix.gameObject.AddComponent<HieuUngChuyenMan>();
        fly.isMoving = mixBeatEffects is "move" or "both";
        fly.isScale = mixBeatEffects is "scale" or "both";
        fly.onScreenPosition = MixBeat;
        fly.offScreenPosition = new Vector2(MixBeat.X, -300);
        fly.TimeToPerformEffects = 0.3f;
        fly.TimeToPerformEffectsScale = 0.2f;
        fly.EndScale = Vector3.One;
        return demo;
    }

    private static HomePanel BuildHome()
    {
        var root = Root("HomePanel", out var group);
        var home = root.gameObject.AddComponent<HomePanel>();
        home.canvasGroup = group;
        return home;
    }

    private static RectTransform Root(string name, out CanvasGroup group)
    {
        var root = Box(null, name, new Vector2(540, 960), new Vector2(1080, 1920), image: false);
        group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = group.blocksRaycasts = false;
        return root;
    }

    /// <summary>A rectangle centred at <paramref name="centre"/> of its parent (anchored at the parent's bottom-left), with an image that takes taps.</summary>
    private static RectTransform Box(Transform? parent, string name, Vector2 centre, Vector2 size, bool image = true)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f);
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        if (image) rt.gameObject.AddComponent<Image>();
        return rt;
    }

    private static Button Plain(Transform parent, string name, Vector2 at) => Box(parent, name, at, new Vector2(200, 100)).gameObject.AddComponent<Button>();

    /// <summary>A button that slides up from below the screen to <paramref name="at"/>, over <see cref="FlySeconds"/>; it starts off screen.</summary>
    private static Button Flying(Transform parent, string name, Vector2 at, bool active)
    {
        var button = Plain(parent, name, at);
        var fly = button.gameObject.AddComponent<HieuUngChuyenMan>();
        fly.isMoving = true;
        fly.onScreenPosition = at;
        fly.offScreenPosition = new Vector2(at.X, -300);
        fly.TimeToPerformEffects = FlySeconds;
        ((RectTransform)button.transform).anchoredPosition = fly.offScreenPosition;
        button.gameObject.SetActive(active);
        return button;
    }

    /// <summary>A piece centred on its page that pops from nothing over <see cref="FlySeconds"/>.</summary>
    private static HieuUngChuyenMan Popping(Transform parent, string name, Vector2 fromCentre, bool active = false)
    {
        var rt = Box(parent, name, new Vector2(540, 960) + fromCentre, new Vector2(600, 100), image: false);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.anchoredPosition = fromCentre;
        var pop = rt.gameObject.AddComponent<HieuUngChuyenMan>();
        pop.isScale = true;
        pop.TimeToPerformEffectsScale = FlySeconds;
        rt.gameObject.SetActive(active);
        return pop;
    }

    private static AudioClip Constant(string name, float level, float seconds)
    {
        int frames = (int)(seconds * 48_000);
        return AudioClip.Create(name, frames, 1, 48_000, Enumerable.Repeat(level, frames).ToArray());
    }
}
