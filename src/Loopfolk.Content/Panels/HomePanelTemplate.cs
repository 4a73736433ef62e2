using System.Numerics;
using Loopfolk.Content.Effects;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using SkiaSharp;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The home screen: the game's name on a plaque (with room around it for a row of marquee bulbs), the
/// settings button, nine theme cards in a 3 × 3 grid, the "My beats" button and the
/// native ad view beside it. The cards are direct children of the panel root, named Theme0 to Theme8, each
/// pivoted at its centre so it pulses in place.
/// </summary>
internal static class HomePanelTemplate
{
    private const float CardWidth = ThemeCardPainter.Width, CardHeight = ThemeCardPainter.Height;
    private const float GridLeft = 50f, GridBottom = 364f, ColumnStep = 335f, RowStep = 416f;

    /// <summary>
    /// Draws the screen's own pictures (the backdrop and every card, plain and unlocked) into
    /// <paramref name="art"/>; any thread. The scene calls it while it loads, so the build finds them drawn.
    /// </summary>
    public static void DrawArt(SpriteFactory art)
    {
        Backdrop(art);
        for (int i = 0; i < GameManager.ThemeCount; i++) ThemeCardPainter.Card(art, i);
        ThemeCardPainter.Card(art, 1, unlocked: true);
        ThemeCardPainter.Card(art, 2, unlocked: true);
    }

    public static HomePanel Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("HomePanel", out var group);
        var home = root.gameObject.AddComponent<HomePanel>();
        home.canvasGroup = group;

        var backdrop = Rect(root, "Backdrop", 0, 0, 1080, 1920).gameObject.AddComponent<Image>();
        backdrop.sprite = Backdrop(art);
        backdrop.raycastTarget = false;
        Decor.Clouds(art, root, speed: 35f, starts: [new(-900f, 520f), new(-250f, 760f), new(380f, 600f)], height: 150f);

        UiKit.Card(art, root, "TitlePlaque", 200, 1700, 680, 180, UiKit.Plum, cornerRadius: 60, outline: UiKit.Sun, outlineWidth: 7f,
            shadow: true, fillBottom: UiKit.Night);
        Decor.BulbMarquee(art, root, new Rect(184, 1684, 712, 212), bulbSize: 26f, board: false);
        UiKit.Heading(root, "Title", "Loopfolk", 200, 1708, 680, 170, 118);
        UiKit.Label(root, "Subtitle", "Pick a stage and start mixing", 60, 1606, 960, 70, 44, color: UiKit.Cream.WithAlpha(0.85f));
        home._btnSettings = UiKit.RoundButton(art, root, "BtnSettings", 925, 1730, 124, IconKind.Settings);
        Decor.PressScale(home._btnSettings);

        for (int i = 0; i < GameManager.ThemeCount; i++)
        {
            float x = GridLeft + i % 3 * ColumnStep, y = GridBottom + (2 - i / 3) * RowStep;
            var card = Rect(root, $"Theme{i}", x + CardWidth / 2, y + CardHeight / 2, CardWidth, CardHeight);
            card.pivot = new Vector2(0.5f, 0.5f); // pulses about its centre
            var image = card.gameObject.AddComponent<Image>();
            image.sprite = ThemeCardPainter.Card(art, i);
            var button = card.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            home._listeBtnBopli.Add(button);

            var band = ThemeCardPainter.NameBand;
            var name = UiKit.Label(card, "Name", ThemeCardPainter.DisplayName(i), band.x + 6, band.y, band.width - 12, band.height, 38,
                color: UiKit.Cream, bold: true);
            name.lineSpacing = 0.92f;
        }
        home._lstUnLock = [ThemeCardPainter.Card(art, 1, unlocked: true), ThemeCardPainter.Card(art, 2, unlocked: true)];

        // "My beats" and the native ad share the row under the cards; the strip below them stays free for the banner.
        home._btnMyBeats = UiKit.PillButton(art, root, "BtnMyBeats", "My beats", 50, 206, 340, 128, UiKit.Teal, IconKind.MusicNote, 40);
        Decor.PressScale(home._btnMyBeats);
        home._gbNative.Add(Templates.AdTemplates.NativeBannerView(art, root, 410, 200, 620, 140));
        return home;
    }

    private static Sprite Backdrop(SpriteFactory art) => art.Get("home:backdrop", 270, 480, PaintBackdrop);

    /// <summary>
    /// The screen behind the cards at a quarter of the canvas (soft shapes only, so it scales up cleanly): a
    /// night-purple gradient, three stage spotlights from the top and a warm glow where the floor would be.
    /// </summary>
    private static void PaintBackdrop(SKCanvas c)
    {
        const float w = 270f, h = 480f;
        using (var sky = Ink.Vertical(new SKColor(0x4A, 0x3A, 0x7A), new SKColor(0x1B, 0x18, 0x36), 0, h)) c.DrawRect(0, 0, w, h, sky);
        for (int i = 0; i < 3; i++)
        {
            float x = w * (0.18f + i * 0.32f);
            using var beam = new SKPath();
            beam.MoveTo(x - 6, 0);
            beam.LineTo(x + 6, 0);
            beam.LineTo(x + 70 - i * 20, h);
            beam.LineTo(x - 50 - i * 20, h);
            beam.Close();
            using var light = Ink.Vertical(new SKColor(255, 236, 200, 40), new SKColor(255, 236, 200, 0), 0, h * 0.85f);
            c.DrawPath(beam, light);
        }
        Ink.Glow(c, w / 2, h * 0.2f, 150, new SKColor(0x7B, 0x61, 0xFF, 60));
        Ink.Glow(c, w / 2, h + 20, 190, new SKColor(0xFF, 0x8A, 0x3D, 70));
        using var dots = Ink.Fill(new SKColor(255, 248, 236, 70));
        var rng = new Random(42); // fixed: the same sky every run
        for (int i = 0; i < 40; i++) c.DrawCircle(rng.NextSingle() * w, rng.NextSingle() * h * 0.6f, 0.6f + rng.NextSingle() * 1.1f, dots);
    }
}
