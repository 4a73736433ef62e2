using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Rendering.Fonts;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using SkiaSharp;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The settings panel: a dim over the screen below and a card that slides up from below with a small bounce,
/// holding an orange "Settings" ribbon, one row per switch (music, sound, vibration: icon, label and a
/// pill switch) and a close button.
/// </summary>
internal static class SettingPanelTemplate
{
    public const float CardWidth = 880f, CardHeight = 960f;
    public const int SwitchWidth = 200, SwitchHeight = 90;

    /// <summary>
    /// Where the card rests: its bottom edge, above the medium rectangle the panel shows at its custom place
    /// (600 × 500 at the stand-in's density, its lower edge at 14 % of the height), so no switch is under the ad.
    /// </summary>
    private const float CardRestY = 800f;

    private static readonly Color SwitchOn = Color.FromHex("#2EC4B6");
    private static readonly Color SwitchOff = Color.FromHex("#26213F");

    public static SettingPanel Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("SettingPanel", out var group);
        var panel = root.gameObject.AddComponent<SettingPanel>();
        panel.canvasGroup = group;
        UiKit.Dim(root, 0.6f);

        // The area slides as one piece; it is anchored at the bottom centre so that the bounce, a multiple of
        // its resting position, overshoots straight up.
        var area = Rect(root, "AreaSetting", 0, CardRestY, CardWidth, CardHeight);
        area.anchorMin = area.anchorMax = new Vector2(0.5f, 0f);
        area.pivot = new Vector2(0.5f, 0f);
        area.anchoredPosition = new Vector2(0f, CardRestY);
        UiKit.Card(art, area, "Card", 0, 0, CardWidth, CardHeight, UiKit.Dusk, outline: UiKit.Cream, outlineWidth: 6f,
            shadow: true, fillBottom: UiKit.Plum);
        Ribbon(art, area);

        var fx = area.gameObject.AddComponent<HieuUngChuyenMan>();
        // One effect only: the exit waits for the transition's completion, which comes once per effect.
        fx.isMoving = true;
        fx.isScale = false;
        fx.onScreenPosition = new Vector2(0f, CardRestY);
        fx.offScreenPosition = new Vector2(0f, -CardHeight - 120f);
        fx.TimeToPerformEffects = 0.5f;
        fx.IsNhun = true;
        fx.ParameterNhun = 1.07f;
        fx.PercentTimeForNhun = 0.7f;
        panel._fxAreaSetting = fx;

        var switches = Rect(area, "Switches", 0, 0, CardWidth, CardHeight);
        panel._contanierSettings = switches.gameObject;
        panel._btnMusic = SwitchRow(art, switches, "BtnMusic", "Music", IconKind.MusicNote, UiKit.Orange, 670, out panel._imgMusic);
        panel._btnSound = SwitchRow(art, switches, "BtnSound", "Sound", IconKind.SpeakerOn, UiKit.Violet, 490, out panel._imgSound);
        panel._btnVibration = SwitchRow(art, switches, "BtnVibration", "Vibration", IconKind.Vibration, UiKit.Rose, 310, out panel._imgVibration);
        var on = Switch(art, true);
        var off = Switch(art, false);
        (panel._onMusic, panel._offmusic) = (on, off);
        (panel._onSound, panel._offSound) = (on, off);
        (panel._onVibration, panel._offVibration) = (on, off);

        var buttons = Rect(area, "Buttons", 0, 0, CardWidth, CardHeight);
        panel._containerBtnSettings = buttons;
        panel._btnExit = UiKit.PillButton(art, buttons, "BtnExit", "Close", (CardWidth - 420) / 2, 80, 420, 140, UiKit.Teal, IconKind.Close, 60);
        return panel;
    }

    /// <summary>The orange ribbon across the card's top edge with a gear and the heading.</summary>
    private static void Ribbon(SpriteFactory art, RectTransform area)
    {
        const float width = 560, height = 150;
        var ribbon = Rect(area, "Header", (CardWidth - width) / 2, CardHeight - height / 2 - 10, width, height);
        var image = ribbon.gameObject.AddComponent<Image>();
        image.sprite = art.Button(240, (int)height, UiKit.Orange, outline: UiKit.Cream, outlineWidth: 6f);
        image.type = ImageType.Sliced;
        image.raycastTarget = false;
        var gear = Rect(ribbon, "Icon", 50, 38, 80, 80).gameObject.AddComponent<Image>();
        gear.sprite = art.Icon(IconKind.Settings, 80, Color.White);
        gear.raycastTarget = false;
        UiKit.Heading(ribbon, "Title", "Settings", 130, 12, width - 170, height - 12, 76);
    }

    /// <summary>A whole-row button: a coloured disc with the icon, the label, and the switch image on the right.</summary>
    private static Button SwitchRow(SpriteFactory art, RectTransform parent, string name, string label, IconKind icon, Color color, float y, out Image? switchImage)
    {
        const float width = 780, height = 160;
        var row = Rect(parent, name, (CardWidth - width) / 2, y, width, height);
        var back = row.gameObject.AddComponent<Image>();
        back.sprite = art.Panel(120, 120, new PanelStyle { Fill = UiKit.Night.WithAlpha(0.55f), CornerRadius = 44, Outline = UiKit.Cream.WithAlpha(0.18f), OutlineWidth = 3 });
        back.type = ImageType.Sliced;
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = back;

        var disc = Rect(row, "IconDisc", 22, 20, 120, 120).gameObject.AddComponent<Image>();
        disc.sprite = art.Circle(120, color, Color.White, 5f);
        disc.raycastTarget = false;
        var glyph = Rect(disc.transform, "Icon", 24, 24, 72, 72).gameObject.AddComponent<Image>();
        glyph.sprite = art.Icon(icon, 72, Color.White);
        glyph.raycastTarget = false;
        UiKit.Label(row, "Label", label, 170, 0, 360, height, 56, TextAnchor.MiddleLeft, UiKit.Cream, bold: true);

        switchImage = Rect(row, "Switch", width - SwitchWidth - 30, (height - SwitchHeight) / 2, SwitchWidth, SwitchHeight).gameObject.AddComponent<Image>();
        switchImage.raycastTarget = false;
        return button;
    }

    /// <summary>
    /// A pill switch. On: a teal track, the white knob on the right and "ON" on the left. Off: a dark track
    /// with a light rim, a grey knob on the left and "OFF" on the right.
    /// </summary>
    public static Sprite Switch(SpriteFactory art, bool on) => art.Get(on ? "settings:switch-on" : "settings:switch-off", SwitchWidth, SwitchHeight, c =>
    {
        const float w = SwitchWidth, h = SwitchHeight, r = h / 2f;
        var track = new SKRoundRect(new SKRect(0, 0, w, h), r, r);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            var top = on ? Lighten(SwitchOn, 0.25f) : SwitchOff;
            var bottom = on ? Darken(SwitchOn, 0.2f) : Darken(SwitchOff, 0.3f);
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [ToSk(top), ToSk(bottom)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(track, fill);
        }
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = ToSk(on ? Color.White : UiKit.Cream.WithAlpha(0.45f)) })
            c.DrawRoundRect(new SKRoundRect(new SKRect(2, 2, w - 2, h - 2), r - 2, r - 2), rim);

        float knobX = on ? w - r : r, knobR = r - 9;
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70) })
            c.DrawCircle(knobX, r + 4, knobR, shadow);
        using (var knob = new SKPaint { IsAntialias = true, Color = ToSk(on ? Color.White : Color.FromHex("#9A93B5")) })
            c.DrawCircle(knobX, r, knobR, knob);

        using var typeface = SKTypeface.FromFamilyName(FontLibrary.DefaultFamily, SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, on ? 38 : 34);
        using var ink = new SKPaint { IsAntialias = true, Color = ToSk(on ? Color.White : UiKit.Cream.WithAlpha(0.75f)) };
        string text = on ? "ON" : "OFF";
        float textCentre = on ? (w - 2 * r) / 2f + 4 : 2 * r + (w - 2 * r) / 2f - 4;
        font.MeasureText(text, out var bounds, ink);
        c.DrawText(text, textCentre, h / 2f - bounds.MidY, SKTextAlign.Center, font, ink);
    });

    private static Color Lighten(Color c, float amount) => Color.Lerp(c, Color.White, amount);

    private static Color Darken(Color c, float amount) => new(c.r * (1 - amount), c.g * (1 - amount), c.b * (1 - amount), c.a);

    private static SKColor ToSk(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new SKColor(r, g, b, a);
    }
}
