using System.Numerics;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Loopfolk.Game.Tests.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Screens;

/// <summary>
/// The tiny stage of <see cref="StageRig"/> with the screens around it: a sound manager whose clips are silent
/// (so the captured mix holds the loops alone), small templates for the settings, game, tutorial and home
/// panels placed in the rig's canvas, and the back navigator that turns Escape into a back request.
/// </summary>
/// <remarks>
/// The settings area rests at (240, 600), 600 × 800; its move takes <see cref="MoveSeconds"/> and its scale
/// <see cref="ScaleSeconds"/>, each only when switched on.
/// </remarks>
internal sealed class ScreenRig : IDisposable
{
    public const float MoveSeconds = 0.3f, ScaleSeconds = 0.5f;
    public static readonly Vector2 AreaRest = new(240f, 600f), AreaGone = new(240f, -900f);

    private readonly bool _move, _scale;

    public ScreenRig(bool move = true, bool scale = false)
    {
        _move = move;
        _scale = scale;
        Stage = new StageRig(configure: _ => StageBuilds++);
        Host = Stage.Host;
        Sound = MakeSoundManager();
        TorviPanel.parent = Stage.Canvas;
        var resources = Host.Context.Resources;
        resources.Register("Panels/SettingPanel", new Prefab<SettingPanel>("SettingPanel", BuildSettings));
        resources.Register("Panels/GamePanel", new Prefab<GamePanel>("GamePanel", BuildGamePanel));
        resources.Register("Panels/PanelTutInGamePlay", new Prefab<PanelTutInGamePlay>("PanelTutInGamePlay", BuildTutorial));
        resources.Register("Panels/HomePanel", new Prefab<HomePanel>("HomePanel", () => Root<HomePanel>("HomePanel")));
        new GameObject("BackNavigator").AddComponent<BackNavigator>();
        Host.Step();
    }

    public StageRig Stage { get; }
    public HeadlessHost Host { get; }
    public SoundManager Sound { get; }
    public AudioSource Music => Sound.audioSourceMusic!;

    /// <summary>How many stages the game manager has built.</summary>
    public int StageBuilds { get; private set; }

    public static Sprite OnSprite { get; } = Sprite.Whole(Texture.White, "on");
    public static Sprite OffSprite { get; } = Sprite.Whole(Texture.White, "off");

    public SettingPanel Settings => TorviPanel.GetPanel<SettingPanel>()!;
    public GamePanel Game => TorviPanel.GetPanel<GamePanel>()!;

    /// <summary>True when some voice of the effect pool plays (a button click).</summary>
    public bool Clicking => Sound.audioSourceSounds.Any(v => v.isPlaying);

    /// <summary>Plays the stage (the game screen shows) and places sound 0 on slot 0, which starts the clock.</summary>
    public void PlayWithASound()
    {
        Stage.Play();
        Stage.DragIcon(0, StageRig.SlotCentre(0));
        Host.StepSeconds(0.6); // past the music's half-second fade-out as the game screen shows
    }

    /// <summary>Lets the current click end, so that the next one can be told apart.</summary>
    public void LetClicksEnd() => Host.StepSeconds(0.3);

    /// <summary>Taps the middle of an element where it is now.</summary>
    public void Tap(Component element) => Host.Tap(((RectTransform)element.transform).WorldRect.center);

    public void Dispose()
    {
        Stage.Dispose();
    }

    private SoundManager MakeSoundManager()
    {
        using (Host.Context.DeferLifecycle())
        {
            var go = new GameObject("SoundManager");
            var manager = go.AddComponent<SoundManager>();
            manager.audioSourceMusic = new GameObject("Music", go.transform).AddComponent<AudioSource>();
            manager.audioSourceMusic.loop = true;
            manager.bgMusic = [Silence("music", 4f)];
            for (int i = 0; i < 3; i++)
                manager.audioSourceSounds.Add(new GameObject($"Sfx{i}", go.transform).AddComponent<AudioSource>());
            manager.sfxButtonUI = Silence("click", 0.2f);
            return manager;
        }
    }

    private static AudioClip Silence(string name, float seconds)
        => AudioClip.Create(name, (int)(seconds * 48_000), 1, 48_000, new float[(int)(seconds * 48_000)]);

    /// <summary>A hidden full-screen panel root with its canvas group and a shade that takes every tap below it.</summary>
    private static T Root<T>(string name) where T : TorviPanel, new()
    {
        var root = StageRig.Rect(null, name, 0, 0, 1080, 1920);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = group.blocksRaycasts = false;
        root.gameObject.AddComponent<Image>();
        var panel = root.gameObject.AddComponent<T>();
        panel.canvasGroup = group;
        return panel;
    }

    private static Button Button(Transform parent, string name, float x, float y, out Image image)
    {
        var rect = StageRig.Rect(parent, name, x, y, 200, 100);
        image = rect.gameObject.AddComponent<Image>();
        return rect.gameObject.AddComponent<Button>();
    }

    private SettingPanel BuildSettings()
    {
        var panel = Root<SettingPanel>("SettingPanel");
        var area = StageRig.Rect(panel.transform, "Area", AreaRest.X, AreaRest.Y, 600, 800);
        var fx = area.gameObject.AddComponent<HieuUngChuyenMan>();
        fx.isMoving = _move;
        fx.isScale = _scale;
        fx.onScreenPosition = AreaRest;
        fx.offScreenPosition = AreaGone;
        fx.TimeToPerformEffects = MoveSeconds;
        fx.TimeToPerformEffectsScale = ScaleSeconds;
        fx.StartScale = Vector3.Zero;
        fx.EndScale = Vector3.One;
        panel._fxAreaSetting = fx;

        var switches = StageRig.Rect(area, "Switches", 0, 0, 600, 800);
        panel._contanierSettings = switches.gameObject;
        panel._btnMusic = Button(switches, "BtnMusic", 200, 600, out panel._imgMusic);
        panel._btnSound = Button(switches, "BtnSound", 200, 450, out panel._imgSound);
        panel._btnVibration = Button(switches, "BtnVibration", 200, 300, out panel._imgVibration);
        (panel._onMusic, panel._offmusic) = (OnSprite, OffSprite);
        (panel._onSound, panel._offSound) = (OnSprite, OffSprite);
        (panel._onVibration, panel._offVibration) = (OnSprite, OffSprite);

        var buttons = StageRig.Rect(area, "Buttons", 0, 0, 600, 800);
        panel._containerBtnSettings = buttons;
        panel._btnExit = Button(buttons, "BtnExit", 200, 80, out _);
        return panel;
    }

    /// <summary>A bar across the top (the rest of the screen lets taps through to the stage), as the game screen is.</summary>
    private static GamePanel BuildGamePanel()
    {
        var root = StageRig.Rect(null, "GamePanel", 0, 1700, 1080, 220);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = group.blocksRaycasts = false;
        var panel = root.gameObject.AddComponent<GamePanel>();
        panel.canvasGroup = group;
        panel._btnBackHome = Button(root, "BtnBackHome", 0, 60, out _);
        panel._btnReplay = Button(root, "BtnReplay", 220, 60, out _);
        panel._btnTutorial = Button(root, "BtnTutorial", 640, 60, out _);
        panel._btnSettings = Button(root, "BtnSettings", 860, 60, out _);
        root.gameObject.AddComponent<MixSoundManager>()._btnRecord = Button(root, "BtnRecord", 440, 60, out _);
        panel._objKeyHelp = StageRig.Rect(root, "KeyHelp", 100, -500, 800, 480).gameObject;
        panel._objKeyHelp.SetActive(false);
        root.gameObject.AddComponent<StageKeys>();
        return panel;
    }

    private static PanelTutInGamePlay BuildTutorial()
    {
        var panel = Root<PanelTutInGamePlay>("PanelTutInGamePlay");
        panel._btnClose = Button(panel.transform, "BtnClose", 440, 300, out _);
        return panel;
    }
}
