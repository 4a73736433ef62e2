using System.Numerics;
using Loopfolk.Content.Art;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using static Loopfolk.Content.Layout;
using static Loopfolk.Content.Panels.IntroPieces;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The intro questionnaire, three pages side by side under a clip:
/// <list type="number">
/// <item>"PageTopics": the heading, the two tap hints, six music topics with their hearts, the continue button
/// (grey until a topic is tapped) and a skip;</item>
/// <item>"PagePreferences": what brings the player here, four answers and "Rather not say", which fly in from
/// the right and lead to the sound demo;</item>
/// <item>"PageAge": an age question with its own answers, the last page, which no button leads to.</item>
/// </list>
/// </summary>
internal static class IntroPanelTemplate
{
    private const float PageHeight = 1920f;

    private static readonly (string Name, string Hint, PropKind Prop, Color Color)[] s_topics =
    [
        ("Beats", "Drums, claps", PropKind.Drum, UiKit.Orange),
        ("Bass", "Deep grooves", PropKind.Guitar, UiKit.Violet),
        ("Melodies", "Keys, tunes", PropKind.Keyboard, UiKit.Teal),
        ("Voices", "Sing along", PropKind.Mic, UiKit.Rose),
        ("Effects", "Zaps, sirens", PropKind.Megaphone, UiKit.Sun),
        ("DJ", "Scratch it", PropKind.Turntable, Color.FromHex("#4DA3FF")),
    ];

    private static readonly (string Text, PropKind Prop, Color Color)[] s_preferences =
    [
        ("I just want to have fun", PropKind.None, UiKit.Sun),
        ("I love making beats", PropKind.Drum, UiKit.Orange),
        ("I like to sing along", PropKind.Mic, UiKit.Rose),
        ("I'm learning music", PropKind.Keyboard, UiKit.Teal),
    ];

    private static readonly string[] s_ages = ["Under 13", "13 to 17", "18 to 24", "25 or older"];

    public static PanelIntoManage Build(SpriteFactory art)
    {
        DemoPanelTemplate.PrepareBeats(); // the demo's loops are ready by the time the player gets there
        var root = UiKit.PanelRoot("PanelIntoManage", out var group);
        var panel = root.gameObject.AddComponent<PanelIntoManage>();
        panel.canvasGroup = group;
        UiKit.Backdrop(art, root, "Background", UiKit.Plum, UiKit.Night);
        Sprinkle(art, root, seed: 7);

        var pages = Rect(root, "Pages", 0, 0, 1080, PageHeight);
        pages.gameObject.AddComponent<RectMask2D>(); // pages waiting beside the screen stay out of sight
        string[] names = ["PageTopics", "PagePreferences", "PageAge"];
        for (int i = 0; i < names.Length; i++) panel._lstStep.Add(Rect(pages, names[i], i * PanelIntoManage.PageWidth, 0, 1080, PageHeight));

        BuildTopics(art, panel, panel._lstStep[0]);
        BuildPreferences(art, panel, panel._lstStep[1]);
        BuildAge(art, panel, panel._lstStep[2]);
        return panel;
    }

    private static void BuildTopics(SpriteFactory art, PanelIntoManage panel, RectTransform page)
    {
        var heading = UiKit.Heading(page, "Heading", "Tell us what you like", 40, 1790, 1000, 110, 76);
        panel._txtTellUsWhat = heading.gameObject.AddComponent<HieuUngChuyenMan>();

        // The hints first pop up in the middle of the empty page, then move up above the topics.
        panel._tapOnce = Hint(art, page, "TapOnce", "Tap once if you like it", 1, new Vector2(0, 150));
        panel._tapTwo = Hint(art, page, "TapTwo", "Tap twice if you love it", 2, new Vector2(0, 10));

        var area = Centred(page, "Topics", 540, 1040, 960, 920);
        panel._areaBtn = Pop(area, 0.45f);
        for (int i = 0; i < s_topics.Length; i++)
        {
            var card = Rect(area, $"Topic{i}", (i % 2) * 510, 640 - (i / 2) * 320, 450, 280);
            panel._lstBtnStepContinue.Add(Topic(art, card, s_topics[i]));
        }

        var proceed = Piece(page, "BtnContinue", BottomCentre, new Vector2(0, 420), 620, 140);
        var closed = art.Button(200, 140, Color.FromHex("#6E6794"), outline: Color.White.WithAlpha(0.55f), outlineWidth: 5f);
        var image = proceed.gameObject.AddComponent<Image>();
        image.sprite = closed;
        image.type = ImageType.Sliced;
        var button = proceed.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.interactable = false; // until a topic is tapped
        var label = UiKit.Label(proceed, "Label", "Continue", 0, 8, 620, 140, 58, color: Color.White, bold: true);
        label.shadowOffset = new Vector2(0f, -3f);
        label.shadowColor = new Color(0f, 0f, 0f, 0.35f);
        panel._btnContinue = button;
        panel._spriteOpen = art.Button(200, 140, UiKit.Orange, outline: Color.White, outlineWidth: 5f);
        Fly(proceed, new Vector2(0, -220), 0.55f, 1.1f);

        panel._btnLetGo = OutlinePill(art, Piece(page, "BtnLetGo", BottomCentre, new Vector2(0, 230), 560, 100), "Skip, let's play!", 42);
    }

    /// <summary>A hint row, anchored at the page's centre so it can move to its resting place above the topics.</summary>
    private static HieuUngChuyenMan Hint(SpriteFactory art, RectTransform page, string name, string text, int taps, Vector2 start)
    {
        var row = Piece(page, name, new Vector2(0.5f), start, 860, 100);
        var card = row.gameObject.AddComponent<Image>();
        card.sprite = art.Panel(160, 100, new PanelStyle { Fill = Color.White.WithAlpha(0.1f), CornerRadius = 50, Outline = UiKit.Cream.WithAlpha(0.35f), OutlineWidth = 3 });
        card.type = ImageType.Sliced;
        card.raycastTarget = false;
        Picture(row, "Hand", art.Get($"intro:tap{taps}", 110, 110, c => IntroArt.TapHint(c, 110, 110, taps)), 24, -8, 110, 110);
        UiKit.Label(row, "Label", text, 150, 0, 590, 100, 44, TextAnchor.MiddleLeft, UiKit.Cream, bold: true);
        var mark = taps == 1
            ? art.Get("intro:heart", 96, 96, c => IntroArt.Heart(c, 96, 96))
            : art.Get("intro:heart2", 120, 100, c => IntroArt.DoubleHeart(c, 120, 100));
        Picture(row, "Mark", mark, taps == 1 ? 748 : 730, taps == 1 ? 6 : 2, taps == 1 ? 88 : 112, taps == 1 ? 88 : 94);
        var pop = Pop(row, 0.35f);
        row.gameObject.SetActive(false); // the hint animation brings it
        return pop;
    }

    private static BtnTopicPanelInto Topic(SpriteFactory art, RectTransform card, (string Name, string Hint, PropKind Prop, Color Color) topic)
    {
        ChoiceCard(art, card, topic.Color);
        var behaviour = card.gameObject.AddComponent<BtnTopicPanelInto>();
        Picture(card, "Icon", Badge(art, topic.Color, topic.Prop, 140), 36, 70, 140, 140);
        UiKit.Label(card, "Name", topic.Name, 188, 120, 250, 76, 46, TextAnchor.MiddleLeft, UiKit.Cream, bold: true);
        UiKit.Label(card, "Hint", topic.Hint, 188, 70, 250, 54, 34, TextAnchor.MiddleLeft, UiKit.Cream.WithAlpha(0.75f));
        // The marks sit in the top-right corner, centred there so that each pops from its middle.
        var empty = Mark(card, "Mark0", art.Get("intro:heart0", 80, 80, c => IntroArt.EmptyHeart(c, 80, 80)), 68, 68);
        var like = Mark(card, "Mark1", art.Get("intro:heart", 96, 96, c => IntroArt.Heart(c, 96, 96)), 76, 76);
        var love = Mark(card, "Mark2", art.Get("intro:heart2", 120, 100, c => IntroArt.DoubleHeart(c, 120, 100)), 100, 84);
        like.SetActive(false);
        love.SetActive(false);
        behaviour._lstGbLike = [empty, like, love];
        return behaviour;
    }

    private static GameObject Mark(RectTransform card, string name, Sprite sprite, float width, float height)
    {
        var rect = Centred(card, name, 390, 222, width, height);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return rect.gameObject;
    }

    private static void BuildPreferences(SpriteFactory art, PanelIntoManage panel, RectTransform page)
    {
        UiKit.Heading(page, "Heading", "What brings you here?", 40, 1720, 1000, 110, 76);
        UiKit.Label(page, "Subheading", "Pick the one that fits you best", 40, 1640, 1000, 70, 44, color: UiKit.Cream.WithAlpha(0.8f));
        for (int i = 0; i < s_preferences.Length; i++)
        {
            var (text, prop, color) = s_preferences[i];
            var row = RowPiece(page, $"Prefer{i}", 1450 - i * 210, 900, 180);
            var button = ChoiceCard(art, row, color);
            Picture(row, "Icon", Badge(art, color, prop, 130), 40, 25, 130, 130);
            UiKit.Label(row, "Label", text, 200, 0, 670, 180, 48, TextAnchor.MiddleLeft, UiKit.Cream, bold: true);
            // From the right, one after the other although they start together: each takes a little longer.
            Fly(row, new Vector2(1700, 0), 0.42f + 0.05f * i, 0.93f, 0.7f);
            row.gameObject.SetActive(false);
            panel._lstbtnPreferDescirp.Add(button);
        }
        var quiet = RowPiece(page, "BtnPreferDescirp", 560, 520, 110);
        panel._btnPreferDescirp = OutlinePill(art, quiet, "Rather not say", 44);
        Fly(quiet, new Vector2(1700, 0), 0.65f, 0.93f, 0.7f); // the last one out: its exit opens the demo
        quiet.gameObject.SetActive(false);
        UiKit.Label(page, "Note", "Your answers are not saved anywhere", 40, 330, 1000, 60, 36, color: UiKit.Cream.WithAlpha(0.55f));
    }

    private static void BuildAge(SpriteFactory art, PanelIntoManage panel, RectTransform page)
    {
        var heading = UiKit.Heading(page, "Heading", "How old are you?", 40, 1720, 1000, 110, 76);
        panel._txtBorn = heading.gameObject.AddComponent<HieuUngChuyenMan>();
        UiKit.Label(page, "Subheading", "Nothing you pick here is saved", 40, 1640, 1000, 70, 44, color: UiKit.Cream.WithAlpha(0.8f));
        for (int i = 0; i < s_ages.Length; i++)
            panel._lstBtnBorn.Add(UiKit.PillButton(art, page, $"Born{i}", s_ages[i], 190, 1380 - i * 190, 700, 140, UiKit.Violet, fontSize: 52));
        panel._btnPreferBorn = OutlinePill(art, Rect(page, "BtnPreferBorn", 280, 560, 520, 110), "Rather not say", 44);
    }

    /// <summary>A row centred across the page at height <paramref name="cy"/>, anchored at that height so that it flies along x only.</summary>
    private static RectTransform RowPiece(RectTransform page, string name, float cy, float width, float height)
        => Piece(page, name, new Vector2(0f, cy / PageHeight), new Vector2(540, 0), width, height);
}
