using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The game screen: a bar across the top with home, replay, tutorial and settings buttons over the loop bar,
/// the stage's keys and their help card (F1), and the record button in the middle with the recording's display
/// and dialogs (<see cref="RecordingTemplate"/>).
/// </summary>
internal static class GamePanelTemplate
{
    public static GamePanel Build(SpriteFactory art)
    {
        var bar = Themes.Art.StageLayout.TopBar; // the stage's backdrop paints nothing under it
        var root = Rect(null, "GamePanel", bar.x, bar.y, bar.width, bar.height);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = group.blocksRaycasts = false;
        var panel = root.gameObject.AddComponent<GamePanel>();
        panel.canvasGroup = group;
        var bg = root.gameObject.AddComponent<Image>();
        bg.sprite = art.Panel(96, 96, new PanelStyle { Fill = UiKit.Plum, FillBottom = UiKit.Night, CornerRadius = 0 });
        bg.type = ImageType.Sliced;
        panel._imgBg = bg;
        panel._btnBackHome = TopButton(art, root, "BtnBackHome", 30, IconKind.Home);
        panel._btnReplay = TopButton(art, root, "BtnReplay", 190, IconKind.Replay);
        panel._btnTutorial = TopButton(art, root, "BtnTutorial", 730, IconKind.Pointer);
        panel._btnSettings = TopButton(art, root, "BtnSettings", 890, IconKind.Settings);
        var barBack = Rect(root, "LoopBarBack", 30, 15, 1020, 28).gameObject.AddComponent<Image>();
        barBack.sprite = art.Panel(96, 28, new PanelStyle { Fill = Color.Black.WithAlpha(0.3f), CornerRadius = 14, Outline = UiKit.Cream.WithAlpha(0.35f), OutlineWidth = 2 });
        barBack.type = ImageType.Sliced;
        var fill = Rect(root, "LoopBar", 30, 15, 1020, 28).gameObject.AddComponent<Image>();
        fill.sprite = art.Panel(1020, 28, new PanelStyle { Fill = UiKit.Sun, FillBottom = UiKit.Orange, CornerRadius = 14 });
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        panel._imgFillLoop = fill;
        panel._objKeyHelp = KeyHelpCard.Build(art, root);
        root.gameObject.AddComponent<StageKeys>().gamePanel = panel;
        RecordingTemplate.Build(art, root); // last: its dialogs cover the bar's buttons
        return panel;
    }

    private static Button TopButton(SpriteFactory art, RectTransform parent, string name, float x, IconKind kind)
    {
        var button = UiKit.RoundButton(art, parent, name, x, 60, 150, kind);
        Effects.Decor.PressScale(button);
        return button;
    }
}
