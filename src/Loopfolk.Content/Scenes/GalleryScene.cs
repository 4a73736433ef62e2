/*
 * Builds a one-screen showcase of the UI widgets and the template of its pop-up. Register hands
 * the engine two factories that share one sprite factory: Build for the scene, BuildPanel for the
 * panel. Build lays the widgets out on a 1080 by 1920 canvas through the Make helpers, Section and
 * Label, then attaches the GalleryDirector that runs the show. Object names are part of the
 * contract, since the director finds the pop-up's close button by its path.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Rendering.Fonts;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using SkiaSharp;
using Torvi.Runtime;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Scenes;

/// <summary>
/// The widget gallery scene ("gallery"): every UI widget on one screen, drawn with the sprite factory's
/// art and named so scripts can reach them, plus a pop-up panel, a screen transition and an animated button.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    private static readonly Color Ink = new(0.12f, 0.13f, 0.2f);
    private static readonly Color Accent = Color.FromHex("#FF8A3D");
    private static readonly Color Teal = Color.FromHex("#2EC4B6");
    private static readonly Color Violet = Color.FromHex("#7B61FF");

    /// <summary>Registers the scene and the gallery pop-up's template ("Panels/GalleryPanel").</summary>
    public static void Register(EngineContext context)
    {
        // Captured by both lambdas below, so the scene and the pop-up draw from the same art
        // source whichever is built first.
        var art = new SpriteFactory(name: "gallery");
        context.Scenes.Register(new SceneDefinition(Name, _ => Build(art)));
        // The key comes from nameof, so renaming the class also changes the path the template is
        // registered under.
        context.Resources.Register("Panels/" + nameof(GalleryPanel), new Prefab<GalleryPanel>(nameof(GalleryPanel), () => BuildPanel(art)));
    }

    /// <summary>
    /// Positions are fixed numbers with y measured from the bottom, so resizing one section does
    /// not push the others along. Siblings are made back to front: the background comes first, and
    /// the faint circle behind the radial fill comes before the fill.
    /// </summary>
    private static void Build(SpriteFactory art)
    {
        // The rectangle comes first: a canvas made inside the scene build only swaps its transform when it
        // wakes, after the build, and children or a panel parent taken before that would hang off the old one.
        var canvas = GameObject.Create<RectTransform>("Canvas").AddComponent<Canvas>();
        var root = canvas.transform;
        // This is static state, so each build has to point it at its own canvas; otherwise it
        // would still hold the transform of an earlier build.
        TorviPanel.parent = root;

        var bg = Rect(root, "Background", 0, 0, 1080, 1920).gameObject.AddComponent<Image>();
        // A small gradient stretched over the whole canvas; with no corner radius or outline, the
        // uneven stretch has nothing to distort.
        bg.sprite = art.Panel(64, 256, new PanelStyle { Fill = Color.FromHex("#1D2340"), FillBottom = Color.FromHex("#3A2E5C"), CornerRadius = 0 });
        bg.raycastTarget = false;

        // Heading, sliding in from above with a bounce and fading in.
        var headingRect = Rect(root, "Heading", 60, 1750, 960, 130);
        var headingImage = headingRect.gameObject.AddComponent<Image>();
        headingImage.sprite = art.Panel(96, 96, new PanelStyle { Fill = Violet, CornerRadius = 32, Outline = Color.White.WithAlpha(0.5f), OutlineWidth = 4 });
        headingImage.type = ImageType.Sliced;
        var title = Label(headingRect, "Title", "Widget gallery", 960, 130, 68, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        title.shadowOffset = new Vector2(3, -4);
        var heading = headingRect.gameObject.AddComponent<HieuUngChuyenMan>();
        heading.isMoving = heading.IsNhun = heading.isFaded = true;
        heading.onScreenPosition = headingRect.anchoredPosition;
        // The heading rests at y 1750 and starts 400 higher, at 2150, clear of the 1920-high
        // canvas. An offset below 170 would leave its lower edge in view before the entrance.
        heading.offScreenPosition = headingRect.anchoredPosition + new Vector2(0, 400);
        heading.ParameterNhun = 0.98f;
        heading.TimeToPerformEffects = 0.6f;
        // The box and its caption are separate graphics with their own colours, so the effect is
        // given both.
        heading.targetImage = headingImage;
        heading._txtColor = title;

        // Images: simple icon, sliced panel, radial fill, raw texture.
        Section(root, "ImagesCaption", "Images", 1660);
        var icon = Rect(root, "ImgSimple", 60, 1390, 200, 200).gameObject.AddComponent<Image>();
        icon.sprite = art.Icon(IconKind.Heart, 200, Accent);
        var sliced = Rect(root, "ImgSliced", 290, 1410, 330, 160).gameObject.AddComponent<Image>();
        sliced.sprite = art.Panel(96, 96, new PanelStyle { Fill = Teal, CornerRadius = 36, Outline = Color.White, OutlineWidth = 5 });
        // Slicing stretches only the middle of the 96 by 96 art, so the rounded corners keep their
        // shape at 330 by 160.
        sliced.type = ImageType.Sliced;
        Label(sliced.transform, "Label", "Sliced", 330, 160, 44, TextAnchor.MiddleCenter);
        var ring = Rect(root, "ImgRadialBack", 650, 1390, 200, 200).gameObject.AddComponent<Image>();
        ring.sprite = art.Circle(200, Color.White.WithAlpha(0.15f));
        var radial = Rect(root, "ImgRadial", 650, 1390, 200, 200).gameObject.AddComponent<Image>();
        radial.sprite = art.Circle(200, Accent);
        radial.type = ImageType.Filled;
        radial.fillMethod = FillMethod.Radial360;
        // 0.7 of a full turn is 252 degrees; the remaining 108 let the faint circle in the same
        // rectangle show through.
        radial.fillAmount = 0.7f;
        var raw = Rect(root, "RawImage", 880, 1390, 140, 200).gameObject.AddComponent<RawImage>();
        // The 70 by 100 texture is shown at 140 by 200, exactly double, so the stripes keep their
        // proportions. DrawStripes paints to this size with fixed numbers, so change the two
        // together.
        raw.texture = SpriteFactory.DrawTexture(70, 100, DrawStripes, "stripes");

        // Text with outline and shadow.
        var outlined = Label(Rect(root, "TextRow", 60, 1270, 960, 100), "TxtOutline", "Outlined", 460, 100, 64, TextAnchor.MiddleLeft);
        outlined.color = Color.Yellow;
        outlined.outlineWidth = 4;
        outlined.outlineColor = Ink;
        // The parent of the first label is TextRow, so both labels share one row. This one is then
        // moved to x 500, where its 460 width ends on the row's right edge at 960.
        var shadowed = Label(outlined.transform.parent!, "TxtShadow", "Shadowed", 460, 100, 64, TextAnchor.MiddleRight);
        ((RectTransform)shadowed.transform).anchoredPosition = new Vector2(500, 0);
        shadowed.shadowOffset = new Vector2(5, -6);
        shadowed.shadowColor = Color.Black.WithAlpha(0.7f);

        // Buttons: normal, disabled, and the animated one.
        Section(root, "ButtonsCaption", "Buttons", 1240);
        MakeButton(art, root, "BtnNormal", "Play", 60, 1040, 300, Accent);
        MakeButton(art, root, "BtnDisabled", "Disabled", 390, 1040, 300, Color.Gray).interactable = false;
        var bounce = MakeButton(art, root, "BtnBounce", "Bounce", 720, 1040, 300, Teal);
        // A pressed scale of 1 leaves the size alone, so scaling on this object is left to the
        // TorviButton added below.
        bounce.pressedScale = 1f;
        bounce.enabled = false; // the animated button takes the clicks
        var torvi = bounce.gameObject.AddComponent<TorviButton>();
        // The status and info arrays are parallel, both indexed by TypeAnimation, so an animation
        // needs its flag and its TweenInfo set at the same index. The loop pair describes the idle
        // pulse, which swings up to 1.06 and back.
        torvi.loopButtonStatus[(int)TypeAnimation.Scale] = true;
        torvi.loopButtonInfo[(int)TypeAnimation.Scale] = new TweenInfo { duration = 1.6f, endValueV2 = new Vector2(1.06f, 1.06f), ease = Ease.InOutSine, loopType = LoopType.Yoyo };
        torvi.animatedButtonStatus[(int)TypeAnimation.Scale] = true;
        // The animated pair describes the press: a shrink to 0.88 and a z rotation of 8, both over
        // 0.2 seconds so they finish together. Scale takes its end value from endValueV2, Rotate
        // from endValueV3.
        torvi.animatedButtonInfo[(int)TypeAnimation.Scale] = new TweenInfo { duration = 0.2f, endValueV2 = new Vector2(0.88f, 0.88f) };
        torvi.animatedButtonStatus[(int)TypeAnimation.Rotate] = true;
        torvi.animatedButtonInfo[(int)TypeAnimation.Rotate] = new TweenInfo { duration = 0.2f, endValueV3 = new Vector3(0, 0, 8) };

        // Slider and input field.
        Section(root, "InputsCaption", "Slider and input", 1010);
        MakeSlider(art, root, 60, 860, 960);
        MakeInput(art, root, 60, 725, 960, 110);

        // Scroll view of a list (vertical layout), horizontal layout, grid layout, half-opacity group.
        Section(root, "LayoutCaption", "Scroll list, layouts, group alpha", 710);
        MakeList(art, root, 60, 200, 460, 440);
        MakeRow(art, root, 560, 540, 460, 100);
        MakeGrid(art, root, 560, 310, 460, 220);

        var half = Rect(root, "HalfGroup", 560, 200, 460, 96);
        // The group's alpha multiplies into its children, so the back and the label are both drawn
        // at half opacity without changing their own colours.
        half.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var halfBg = Rect(half, "Back", 0, 0, 460, 96).gameObject.AddComponent<Image>();
        halfBg.sprite = art.Panel(96, 96, new PanelStyle { Fill = Color.White, CornerRadius = 30 });
        halfBg.type = ImageType.Sliced;
        Label(half, "Label", "Half opacity", 460, 96, 44, TextAnchor.MiddleCenter).color = Ink;

        // The pop-up: opened on a timer and by this button.
        var open = MakeButton(art, root, "BtnOpenPanel", "Open panel", 240, 40, 600, Violet);

        // Added last because it needs the heading and button made above; its Start reads both
        // fields, and skips whichever is null.
        var director = canvas.gameObject.AddComponent<GalleryDirector>();
        director.heading = heading;
        director.openButton = open;
    }

    /// <summary>
    /// Makes the pop-up without a parent, since it is a template and not part of the scene being
    /// built, and leaves it hidden until something shows it.
    /// </summary>
    private static GalleryPanel BuildPanel(SpriteFactory art)
    {
        var rt = Rect(null, "GalleryPanel", 0, 0, 1080, 1920);
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        // With alpha at 0 the panel is invisible, and these flags stop it from swallowing clicks
        // meant for the widgets beneath it.
        group.interactable = group.blocksRaycasts = false;
        var dim = Rect(rt, "Dim", 0, 0, 1080, 1920).gameObject.AddComponent<Image>();
        dim.color = Color.Black.WithAlpha(0.45f);

        var card = Rect(rt, "Card", 140, 660, 800, 600);
        card.pivot = new Vector2(0.5f);
        // Moving the pivot to the centre would shift the card by half its size, so the position is
        // moved by the same half: 140 + 400 and 660 + 300 give (540, 960), the middle of the
        // canvas. The card then scales about that point.
        card.anchoredPosition += new Vector2(400, 300);
        var cardImage = card.gameObject.AddComponent<Image>();
        cardImage.sprite = art.Panel(160, 160, new PanelStyle { Fill = Color.White, FillBottom = Color.FromHex("#E8E6F5"), CornerRadius = 48, ShadowBlur = 24, ShadowOffset = new Vector2(0, -8) });
        cardImage.type = ImageType.Sliced;
        var title = Label(card, "Title", "A panel", 800, 120, 64, TextAnchor.MiddleCenter);
        ((RectTransform)title.transform).anchoredPosition = new Vector2(0, 420);
        title.color = Ink;
        title.fontStyle = FontStyle.Bold;
        var body = Label(card, "Body", "It fades in, pops from 80% to full size and fades out when closed.", 680, 200, 44, TextAnchor.MiddleCenter);
        ((RectTransform)body.transform).anchoredPosition = new Vector2(60, 230);
        body.color = Ink;
        // GalleryDirector.Open looks this button up as "Card/BtnClose" and adds the listener
        // there; renaming either object would leave the button doing nothing, without an error.
        MakeButton(art, card, "BtnClose", "Close", 250, 60, 300, Accent);

        var panel = rt.gameObject.AddComponent<GalleryPanel>();
        // The group covers the dim layer and the card, while contentTrans is the card alone, so
        // scaling the content leaves the dim layer at full size.
        panel.canvasGroup = group;
        panel.contentTrans = card;
        return panel;
    }

    /// <summary>
    /// Makes a captioned button 130 high whose lower left corner is at (x, y), and returns it so
    /// the caller can adjust it. No click listener is added here.
    /// </summary>
    private static Button MakeButton(SpriteFactory art, Transform parent, string name, string caption, float x, float y, float width, Color color)
    {
        var image = Rect(parent, name, x, y, width, 130).gameObject.AddComponent<Image>();
        image.sprite = art.Button(160, 130, color, outline: Color.White.WithAlpha(0.9f), outlineWidth: 4);
        // The art is 160 by 130 and the button is as tall as the art, so slicing only has to
        // stretch the width.
        image.type = ImageType.Sliced;
        // At 118 high and raised by 12, the caption box ends at the button's top edge, which
        // centres the text 6 above the middle of the face.
        var label = Label(image.transform, "Label", caption, width, 118, 48, TextAnchor.MiddleCenter);
        ((RectTransform)label.transform).anchoredPosition = new Vector2(0, 12);
        label.fontStyle = FontStyle.Bold;
        label.shadowOffset = new Vector2(0, -3);
        label.raycastTarget = false;
        // Centred pivot, so press and idle scales grow from the middle.
        var rt = (RectTransform)image.transform;
        rt.pivot = new Vector2(0.5f);
        // Makes up for the pivot change, 65 being half the height: a 300-wide button asked for at
        // (60, 1040) gets position (210, 1105) and covers the same area as before.
        rt.anchoredPosition += new Vector2(width / 2, 65);
        return image.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Builds the slider from a track, a fill inside it and a handle in its own area, then wires
    /// them to the Slider on the outer rectangle.
    /// </summary>
    private static void MakeSlider(SpriteFactory art, Transform parent, float x, float y, float width)
    {
        var rt = Rect(parent, "Slider", x, y, width, 70);
        var track = Rect(rt, "Track", 20, 20, width - 40, 30).gameObject.AddComponent<Image>();
        track.sprite = art.Panel(64, 30, new PanelStyle { Fill = Color.White.WithAlpha(0.25f), CornerRadius = 15 });
        track.type = ImageType.Sliced;
        var fill = Rect(track.transform, "Fill", 0, 0, 0, 0); // the slider sets its anchors to the value
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = art.Panel(64, 30, new PanelStyle { Fill = Teal, CornerRadius = 15 });
        fillImage.type = ImageType.Sliced;
        fillImage.raycastTarget = false;
        // Has the track's left edge and width, 20 and 920 for a 960-wide slider, so the handle's
        // centre lines up with the end of the fill.
        var area = Rect(rt, "HandleArea", 20, 0, width - 40, 70);
        var handle = Rect(area, "Handle", 0, 0, 70, 0); // the slider stretches it over the area's height
        handle.pivot = new Vector2(0.5f);
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.sprite = art.Circle(70, Color.White, Ink, 3);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImage;
        slider.value = 0.6f;
    }

    private static void MakeInput(SpriteFactory art, Transform parent, float x, float y, float width, float height)
    {
        var rt = Rect(parent, "InputName", x, y, width, height);
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = art.Panel(96, 96, new PanelStyle { Fill = Color.White, CornerRadius = 28, Outline = Violet, OutlineWidth = 4 });
        back.type = ImageType.Sliced;
        // The box is 60 narrower than the field and starts 30 in, which leaves equal margins on
        // both sides.
        var text = Label(rt, "Text", "", width - 60, height, 46, TextAnchor.MiddleLeft);
        ((RectTransform)text.transform).anchoredPosition = new Vector2(30, 0);
        text.color = Ink;
        // Same box, size and alignment as the text, so typed characters appear exactly where the
        // hint stood.
        var placeholder = Label(rt, "Placeholder", "Type a beat name…", width - 60, height, 46, TextAnchor.MiddleLeft);
        ((RectTransform)placeholder.transform).anchoredPosition = new Vector2(30, 0);
        placeholder.color = Ink.WithAlpha(0.45f);
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        field.characterLimit = 24;
    }

    /// <summary>
    /// Builds a scrolling list: the viewport clips, the content grows with its items, and the
    /// ScrollRect moves the content inside the viewport.
    /// </summary>
    private static void MakeList(SpriteFactory art, Transform parent, float x, float y, float width, float height)
    {
        var rt = Rect(parent, "ScrollList", x, y, width, height);
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = art.Panel(96, 96, new PanelStyle { Fill = Color.Black.WithAlpha(0.3f), CornerRadius = 28 });
        back.type = ImageType.Sliced;
        var viewport = Rect(rt, "Viewport", 16, 16, width - 32, height - 32);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect(viewport, "Content", 0, 0, width - 32, height - 32);
        // Anchored across the viewport's top edge with a top pivot, the content keeps the
        // viewport's width (a sizeDelta x of 0) and grows downward, so the first item starts at
        // the top.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0, height);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 12;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        // Takes the content's height from the layout: ten items of 86 and nine gaps of 12 make
        // 968, well over the 408-high viewport, so there is something to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        string[] names = ["Drums", "Bass", "Chords", "Melody", "Voice", "Effects", "Claps", "Strings", "Synth", "Bells"];
        for (int i = 0; i < names.Length; i++)
        {
            var item = Rect(content, "Item" + i, 0, 0, width - 32, 86);
            var itemImage = item.gameObject.AddComponent<Image>();
            itemImage.sprite = art.Panel(96, 86, new PanelStyle { Fill = i % 2 == 0 ? Violet : Teal, CornerRadius = 22 });
            itemImage.type = ImageType.Sliced;
            // Tells the layout group the row height; it matches the item's rectangle and art, so
            // change all three together.
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = 86;
            var note = Rect(item, "Icon", 16, 13, 60, 60).gameObject.AddComponent<Image>();
            note.sprite = art.Icon(IconKind.MusicNote, 60, Color.White);
            // The text starts at 96, 20 past the icon's right edge, and is 320 wide for a 460
            // list, ending 12 short of the 428-wide item.
            var label = Label(item, "Label", $"{i + 1}. {names[i]}", width - 140, 86, 42, TextAnchor.MiddleLeft);
            ((RectTransform)label.transform).anchoredPosition = new Vector2(96, 0);
        }
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
    }

    private static void MakeRow(SpriteFactory art, Transform parent, float x, float y, float width, float height)
    {
        var rt = Rect(parent, "Row", x, y, width, height);
        var layout = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Four chips of 100 and three gaps of 14 take 442 of the 460 width; a fifth chip would not
        // fit.
        layout.spacing = 14;
        layout.childAlignment = TextAnchor.MiddleCenter;
        IconKind[] icons = [IconKind.Play, IconKind.Pause, IconKind.Record, IconKind.Settings];
        foreach (var kind in icons)
        {
            var chip = Rect(rt, "Chip" + kind, 0, 0, 100, 100).gameObject.AddComponent<Image>();
            chip.sprite = art.Circle(100, Accent, Color.White, 4);
            var glyph = Rect(chip.transform, "Icon", 20, 20, 60, 60).gameObject.AddComponent<Image>();
            glyph.sprite = art.Icon(kind, 60, Color.White);
        }
    }

    private static void MakeGrid(SpriteFactory art, Transform parent, float x, float y, float width, float height)
    {
        var rt = Rect(parent, "Grid", x, y, width, height);
        var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(20, 20);
        grid.constraint = GridConstraint.FixedColumnCount;
        // Four cells of 100 with three gaps of 20 fill the 460 width exactly. Seven icons make
        // rows of four and three, and two rows with one gap fill the 220 height, so an eighth icon
        // still fits but a ninth does not.
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.MiddleCenter;
        IconKind[] icons = [IconKind.Home, IconKind.Heart, IconKind.Check, IconKind.Lock, IconKind.SpeakerOn, IconKind.Microphone, IconKind.Trash];
        foreach (var kind in icons)
        {
            var cell = Rect(rt, "Cell" + kind, 0, 0, 100, 100).gameObject.AddComponent<Image>();
            cell.sprite = art.Panel(100, 100, new PanelStyle { Fill = Color.White.WithAlpha(0.18f), CornerRadius = 24 });
            // An inset of 18 centres the 64 glyph in the 100 cell.
            var glyph = Rect(cell.transform, "Icon", 18, 18, 64, 64).gameObject.AddComponent<Image>();
            glyph.sprite = art.Icon(kind, 64, Color.White);
        }
    }

    /// <summary>
    /// Places a caption by its top edge: a top of 1660 gives a band 56 high from 1604 to 1660, so
    /// callers pass a value just above the widgets it heads.
    /// </summary>
    private static void Section(Transform parent, string name, string caption, float top)
    {
        var label = Label(Rect(parent, name, 60, top - 56, 960, 56), "Label", caption.ToUpperInvariant(), 960, 56, 38, TextAnchor.MiddleLeft);
        label.color = Color.White.WithAlpha(0.7f);
        label.fontStyle = FontStyle.Bold;
    }

    private static void DrawStripes(SKCanvas canvas)
    {
        var colors = new[] { new SKColor(0xFF, 0x8A, 0x3D), new SKColor(0x2E, 0xC4, 0xB6), new SKColor(0x7B, 0x61, 0xFF), new SKColor(0xFF, 0xD1, 0x66) };
        // Ten stripes of 10 fill the texture's height of 100; the four colours repeat, so stripe 4
        // takes the first one again.
        for (int i = 0; i < 10; i++)
        {
            using var paint = new SKPaint { Color = colors[i % colors.Length] };
            canvas.DrawRect(0, i * 10, 70, 10, paint);
        }
    }

    /// <summary>
    /// Puts a white text box at its parent's origin; callers wanting it elsewhere move
    /// anchoredPosition afterwards. Raycasts are off so that a click on a caption reaches the
    /// widget under it.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, float width, float height, float size, TextAnchor alignment)
    {
        var label = Rect(parent, name, 0, 0, width, height).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = Color.White;
        label.raycastTarget = false;
        return label;
    }
}
