using Loopfolk.Content;
using Loopfolk.Content.Scenes;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Loopfolk.Services.Network;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Content;

/// <summary>
/// The whole game on the headless host: the real scenes and panels, with the small development stage in every
/// theme's place so a stage is quick to build. Screens are reached the way a player reaches them, by clicking
/// named objects.
/// </summary>
internal sealed class JourneyRig : IDisposable
{
    public const string Intro = "PanelCanvas/PanelIntoManage/Pages/";
    public const string Demo = "PanelCanvas/PanelDemoManage/";
    public const string Home = "PanelCanvas/HomePanel/";
    public const string GameScreen = "PanelCanvas/GamePanel/";
    public const string Settings = "PanelCanvas/SettingPanel/AreaSetting/";
    public const string Tutorial = "PanelCanvas/PanelTutInGamePlay/";
    public const string MyBeats = "PanelCanvas/PanelListMyBeat/";
    public const string Rating = "PanelCanvas/PanelRatings/Card/";
    public const string NoInternet = "PanelCanvas/PanelNoInternet/Card/";

    public JourneyRig(bool firstStart = false, Action<HeadlessHost>? beforeScene = null)
    {
        Host = new HeadlessHost();
        ContentRegistry.RegisterAll(Host.Context, developmentTheme: true);
        beforeScene?.Invoke(Host); // services the scene's components find when they start (an ad network, say)
        if (!firstStart) PanelIntoManage.IsIntroDone = true;
        // The stage's tray starts unlocked, as for a player who has done the first-play tutorials.
        UserData.IsDoneTutorial = true;
        foreach (var key in new[] { ThemeManager.KeyTutorialModeDauDai, ThemeManager.KeyTutorialModeTentraGame, ThemeManager.KeyTutorialMode3D })
            PlayerPrefs.SetInt(key, 1);
        Network = new FixedReachability();
        Reachability.Install(Host.Context, Network);
        Host.Context.Scenes.LoadSceneAsync(GameScene.Name);
        Until(() => FindObjectOfType<GameManager>() is not null, "the main scene");
        Host.StepSeconds(firstStart ? 3 : 0.5); // the first screen fades in; the intro's hints fly in one after another
    }

    public HeadlessHost Host { get; }

    /// <summary>The network state the game sees; online until a test says otherwise.</summary>
    public FixedReachability Network { get; }

    public ThemeManager? Stage => GameManager.CurrentThemes;

    public static T? FindObjectOfType<T>() where T : class => EngineObject.FindObjectOfType<T>();

    public static T Panel<T>() where T : TorviPanel => TorviPanel.GetPanel<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name}.");

    /// <summary>The panels open now, by type name, in a stable order.</summary>
    public static string OpenPanels()
        => string.Join(",", PanelTypes.Where(t => EngineObject.FindObjectsOfType<TorviPanel>().Any(p => p.GetType() == t && p.IsOpen)).Select(t => t.Name));

    private static readonly Type[] PanelTypes = [.. Loopfolk.Content.Panels.PanelTemplates.Types];

    public void Click(string path, double thenSeconds = 0.6)
    {
        var target = UiQuery.Find(path) ?? throw new InvalidOperationException($"No active object at {path}.");
        Host.Tap(((RectTransform)target.transform).WorldRect.center);
        Host.StepSeconds(thenSeconds);
    }

    public void Escape(double thenSeconds = 0.6)
    {
        Host.PressKey(InputKey.Escape);
        Host.StepSeconds(thenSeconds);
    }

    /// <summary>Steps until <paramref name="condition"/> holds (a minute of game time at most).</summary>
    public void Until(Func<bool> condition, string what)
    {
        for (int i = 0; i < 3600 && !condition(); i++) Host.Step();
        if (!condition()) throw new InvalidOperationException($"Waited in vain for {what}.");
    }

    public void PlayFromHome(int theme = 1)
    {
        Click(Home + "Theme" + theme);
        Until(() => Stage is not null, "the stage");
        Host.StepSeconds(0.6);
    }

    /// <summary>Drops the stage's first sound on its first character.</summary>
    public void PlaceASound()
    {
        var stage = Stage!;
        var icon = (RectTransform)stage.soundButtonUIs[0].transform;
        var slot = stage.slots[0].rectSlot!;
        Host.Drag(icon.WorldRect.center, slot.WorldRect.center, 8);
        Host.StepSeconds(0.5);
    }

    /// <summary>Presses record on the stage, lets about <paramref name="seconds"/> of the count pass and presses again.</summary>
    public void Record(double seconds)
    {
        Click(GameScreen + "BtnRecord", 0.5);
        Host.StepSeconds(seconds);
        Click(GameScreen + "BtnRecord", 1);
    }

    /// <summary>From a stage with a sound: records 25 s, saves it as <paramref name="name"/> and lands on the list.</summary>
    public void SaveABeat(string name = "My first beat")
    {
        Record(25);
        Click(GameScreen + "MessageRecord/BtnSave", 1);
        Host.TypeText(name);
        Click(GameScreen + "MessSetName/BtnSave", 1);
        // Exports of the tests go to a folder of the test, never to the user's music folder.
        Panel<Loopfolk.Game.Recording.PanelListMyBeat>().exportFolder = Path.Combine(Host.DataDir, "Music");
    }

    /// <summary>The voices of the sounds placed on the stage.</summary>
    public IEnumerable<AudioSource> StageVoices()
        => Stage?.slots.Select(s => s.CurrentSound?.audioSource).OfType<AudioSource>() ?? [];

    public void Dispose() => Host.Dispose();
}
