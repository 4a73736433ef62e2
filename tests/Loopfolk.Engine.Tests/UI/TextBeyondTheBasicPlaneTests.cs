using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Tests.UI;

/// <summary>Emoji and other characters beyond the basic plane: laid out whole, and always drawn as something.</summary>
public sealed class TextBeyondTheBasicPlaneTests
{
    private const string MissingEverywhere = "\U0010FFFD"; // a private-use character no installed font draws

    [Theory]
    [InlineData("a😀b")] // in DejaVu Sans itself
    [InlineData("a🎵b")] // from an emoji font where one is installed, else the replacement mark
    [InlineData("a" + MissingEverywhere + "b")]
    [InlineData(null)] // half a surrogate pair (made here: test data cannot carry one)
    public void Every_character_draws_ink_and_takes_one_place(string? content)
    {
        content ??= "a" + (char)0xD83D + "b";
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas().transform, "Label", content, 800, 100, fontSize: 40);
        var rec = new RecordingRenderer();

        EventSystem.current!.Renderer.Render(rec, CanvasViewport.Reference(1080, 1920));

        int quads = rec.Meshes.Where(m => m.Texture != Texture.White).Sum(m => m.Vertices.Length) / 4;
        Assert.Equal(3, quads); // a, the character (whole, never two empty halves), b
        float middle = label.font.Advance(TextLayout.CodePointAt(content, 1, out _));
        Assert.InRange(middle, 0.3f, 2f); // per em: room of its own, not a gap of nothing
    }

    [Fact]
    public void A_character_no_font_has_is_named_in_one_warning()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Ui.Label(canvas.transform, "A", MissingEverywhere + "\U0010FFFC", 800, 100);
        Ui.Label(canvas.transform, "B", "x" + MissingEverywhere, 800, 100);

        EventSystem.current!.Renderer.Render(new RecordingRenderer(), CanvasViewport.Reference(1080, 1920));

        var warning = Assert.Single(host.Log.Entries, e => e.Area == "Fonts");
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("U+10FFFD", warning.Message);
    }

    [Fact]
    public void Colour_glyphs_keep_their_colours_under_a_tinted_label()
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas().transform, "Label", "🎵", 800, 100, fontSize: 40);
        label.color = new Color(0.1f, 0.2f, 0.3f, 1f);
        var glyph = label.font.GetAtlas(40).Get(0x1F3B5);
        if (!glyph.isColour) Assert.Skip("No colour emoji font is installed (fonts-noto-color-emoji); the replacement mark is drawn instead");
        var rec = new RecordingRenderer();

        EventSystem.current!.Renderer.Render(rec, CanvasViewport.Reference(1080, 1920));

        var quad = rec.Meshes.Single(m => m.Texture != Texture.White);
        Assert.All(quad.Vertices, v => Assert.Equal(Color32.White, v.color));
    }
}
