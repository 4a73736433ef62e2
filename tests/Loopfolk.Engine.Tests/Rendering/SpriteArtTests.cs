/*
 * Checks the pixels SpriteFactory draws for circles, panels, buttons, stars and icons by reading
 * them back from the page texture that holds the sprite. Pixel turns a position inside a sprite
 * into a byte index in its page, and Pixels walks a whole sprite through it. Rows count downward
 * from the top, so a larger y lies lower on the sprite. Expected values are exact where a shape
 * fully covers or misses a pixel, and ranges where blending or rounding plays a part.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Tests.Rendering;

[Collection(SoloCollection.Name)]
public sealed class SpriteArtTests
{
    private static Color32 Pixel(Sprite sprite, int x, int y)
    {
        var t = sprite.texture;
        // Four bytes per pixel, rows one after another. On a page 512 wide, pixel (20, 20) of a
        // sprite at (2, 2) starts at byte (22 * 512 + 22) * 4 = 45144.
        int i = (((int)sprite.rect.y + y) * t.Width + (int)sprite.rect.x + x) * 4;
        return new Color32(t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    private static IEnumerable<Color32> Pixels(Sprite sprite)
    {
        for (int y = 0; y < sprite.height; y++)
        {
            for (int x = 0; x < sprite.width; x++) yield return Pixel(sprite, x, y);
        }
    }

    [Fact]
    public void A_circle_is_solid_in_the_middle_clear_in_the_corners_and_antialiased_at_the_rim()
    {
        var circle = new SpriteFactory(512).Circle(40, Color.Red);

        Assert.Equal(new Color32(255, 0, 0, 255), Pixel(circle, 20, 20));
        Assert.Equal(new Color32(0, 0, 0, 0), Pixel(circle, 0, 0));
        Assert.Equal(new Color32(0, 0, 0, 0), Pixel(circle, 39, 39));
        // A hard-edged circle would hold alpha 0 and 255 alone and fail here.
        Assert.Contains(Pixels(circle), p => p.a is > 20 and < 235);
    }

    [Fact]
    public void Translucent_art_is_stored_premultiplied()
    {
        var circle = new SpriteFactory(512).Circle(20, new Color(1f, 0.5f, 0f, 0.5f));

        var centre = Pixel(circle, 10, 10);
        // Half of 255 is 127.5, so either neighbour passes. Red is 1 * 0.5 and lands there too,
        // while green is 0.5 * 0.5 * 255 = 63.75.
        Assert.InRange(centre.a, 127, 128);
        Assert.InRange(centre.r, 127, 128);
        Assert.InRange(centre.g, 63, 65);
        Assert.All(Pixels(circle), p => Assert.True(p.r <= p.a && p.g <= p.a && p.b <= p.a, $"{p} is not premultiplied"));
    }

    [Fact]
    public void A_panel_carries_its_shadow_margin_gradient_and_nine_slice_borders()
    {
        var style = new PanelStyle
        {
            Fill = Color.White, FillBottom = Color.Blue, CornerRadius = 16, OutlineWidth = 0,
            ShadowBlur = 8, ShadowOffset = new Vector2(0, -6), Shadow = Color.Black.WithAlpha(0.5f),
        };
        var panel = new SpriteFactory().Panel(100, 80, style);
        // The body starts m pixels in from the left and top of the sprite, so every body position
        // below has m added.
        int m = style.Margin;

        Assert.Equal((100 + 2 * m, 80 + 2 * m), ((int)panel.width, (int)panel.height));
        Assert.Equal(new Vector4(m + 16), panel.border);
        var top = Pixel(panel, m + 50, m + 1);
        var bottom = Pixel(panel, m + 50, m + 78);
        Assert.True(top.r > 240 && top.b > 240, $"top {top}");
        Assert.True(bottom.r < 20 && bottom.b > 240, $"bottom {bottom}");
        var belowBody = Pixel(panel, m + 50, m + 80 + 3); // the shadow falls below the panel
        Assert.True(belowBody.a > 40 && belowBody.r < 10, $"shadow {belowBody}");
        // The offset of -6 moves the shadow down the image, so 3 pixels above the body must be
        // fainter than 3 pixels below it.
        var aboveBody = Pixel(panel, m + 50, m - 3);
        Assert.True(aboveBody.a < belowBody.a, $"shadow above {aboveBody}");
    }

    [Fact]
    public void A_button_is_lighter_at_the_top_than_at_its_bottom_edge()
    {
        var button = new SpriteFactory().Button(200, 80, new Color(0.2f, 0.6f, 1f));

        var top = Pixel(button, 100, 10);
        var edge = Pixel(button, 100, 76);
        Assert.Equal(255, top.a);
        Assert.True(top.g > edge.g + 40, $"top {top} edge {edge}");
        Assert.Equal(0, Pixel(button, 0, 0).a); // pill ends are round
        Assert.Equal(new Vector4(40 + 3), button.border);
    }

    [Fact]
    public void An_outline_star_is_hollow_and_a_filled_one_is_not()
    {
        var factory = new SpriteFactory();
        var filled = factory.Star(60, Color.Yellow);
        var outline = factory.Star(60, Color.Yellow, filled: false);

        Assert.Equal(255, Pixel(filled, 30, 32).a);
        Assert.Equal(0, Pixel(outline, 30, 32).a);
        Assert.Equal(0, Pixel(filled, 2, 58).a);
    }

    /// <summary>
    /// Built from the enum, so a new IconKind becomes a test case without an edit here.
    /// </summary>
    public static TheoryData<IconKind> Icons => [.. Enum.GetValues<IconKind>()];

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_draws_a_shape_inside_clear_corners(IconKind kind)
    {
        var icon = new SpriteFactory().Icon(kind, 48);

        var pixels = Pixels(icon).ToList();
        int solid = pixels.Count(p => p.a > 200);
        // Integer division gives 92 to 1728 solid pixels out of 2304, which rules out a blank icon
        // and a filled square.
        Assert.InRange(solid, 48 * 48 / 25, 48 * 48 * 3 / 4);
        Assert.Equal(0, Pixel(icon, 0, 0).a);
        Assert.Equal(0, Pixel(icon, 47, 0).a);
        Assert.All(pixels.Where(p => p.a == 255), p => Assert.True(p.r == 255 || kind == IconKind.Pointer, $"{kind}: {p}")); // white art, tinted by the vertex colour
    }
}
