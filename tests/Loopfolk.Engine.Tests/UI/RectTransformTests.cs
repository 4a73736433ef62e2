/*
 * Checks where a RectTransform ends up on the canvas, given its anchors, pivot, offsets, rotation
 * and scale. Each test builds a small tree with the Ui helpers, which pin a rectangle to its
 * parent's bottom-left corner, then overrides the properties under test and reads back world
 * corners or rectangles. No frame is stepped, so the geometry has to be right as soon as it is
 * read.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Tests.UI;

public sealed class RectTransformTests
{
    // Each case: a 200 × 100 child of a 400 × 300 panel centred on the canvas (panel spans x 340..740, y 810..1110).
    // Expected corners are bottom-left, top-left, top-right, bottom-right in canvas units.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, float, float[]> Cases => new()
    {
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, 0f, [440, 910, 440, 1010, 640, 1010, 640, 910] },
        { "top-left corner, pivot top-left", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(10f, -20f), 0f, [350, 990, 350, 1090, 550, 1090, 550, 990] },
        { "bottom-right anchor, pivot bottom-right", new(1f, 0f), new(1f, 0f), new(1f, 0f), Vector2.Zero, 0f, [540, 810, 540, 910, 740, 910, 740, 810] },
        { "turned 90 degrees about its centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, 90f, [590, 860, 490, 860, 490, 1060, 590, 1060] },
        { "turned about its bottom-left pivot", new(0f, 0f), new(0f, 0f), Vector2.Zero, Vector2.Zero, 90f, [340, 810, 240, 810, 240, 1010, 340, 1010] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void World_corners_follow_anchors_pivot_and_rotation(string label, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, float rotation, float[] expected)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Rect(canvas.transform, "Panel", 340, 810, 400, 300);
        var rt = Ui.Rect(panel, "Child", 0, 0, 200, 100);
        // Each case gives both anchors the same point, so sizeDelta stays the plain size of 200 ×
        // 100 and anchoredPosition is the pivot's distance from that point. In the top-left case
        // the anchor is (340, 1110), and adding (10, -20) puts the top-left corner at (350, 1090).
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        // A positive angle turns counter-clockwise. About the centre (540, 960), the bottom-left
        // offset (-100, -50) becomes (50, -100), which gives the expected corner (590, 860).
        rt.localEulerAngles = new Vector3(0, 0, rotation);

        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);

        for (int i = 0; i < 4; i++)
        {
            // The expected array is flat, with corner i at indexes 2i and 2i + 1. The tolerance
            // absorbs the float rounding of the rotation.
            Assert.True(MathF.Abs(corners[i].X - expected[i * 2]) < 0.01f && MathF.Abs(corners[i].Y - expected[i * 2 + 1]) < 0.01f,
                $"{label}: corner {i} is {corners[i]}, expected ({expected[i * 2]}, {expected[i * 2 + 1]})");
        }
    }

    [Fact]
    public void Stretched_rect_follows_its_parent_and_offsets()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Rect(canvas.transform, "Panel", 100, 200, 400, 300);
        var rt = Ui.Rect(panel, "Fill", 0, 0, 0, 0);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With stretched anchors the offsets are measured from the parent's corners: the left edge
        // is 100 + 10 = 110 and the width is 400 - 10 - 30 = 360.
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);

        Assert.Equal(new Rect(110, 220, 360, 240), rt.WorldRect);

        panel.sizeDelta = new Vector2(500, 300); // the cached layout must notice the parent's change
        Assert.Equal(460f, rt.rect.width);

        // Fixing the width rewrites sizeDelta relative to the parent, now 500 wide: 100 - 500 =
        // -400. The height part keeps its -20 - 40 = -60.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100f, rt.rect.width);
        Assert.Equal(new Vector2(-400, -60), rt.sizeDelta);
    }

    [Fact]
    public void Canvas_is_the_reference_area_and_scale_applies_about_the_pivot()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Assert.Equal(new Rect(0, 0, 1080, 1920), canvas.rectTransform.WorldRect);

        var rt = Ui.Rect(canvas.transform, "Box", 100, 100, 200, 200);
        // Moving the pivot to the centre and placing it at (200, 200) leaves the unscaled box at
        // 100..300. Halving it about that point gives 150..250, while the position, being the
        // pivot, does not move.
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(200, 200);
        rt.localScale = new Vector3(0.5f, 0.5f, 1);

        Assert.Equal(new Rect(150, 150, 100, 100), rt.WorldRect);
        Assert.Equal(new Vector3(200, 200, 0), rt.position);
    }
}
