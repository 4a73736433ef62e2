/*
 * Drives a scroll list and a slider with simulated pointer and wheel input on a headless host,
 * then checks offsets, values, clipping and hit testing. The scroll tests share the List builder,
 * which returns a list already laid out by one frame, and the slider tests build their own
 * control. Pointer positions are in canvas units with y pointing up, so pushing the pointer up
 * raises the content's offset. That offset runs from 0 at the top of the list to 600 at its end.
 */
using System.Numerics;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Tests.UI;

public sealed class ScrollAndSliderTests
{
    /// <summary>A 400-unit-high viewport at y 500..900 over a 1000-unit-high list of 10 rows, scrolled to the top.</summary>
    private static (HeadlessHost Host, ScrollRect Scroll, RectTransform Content) List(MovementType movement)
    {
        var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var view = Ui.Image(canvas.transform, "View", 100, 500, 600, 400);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Ui.Rect(view.transform, "Content", 0, 0, 600, 0);
        // Anchors and pivot on the viewport's top edge make anchoredPosition.Y the scroll offset
        // itself, and let the content grow downwards when the fitter sets its height.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // Rows are created 10 wide and are stretched to the content's width. Their height is not
        // controlled, so each keeps its 100 units.
        group.childControlWidth = group.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 10; i++) Ui.Image(content, $"Row{i}", 0, 0, 10, 100);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.movementType = movement;
        // The frame lets the fitter give the content its 1000 units. Until then the content has no
        // height, so there would be no 1000 - 400 = 600 units to scroll.
        host.Step();
        // The host goes back undisposed, so each caller has to take it over with a using
        // declaration.
        return (host, scroll, content);
    }

    [Theory]
    [InlineData(MovementType.Clamped, -300f, 0f)]    // pulled down past the top: stays at the top
    [InlineData(MovementType.Clamped, 2000f, 600f)]  // pushed far up: stops at the bottom end
    [InlineData(MovementType.Clamped, 250f, 250f)]   // the content follows the pointer from where it was pressed
    [InlineData(MovementType.Elastic, -300f, 0f)]    // springs back once released
    [InlineData(MovementType.Elastic, 2000f, 600f)]
    public void Dragging_the_list_stays_within_its_ends(MovementType movement, float dragY, float expectedOffset)
    {
        var (host, scroll, content) = List(movement);
        using var _ = host;
        // Without inertia the list does not coast after release, so the 250 case has to end at
        // exactly the distance dragged.
        scroll.inertia = false;

        host.Drag(new Vector2(300, 700), new Vector2(300, 700 + dragY), 10);
        // Gives an elastic list time to spring back before its resting offset is read.
        host.StepSeconds(2);

        Assert.Equal(expectedOffset, content.anchoredPosition.Y, 1);
        // The normalized position is 1 at the top and 0 at the end, so an offset of 250 reads 1 -
        // 250 / 600, about 0.58.
        Assert.Equal(1f - expectedOffset / 600f, scroll.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void Elastic_list_follows_past_the_end_with_resistance_while_held()
    {
        var (host, _, content) = List(MovementType.Elastic);
        using var _h = host;
        host.PointerDown(new Vector2(300, 700));
        for (int i = 1; i <= 10; i++) host.PointerMove(new Vector2(300, 700 - 20 * i)); // 200 units down, past the top

        // Negative means that the content hangs below the viewport's top edge. The pointer is
        // still down, so the list must not have sprung back yet.
        Assert.InRange(content.anchoredPosition.Y, -200f, -20f);
    }

    [Fact]
    public void Wheel_scrolls_and_clamps_and_normalized_position_moves_the_content()
    {
        var (host, scroll, content) = List(MovementType.Elastic);
        using var _ = host;
        // Three notches move 180 units, 60 each. The ten notches back would reach 180 - 600 =
        // -420, yet the wheel stops at 0 even on an elastic list.
        host.Scroll(new Vector2(300, 700), -3f);
        Assert.Equal(180f, content.anchoredPosition.Y, 1);
        host.Scroll(new Vector2(300, 700), 10f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);

        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(600f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_and_not_hit()
    {
        var (host, _, _) = List(MovementType.Clamped);
        using var _h = host;
        var rec = new RecordingRenderer();
        EventSystem.current!.Renderer.Render(rec, Loopfolk.Engine.Rendering.CanvasViewport.Reference(540, 960));

        // The clip is the mask's rectangle in canvas units, although the window is half that size.
        Assert.Equal([new Loopfolk.Engine.Core.Rect(100, 500, 600, 400)], rec.Clips);
        Assert.Contains(rec.Meshes, m => m.Clip is not null);
        // Row 5 lies at y 300..400 in canvas units, below the viewport: a hit there finds nothing.
        Assert.False(EventSystem.current.Raycast(new Vector2(300, 350)).isValid);
        // Row0 covers y 800..900. The hit must return the row and not the View image that lies
        // behind it.
        Assert.Equal("Row0", EventSystem.current.Raycast(new Vector2(300, 850)).gameObject!.name);
    }

    [Theory]
    [InlineData(false, 300f, 0.25f)]
    [InlineData(false, 50f, 0f)]   // before the track: clamped to the minimum
    [InlineData(true, 330f, 0f)]   // whole numbers round 0.3 down
    [InlineData(true, 420f, 1f)]  // 0.55 rounds up
    public void Pressing_the_slider_sets_its_value(bool wholeNumbers, float x, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var slider = Ui.Image(canvas.transform, "Volume", 200, 100, 400, 50).gameObject.AddComponent<Slider>();
        var fill = Ui.Image(slider.transform, "Fill", 0, 0, 0, 0).rectTransform;
        // With no size of its own the fill spans exactly its anchors, so anchorMax.X alone shows
        // how far it reaches.
        fill.sizeDelta = Vector2.Zero;
        slider.fillRect = fill;
        slider.wholeNumbers = wholeNumbers;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        host.Step();

        // The track spans x 200..600, so a press on it means (x - 200) / 400: 300 gives 0.25 and
        // 420 gives 0.55, which rounds to 1.
        host.Tap(new Vector2(x, 120));

        Assert.Equal(expected, slider.value, 3);
        Assert.Equal(expected, fill.anchorMax.X, 3);
        // The slider starts at 0, so a case that ends at 0 must raise no event. The others raise
        // exactly one, although a tap both presses and releases.
        Assert.Equal(expected == 0f ? [] : [expected], values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Dragging_the_slider_follows_the_pointer_at_once()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var slider = Ui.Image(canvas.transform, "Volume", 200, 100, 400, 50).gameObject.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 100;
        host.Step();

        host.PointerDown(new Vector2(200, 120));
        host.PointerMove(new Vector2(204, 120)); // below the drag threshold, still a slider drag
        // Four of the track's 400 units on a range of 0 to 100 make 1.
        Assert.Equal(1f, slider.value, 2);
        // This is far beyond the track's right end at 600: the drag keeps hold of the slider and
        // the value stops at its maximum.
        host.PointerMove(new Vector2(1000, 120));
        host.PointerUp(new Vector2(1000, 120));
        Assert.Equal(100f, slider.value, 2);
    }
}
