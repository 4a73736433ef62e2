/*
 * Covers text measuring and drawing, alpha and batching in the canvas renderer, layout groups, and
 * lookup of elements by path. Each test builds its own tree on a fresh headless host. Text tests
 * read measurements straight from the label, drawing tests render into a RecordingRenderer and
 * inspect its meshes, and layout tests step one frame before reading rectangles. The expected line
 * counts depend on the metrics of DejaVu Sans, so that font has to be installed.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Rendering.Fonts;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Tests.UI;

public sealed class TextAndLayoutTests
{
    [Theory]
    [InlineData("Play", 1000f, 1)]
    [InlineData("one two three four five six seven eight", 300f, 3)]
    [InlineData("first\nsecond", 1000f, 2)]
    [InlineData("Supercalifragilistic", 120f, 4)] // a word wider than the box breaks inside
    public void Text_wraps_to_its_box(string content, float width, int lines)
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas().transform, "Label", content, width, 400);
        // Checked first so that a missing font fails with this message and not with a puzzling
        // line count.
        Assert.True(label.font.HasGlyphs, "DejaVu Sans must be installed for these tests");

        Assert.Equal(lines, label.lineCount);
        // Labels default to size 40, and a line may take 1.0 to 1.4 times that. Three lines must
        // therefore measure 120 to 168, which leaves room for the font's own line spacing.
        Assert.InRange(label.preferredHeight, lines * 40f * 1.0f, lines * 40f * 1.4f);
    }

    [Fact]
    public void Measures_scale_with_size_bold_is_wider_and_the_face_is_the_one_asked_for()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var small = Ui.Label(canvas.transform, "Small", "Loopfolk mix", 2000, 200, fontSize: 20);
        var large = Ui.Label(canvas.transform, "Large", "Loopfolk mix", 2000, 200, fontSize: 40);
        var bold = Ui.Label(canvas.transform, "Bold", "Loopfolk mix", 2000, 200, fontSize: 40);
        bold.fontStyle = FontStyle.Bold;

        // Widths must scale linearly with the size, so rounding each glyph's advance to whole
        // pixels would break this.
        Assert.Equal(2 * small.preferredWidth, large.preferredWidth, 1);
        Assert.True(bold.preferredWidth > large.preferredWidth);
        Assert.Equal("DejaVu Sans Bold", bold.font.Name);
        // A failed font lookup logs under "Fonts", so silence there shows that neither face came
        // from a fallback.
        Assert.DoesNotContain(host.Log.Entries, e => e.Area == "Fonts");
    }

    [Fact]
    public void Missing_family_logs_once_and_falls_back()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var a = Ui.Label(canvas.transform, "A", "Hello", 500, 100);
        var b = Ui.Label(canvas.transform, "B", "Hello", 500, 100);
        a.fontFamily = b.fontFamily = "No Such Family 42";

        // Both labels are measured before the log is read, so a warning repeated for the second
        // label would be caught below.
        Assert.True(a.preferredWidth > 0 && b.preferredWidth > 0);
        Assert.Single(host.Log.Entries, e => e.Area == "Fonts" && e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits()
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas().transform, "Title", "A rather long title for a small box", 300, 100, fontSize: 80);
        label.resizeTextForBestFit = true;

        Assert.True(label.appliedFontSize < 80f);
        Assert.True(label.appliedFontSize >= label.resizeTextMinSize);
        // Makes the chosen size the nominal one, so that the height measured next belongs to that
        // size and can be held to the box's 100 units.
        label.fontSize = label.appliedFontSize;
        Assert.True(label.preferredHeight <= 100f + 0.01f);
    }

    [Fact]
    public void Glyphs_come_from_atlases_at_the_on_screen_size()
    {
        using var host = new HeadlessHost(); // 540 × 960 window: half a pixel per canvas unit
        var label = Ui.Label(Ui.Canvas().transform, "Label", "Hi", 400, 100, fontSize: 40);
        var rec = new RecordingRenderer();
        var renderer = EventSystem.current!.Renderer;

        renderer.Render(rec, CanvasViewport.Reference(540, 960));
        // Glyph meshes are the ones that do not use the plain white texture. The atlas is picked
        // out now because the next render empties the list.
        var small = rec.Meshes.Single(m => m.Texture != Texture.White).Texture!;
        renderer.Render(rec, CanvasViewport.Reference(1080, 1920));
        var large = rec.Meshes.Single(m => m.Texture != Texture.White).Texture!;

        // A size of 40 units at half a pixel per unit needs 20 px glyphs. At 1080 × 1920 a unit is
        // one pixel, so the same label needs a 40 px atlas.
        Assert.Contains("20px", small.Name);
        Assert.Contains("40px", large.Name);
        Assert.Equal(4 * 2, rec.Meshes.Single().Vertices.Length); // two glyphs, one draw
        Assert.Contains(large.Pixels, b => b == 255); // white ink, premultiplied
    }

    [Fact]
    public void Same_texture_meshes_batch_and_group_alpha_multiplies_down()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var outer = canvas.gameObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        var panel = Ui.Image(canvas.transform, "Panel", 0, 0, 100, 100);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Ui.Image(panel.transform, "A", 0, 0, 10, 10);
        Ui.Image(panel.transform, "B", 20, 0, 10, 10).color = Color.Red;
        var rec = new RecordingRenderer();

        EventSystem.current!.Renderer.Render(rec, CanvasViewport.Reference(540, 960));

        // The red quad joins the same draw because its colour travels in the vertices and not in
        // the texture.
        var mesh = Assert.Single(rec.Meshes); // three white quads, one draw
        Assert.Equal(12, mesh.Vertices.Length);
        Assert.All(mesh.Vertices, v => Assert.Equal(64, v.color.a)); // 0.5 × 0.5 of 255
        // Quads are written parent first, four vertices each: Panel 0..3, A 4..7, B 8..11. Index 8
        // is therefore B's first vertex. Group alpha changes only the alpha channel, so red stays
        // 255.
        Assert.Equal(new Color32(255, 0, 0, 64), mesh.Vertices[8].color);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, 10f, 50f, 10f, 110f)]
    [InlineData(TextAnchor.MiddleCenter, false, 120f, 120f, 120f, 180f)] // the 100-unit block centred in 240
    [InlineData(TextAnchor.UpperLeft, true, 10f, 50f, 10f, 150f)] // controlled: preferred heights and full width
    public void Vertical_group_stacks_its_children(TextAnchor alignment, bool control, float firstX, float firstTop, float secondX, float secondTop)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var column = Ui.Rect(canvas.transform, "Column", 0, 0, 300, 300);
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, which leaves 280 × 240 inside. Stacked from the
        // top, the second child starts at 50 + 40 + 20 = 110. Centred, the first starts at 50 +
        // (240 - 100) / 2 = 120 down and 10 + (280 - 60) / 2 = 120 across.
        group.padding = new RectOffset(10, 10, 50, 10);
        group.spacing = 20;
        group.childAlignment = alignment;
        group.childControlHeight = group.childControlWidth = group.childForceExpandWidth = control;
        var a = Ui.Rect(column, "A", 0, 0, 60, 40);
        var b = Ui.Rect(column, "B", 0, 0, 60, 40);
        if (control)
        {
            // Under control these heights replace the children's own 40, so the second child
            // starts at 50 + 80 + 20 = 150.
            a.gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 10;
        }
        // The group arranges its children during the frame. Before it they still have the
        // positions given by the builder.
        host.Step();

        // Top edges measured down from the column's top (y 300), left edges from its left.
        Assert.Equal((firstX, firstTop), (a.WorldRect.x, 300 - a.WorldRect.yMax));
        Assert.Equal((secondX, secondTop), (b.WorldRect.x, 300 - b.WorldRect.yMax));
        if (control) Assert.Equal(280f, a.rect.width);
    }

    [Fact]
    public void Grid_fills_rows_and_a_fitter_sizes_the_list_to_it()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var list = Ui.Rect(canvas.transform, "List", 0, 0, 330, 10);
        // The top-left pivot keeps the list's top edge at y 1000 while the fitter grows the height
        // from 10 to 160.
        list.pivot = new Vector2(0, 1);
        list.anchoredPosition = new Vector2(0, 1000);
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => Ui.Rect(list, $"C{i}", 0, 0, 1, 1)).ToArray();
        host.Step();

        // Three columns need 3 × 100 + 2 × 10 = 320 units, and a fourth would need 430.
        Assert.Equal(3 * 50 + 2 * 5, list.rect.height); // 3 columns fit 330: rows of 3, 3, 1
        Assert.Equal(new Rect(220, 950, 100, 50), cells[2].WorldRect);
        // Cell 6 is first in the third row. Its top is 1000 - 2 × (50 + 5) = 890, so its bottom
        // lies at 840.
        Assert.Equal(new Rect(0, 840, 100, 50), cells[6].WorldRect);
    }

    [Fact]
    public void Query_finds_by_path_and_dump_lists_visible_elements()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Rect(canvas.transform, "GamePanel", 0, 0, 500, 500);
        var back = Ui.Button(panel, "BtnBack", 10, 10, 100, 50);
        Ui.Label(back.transform, "Label", "Back", 100, 50);
        var hidden = Ui.Image(panel, "Hidden", 0, 0, 10, 10);
        hidden.gameObject.SetActive(false);
        host.Step();

        Assert.Same(back.gameObject, UiQuery.Find("GamePanel/BtnBack"));
        // The canvas name at the start of a path is optional when finding, but the dump below
        // always writes it for these elements.
        Assert.Same(back.gameObject, UiQuery.Find("Canvas/GamePanel/BtnBack"));
        Assert.Null(UiQuery.Find("GamePanel/Hidden"));

        var dump = UiQuery.Dump();
        Assert.DoesNotContain(dump, e => e.path.EndsWith("Hidden"));
        var entry = Assert.Single(dump, e => e.path == "Canvas/GamePanel/BtnBack");
        // The object carries both an Image and a Button, and the entry must report the control.
        Assert.Equal(("Button", true), (entry.type, entry.interactable));
        Assert.Equal(new Rect(10, 10, 100, 50), entry.canvasRect);
        Assert.Contains(dump, e => e.path == "Canvas/GamePanel/BtnBack/Label" && e.text == "Back");
    }
}
