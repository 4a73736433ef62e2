/*
 * Builds the saved-beats screen as a tree of rectangles and hands its live pieces to a
 * PanelListMyBeat through that component's fields; playing, exporting and deleting are not handled
 * here. Build lays the siblings from back to front, draws the shared sprites once and stores a
 * Prefab whose factory calls Row, so rows made later reuse those sprites. Positions count from the
 * parent's bottom-left corner with y going up, except where anchors or pivot are set anew.
 */
using System.Numerics;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Stage;
using SkiaSharp;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The list of saved beats, full screen: a back button and the heading across the top, a tall card with
/// the scrolling rows, and a line under it that says where an export went. With no beats saved the card
/// says so and tells how to make one. A row is a band with the theme's picture, the name, the length, the
/// waveform, and round play, export and delete buttons.
/// </summary>
internal static class MyBeatsPanelTemplate
{
    /// <summary>
    /// RowWidth is also the width of the list's view, so a row fills it from side to side. The x
    /// positions inside Row are plain numbers ending at 912, so a narrower row needs them moved
    /// too.
    /// </summary>
    public const float RowWidth = 920, RowHeight = 200;
    private const float ButtonSize = 96;

    public static PanelListMyBeat Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelListMyBeat", out var group);
        var panel = root.gameObject.AddComponent<PanelListMyBeat>();
        panel.canvasGroup = group;
        UiKit.Backdrop(art, root, "Backdrop", UiKit.Dusk, UiKit.Night);

        panel._btnBack = UiKit.RoundButton(art, root, "BtnBack", 40, 1730, 124, IconKind.ArrowLeft);
        Effects.Decor.PressScale(panel._btnBack);
        UiKit.Heading(root, "Title", "My beats", 190, 1722, 700, 140, 96);

        UiKit.Card(art, root, "ListCard", 60, 120, 960, 1540, UiKit.Plum, cornerRadius: 56, outline: UiKit.Dusk, outlineWidth: 6f, shadow: true);
        // Placed after the card and before the list, so it lies between the two. Unlike the
        // notice, it is left switched on here.
        panel._objEmptyState = EmptyState(art, root).gameObject;

        // The view sits 20 units inside the card all round: the card spans 60 to 1020 across and
        // 120 to 1660 up, the list 80 to 1000 and 140 to 1640. The mask cuts off rows scrolled
        // past that edge.
        var list = Rect(root, "List", 80, 140, RowWidth, 1500);
        list.gameObject.AddComponent<RectMask2D>();
        var content = Rect(list, "Content", 0, 0, RowWidth, 1500);
        // Pinned to the view's top edge with the pivot there too, so the list starts at the top
        // and grows downward. With the anchors stretched sideways, the 0 in sizeDelta means "as
        // wide as the view".
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0, 1500);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16;
        layout.padding = new RectOffset(0, 0, 4, 4);
        // The fitter replaces the starting height of 1500 with what the rows need. With rows 200
        // tall, n of them take 8 + 200n + 16(n - 1): six give 1288 and fit the view, seven give
        // 1504 and have to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = list;
        scroll.content = content;
        scroll.movementType = MovementType.Elastic;
        list.gameObject.AddComponent<Image>().color = Color.Clear; // the whole list takes the drag, gaps included
        panel._contentScrollView = content;

        panel._txtNotice = UiKit.Label(root, "Notice", "", 60, 14, 960, 100, 36, TextAnchor.MiddleCenter, UiKit.Cream);
        panel._txtNotice.gameObject.SetActive(false);

        var voice = new GameObject("BeatVoice", root).AddComponent<AudioSource>();
        voice.loop = false;
        panel.ListAudioSource = [voice];

        // Added in theme order, so a picture's index in the list is its theme's number; the
        // fallback stays apart from the list to keep that true.
        for (int i = 0; i < GameManager.ThemeCount; i++) panel._listeIconTheme.Add(ThemeCardPainter.Card(art, i));
        panel._fallbackIcon = FallbackIcon(art);
        var play = art.Icon(IconKind.Play, 58, Color.White);
        var pause = art.Icon(IconKind.Stop, 58, Color.White);
        var export = ExportIcon(art);
        var trash = art.Icon(IconKind.Trash, 58, Color.White);
        // Nothing is built yet: the factory runs when a row is asked for, and captures the four
        // sprites drawn above.
        panel._gbSoundMusic = new Prefab<GbSoundMusicBeat>("GbSoundMusicBeat", () => Row(art, play, pause, export, trash));
        return panel;
    }

    /// <summary>One row, made for each beat as the list is built.</summary>
    private static GbSoundMusicBeat Row(SpriteFactory art, Sprite play, Sprite pause, Sprite export, Sprite trash)
    {
        var rect = Rect(null, "GbSoundMusicBeat", 0, 0, RowWidth, RowHeight);
        var back = rect.gameObject.AddComponent<Image>();
        back.sprite = art.Panel(160, 160, new PanelStyle { Fill = UiKit.Dusk, FillBottom = UiKit.Plum, CornerRadius = 40, Outline = UiKit.Violet.WithAlpha(0.6f), OutlineWidth = 3 });
        back.type = ImageType.Sliced;
        // The band lets touches through to the list's clear image, so a drag that starts on a row
        // still scrolls.
        back.raycastTarget = false;
        var row = rect.gameObject.AddComponent<GbSoundMusicBeat>();

        var icon = Rect(rect, "IconTheme", 22, 20, 128, 160).gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        row._iconTheme = icon;

        var name = UiKit.Label(rect, "Name", "", 172, 112, 420, 70, 46, TextAnchor.MiddleLeft, UiKit.Cream, bold: true);
        // A long name first shrinks to stay in its 420 by 70 box, but not below the readable
        // minimum; what still doesn't fit is cut off.
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = UiKit.MinReadableFontSize;
        name.verticalOverflow = VerticalWrapMode.Truncate;
        row._txtNameSound = name;
        row._txtTimeSound = UiKit.Label(rect, "Length", "", 172, 70, 420, 46, 36, TextAnchor.MiddleLeft, UiKit.Cream.WithAlpha(0.8f));

        // The tint lies in the same rectangle as the waveform and is made first, so the bars draw
        // over it. Filled from the side, it covers fillAmount times 420 units: 0 shows nothing,
        // 0.5 would show 210.
        var fill = Rect(rect, "Progress", 172, 18, 420, 48).gameObject.AddComponent<Image>();
        fill.sprite = art.Panel(96, 48, new PanelStyle { Fill = UiKit.Teal.WithAlpha(0.35f), CornerRadius = 12 });
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        row._imageFill = fill;
        var wave = Rect(rect, "Waveform", 172, 18, 420, 48).gameObject.AddComponent<BarGraph>();
        wave.color = UiKit.Cream.WithAlpha(0.55f);
        wave.progressColor = UiKit.Sun;
        wave.raycastTarget = false;
        row._waveform = wave;

        // Spans 18 to 114 up the row, across the waveform and nearly all of the length label, so
        // it is meant to stand in their place; hidden at first.
        var missing = UiKit.Label(rect, "Missing", "Sound file missing", 172, 18, 420, 96, 36, TextAnchor.MiddleLeft, UiKit.Rose, bold: true);
        missing.gameObject.SetActive(false);
        row._objMissing = missing.gameObject;

        float y = (RowHeight - ButtonSize) / 2;
        // The three buttons start at 604, 710 and 816, each 96 wide with gaps of 10. Play alone
        // keeps its icon image, because the row gets two sprites to show in it; the other icons
        // stay as they are.
        row._btnPlayMusic = RowButton(art, rect, "BtnPlay", 604, y, UiKit.Teal, play, out row._imgPlayMusic);
        row._playSprite = play;
        row._pauseSprite = pause;
        row._btnExport = RowButton(art, rect, "BtnExport", 710, y, UiKit.Violet, export, out _);
        row._btnDeleteSound = RowButton(art, rect, "BtnDelete", 816, y, UiKit.Rose, trash, out _);
        return row;
    }

    private static Button RowButton(SpriteFactory art, RectTransform row, string name, float x, float y, Color color, Sprite icon, out Image iconImage)
    {
        var rect = Rect(row, name, x, y, ButtonSize, ButtonSize);
        var disc = rect.gameObject.AddComponent<Image>();
        disc.sprite = art.Circle((int)ButtonSize, color, Color.White, 3.5f);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = disc;
        // Centred on the disc: (96 - 58) / 2 = 19. It ignores touches, so the disc below, the
        // button's target, receives them.
        iconImage = Rect(rect, "Icon", 19, 19, 58, 58).gameObject.AddComponent<Image>();
        iconImage.sprite = icon;
        iconImage.raycastTarget = false;
        return button;
    }

    /// <summary>The picture of a beat whose theme the game does not know: a note on a disc.</summary>
    private static Sprite FallbackIcon(SpriteFactory art) => art.Get("beats:fallback-icon", 128, 160, c =>
    {
        // Drawn at 128 by 160 to match the row's icon box. The disc's radius of 60 plus half the
        // rim's stroke reaches 62 from the centre, which leaves 2 units free at each side.
        using var disc = new SKPaint { Color = new SKColor(0x7B, 0x61, 0xFF), IsAntialias = true };
        c.DrawCircle(64, 80, 60, disc);
        using var rim = new SKPaint { Color = SKColors.White, IsAntialias = true, IsStroke = true, StrokeWidth = 4 };
        c.DrawCircle(64, 80, 60, rim);
        using var note = new SKPaint { Color = new SKColor(0xFF, 0xD9, 0x3D), IsAntialias = true };
        c.DrawOval(52, 104, 16, 12, note);
        c.DrawRect(62, 52, 7, 52, note);
        c.DrawRect(62, 52, 26, 8, note);
    });

    /// <summary>An arrow going down into a tray: the beat goes out to a file.</summary>
    private static Sprite ExportIcon(SpriteFactory art) => art.Get("beats:export-icon", 58, 58, c =>
    {
        // Here y runs downward, so the arrow's tip at 37 is its lowest point and the tray's floor
        // lies below it at 51. Half the stroke, 3 units, spreads outside each line and still fits
        // the 58-unit square.
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, IsStroke = true, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        c.DrawLine(29, 6, 29, 36, paint);
        using var head = new SKPath();
        head.MoveTo(16, 24);
        head.LineTo(29, 37);
        head.LineTo(42, 24);
        c.DrawPath(head, paint);
        using var tray = new SKPath();
        tray.MoveTo(8, 36);
        tray.LineTo(8, 51);
        tray.LineTo(50, 51);
        tray.LineTo(50, 36);
        c.DrawPath(tray, paint);
    });

    /// <summary>The card's face with no beats: a note on a disc, a heading, a hint and the three steps to a beat.</summary>
    private static RectTransform EmptyState(SpriteFactory art, RectTransform root)
    {
        // Takes the same rectangle as the list card, so positions below count from the card's
        // corner. Disc and note share the centre (480, 1190): 350 + 130 and 415 + 65 across, 1060
        // + 130 and 1125 + 65 up.
        var empty = Rect(root, "EmptyState", 60, 120, 960, 1540);
        var disc = Rect(empty, "Disc", 350, 1060, 260, 260).gameObject.AddComponent<Image>();
        disc.sprite = art.Circle(260, UiKit.Dusk, UiKit.Sun, 8f);
        disc.raycastTarget = false;
        var note = Rect(empty, "Note", 415, 1125, 130, 130).gameObject.AddComponent<Image>();
        note.sprite = art.Icon(IconKind.MusicNote, 130, UiKit.Sun);
        note.raycastTarget = false;

        UiKit.Label(empty, "Heading", "No saved beats yet", 40, 910, 880, 110, 64, color: UiKit.Cream, bold: true);
        UiKit.Label(empty, "Hint", "Record a mix on a stage and it shows up here.", 80, 750, 800, 140, 44, color: UiKit.Cream.WithAlpha(0.85f));
        Step(art, empty, "Step1", 510, IconKind.Home, UiKit.Orange, "Pick a stage");
        Step(art, empty, "Step2", 360, IconKind.Pointer, UiKit.Violet, "Drop in some sounds");
        Step(art, empty, "Step3", 210, IconKind.Record, UiKit.Rose, "Tap record, then save");
        return empty;
    }

    /// <summary>One step of the how-to: a coloured disc with an icon, and what to do beside it.</summary>
    private static void Step(SpriteFactory art, RectTransform parent, string name, float y, IconKind icon, Color color, string text)
    {
        var row = Rect(parent, name, 120, y, 760, 120);
        var disc = Rect(row, "Disc", 0, 0, 120, 120).gameObject.AddComponent<Image>();
        disc.sprite = art.Circle(120, color, Color.White, 4f);
        disc.raycastTarget = false;
        var mark = Rect(row, "Icon", 26, 26, 68, 68).gameObject.AddComponent<Image>();
        mark.sprite = art.Icon(icon, 68, Color.White);
        mark.raycastTarget = false;
        UiKit.Label(row, "Label", text, 150, 0, 610, 120, 44, TextAnchor.MiddleLeft, UiKit.Cream, bold: true);
    }
}
