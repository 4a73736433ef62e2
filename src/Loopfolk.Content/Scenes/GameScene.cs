using System.Numerics;
using Loopfolk.Content.Themes;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Rendering.Fonts;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Torvi.Runtime;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Scenes;

/// <summary>The main scene ("Game"): the game manager with its nine themes, the stage canvas and the panels above it.</summary>
public static class GameScene
{
    public const string Name = "Game";
    public const int ThemeCount = 9;

    /// <summary>Registers the scene with the nine themes, or with the small development theme in every place.</summary>
    public static void Register(EngineContext context, bool developmentTheme = false)
    {
        var art = new SpriteFactory(name: "game");
        context.Scenes.Register(new SceneDefinition(Name, _ => Build(art, developmentTheme)));
    }

    private static void Build(SpriteFactory art, bool developmentTheme)
    {
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = Color.FromHex("#33295C");
        if (!AdsManager.instance.IsAlive()) AdsManager.Ensure();
        if (RemoteConfigControl.instance is null || !RemoteConfigControl.instance.IsAlive())
            DontDestroyOnLoadHelper(new GameObject("RemoteConfig").AddComponent<RemoteConfigControl>());

        var stageCanvas = GameObject.Create<RectTransform>("StageCanvas").AddComponent<Canvas>();
        var panelsObject = GameObject.Create<RectTransform>("PanelCanvas");
        var panels = panelsObject.AddComponent<Canvas>();
        panels.sortingOrder = 10;
        TorviPanel.parent = panels.transform;

        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.transSpawnTheme = stageCanvas.transform;
        if (developmentTheme)
        {
            var theme = DevTheme.Template(art);
            for (int i = 0; i < ThemeCount; i++) manager.themes.Add(theme);
        }
        else
        {
            for (int i = 0; i < ThemeCount; i++) manager.themes.Add(ThemeStage.Template(i, art));
            // The theme played last is the likely next one: its sounds and art are made in the background.
            int last = Loopfolk.Engine.Storage.PlayerPrefs.GetInt(GameManager.KeyIdThemeCurent, 0);
            if (last is >= 0 and < ThemeCount) _ = ThemeStage.Prepare(last, art);
        }

        BuildGamePanel(art, panels.transform);
        var home = Rect(panels.transform, "HomePanel", 0, 0, 1080, 1920).gameObject.AddComponent<HomePanel>();
        var title = Rect(home.transform, "Title", 90, 1500, 900, 200).gameObject.AddComponent<Text>();
        title.text = "Loopfolk";
        title.fontSize = 150;
        title.fontStyle = FontStyle.Bold;
        title.alignment = TextAnchor.MiddleCenter;
        title.color = Color.White;
        for (int i = 0; i < ThemeCount; i++)
        {
            var rect = Rect(home.transform, $"Theme{i}", 90 + (i % 3) * 310, 1100 - (i / 3) * 300, 280, 260);
            rect.gameObject.AddComponent<Image>().sprite = art.Panel(280, 260, new PanelStyle { Fill = Color.FromHex("#FF8A3D"), CornerRadius = 40 });
            home.themeButtons.Add(rect.gameObject.AddComponent<Button>());
            var label = Rect(rect, "Label", 0, 0, 280, 260).gameObject.AddComponent<Text>();
            label.text = $"{i + 1}";
            label.fontSize = 110;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = Color.White;
            label.raycastTarget = false;
        }
        new GameObject("SettingPanel", panels.transform).AddComponent<SettingPanel>();
    }

    private static void DontDestroyOnLoadHelper(Component c) => EngineObject.DontDestroyOnLoad(c);

    private static void BuildGamePanel(SpriteFactory art, Transform parent)
    {
        var root = Rect(parent, "GamePanel", 0, 1700, 1080, 220);
        var panel = root.gameObject.AddComponent<GamePanel>();
        var bg = root.gameObject.AddComponent<Image>();
        bg.sprite = art.Panel(96, 96, new PanelStyle { Fill = Color.FromHex("#1B1836"), CornerRadius = 0 });
        bg.type = ImageType.Sliced;
        panel._imgBg = bg;
        panel._btnBackHome = TopButton(art, root, "BtnBackHome", 30, IconKind.Home);
        panel._btnReplay = TopButton(art, root, "BtnReplay", 190, IconKind.Replay);
        panel._btnTutorial = TopButton(art, root, "BtnTutorial", 730, IconKind.Pointer);
        panel._btnSettings = TopButton(art, root, "BtnSettings", 890, IconKind.Settings);
        var record = TopButton(art, root, "BtnRecord", 460, IconKind.Record);
        var mix = root.gameObject.AddComponent<MixSoundManager>();
        mix._btnRecord = record;
        var barBack = Rect(root, "LoopBarBack", 30, 15, 1020, 28).gameObject.AddComponent<Image>();
        barBack.sprite = art.Panel(96, 28, new PanelStyle { Fill = Color.White.WithAlpha(0.2f), CornerRadius = 14 });
        barBack.type = ImageType.Sliced;
        var fill = Rect(root, "LoopBar", 30, 15, 1020, 28).gameObject.AddComponent<Image>();
        fill.sprite = art.Panel(1020, 28, new PanelStyle { Fill = Color.FromHex("#FFD93D"), CornerRadius = 14 });
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        panel._imgFillLoop = fill;
    }

    private static Button TopButton(SpriteFactory art, RectTransform parent, string name, float x, IconKind kind)
    {
        var rect = Rect(parent, name, x, 60, 150, 150);
        rect.gameObject.AddComponent<Image>().sprite = art.Circle(150, Color.FromHex("#FF8A3D"), Color.White, 5);
        var button = rect.gameObject.AddComponent<Button>();
        var icon = Rect(rect, "Icon", 30, 30, 90, 90).gameObject.AddComponent<Image>();
        icon.sprite = art.Icon(kind, 90, Color.White);
        icon.raycastTarget = false;
        return button;
    }
}
