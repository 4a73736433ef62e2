/*
 * Checks how a frame's meshes are split between a layer that can be kept from frame to frame and
 * those drawn anew. Each frame is described to a FrameDrawList by Clear, then Add in drawing
 * order, then Plan, after which HasBase, Folded and LayerKey hold the outcome. The same list must
 * serve successive frames, because a mesh counts as still only by comparison with earlier ones.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Tests.Rendering;

public sealed class FrameDrawListTests
{
    private static readonly ushort[] QuadIndices = [0, 1, 2, 2, 3, 0];
    private static readonly Rect Canvas = new(0, 0, 1080, 1920);

    /// <summary>
    /// Sixteen bytes of 255 are 2 × 2 pixels of four channels, so each texel has full alpha.
    /// </summary>
    private static Texture Opaque()
    {
        var texture = new Texture(2, 2, [.. Enumerable.Repeat((byte)255, 16)], "backdrop");
        texture.Freeze();
        return texture;
    }

    private static UIVertex[] Quad(Rect r, byte alpha = 255) =>
    [
        new(new Vector2(r.xMin, r.yMin), new Vector2(0, 1), new Color32(255, 255, 255, alpha)),
        new(new Vector2(r.xMin, r.yMax), new Vector2(0, 0), new Color32(255, 255, 255, alpha)),
        new(new Vector2(r.xMax, r.yMax), new Vector2(1, 0), new Color32(255, 255, 255, alpha)),
        new(new Vector2(r.xMax, r.yMin), new Vector2(1, 1), new Color32(255, 255, 255, alpha)),
    ];

    // Frame order: backdrop, icon (still, alone), character (moves every frame), shadow under the character
    // (still, drawn before it), control over the character's feet (still, drawn after it, overlapping it).
    private static void Frame(FrameDrawList list, Texture backdrop, Texture atlas, int frame, float iconX = 100)
    {
        list.Clear();
        list.Add(backdrop, Quad(Canvas), QuadIndices, Canvas);
        list.Add(atlas, Quad(new Rect(iconX, 100, 136, 136)), QuadIndices, Canvas);
        list.Add(atlas, Quad(new Rect(500, 900, 60, 60)), QuadIndices, Canvas);
        // The remainder moves the character by at least one unit from each frame to the next, so
        // it never counts as still.
        list.Add(atlas, Quad(new Rect(480 + frame % 7, 800, 200, 400)), QuadIndices, Canvas);
        list.Add(atlas, Quad(new Rect(500, 780, 88, 88)), QuadIndices, Canvas);
        list.Plan(Canvas);
    }

    [Fact]
    public void Still_meshes_that_no_moving_mesh_drawn_before_them_overlaps_fold_into_the_backdrop_s_layer()
    {
        var list = new FrameDrawList();
        var (backdrop, atlas) = (Opaque(), new Texture(4, 4, null, "atlas"));
        int frame = 0;
        for (; frame < FrameDrawList.StillFrames; frame++)
        {
            Frame(list, backdrop, atlas, frame);
            Assert.True(list.HasBase);
            Assert.All(Enumerable.Range(1, 4), i => Assert.False(list[i].Folded)); // too new to be trusted still
        }

        Frame(list, backdrop, atlas, frame++);
        // Entries 1 to 4 are icon, shadow, character and control. The control is still, but it
        // overlaps the character drawn before it; folded into the layer it would end up
        // underneath.
        Assert.Equal([true, true, false, false], Enumerable.Range(1, 4).Select(i => list[i].Folded));
        ulong key = list.LayerKey;
        Frame(list, backdrop, atlas, frame++);
        Assert.Equal(key, list.LayerKey); // the character moved, but it is not in the layer

        Frame(list, backdrop, atlas, frame++, iconX: 300); // the icon moves: it leaves the layer, which changes
        Assert.False(list[1].Folded);
        Assert.NotEqual(key, list.LayerKey);
    }

    public static TheoryData<string, byte, bool> FirstMeshes => new()
    {
        { "opaque over the canvas", 255, true },
        { "faded", 254, false },
        { "short of the top", 255, false },
        { "see-through texture", 255, false },
    };

    [Theory]
    [MemberData(nameof(FirstMeshes))]
    public void Only_an_opaque_quad_over_the_whole_canvas_opens_a_layer(string first, byte alpha, bool layered)
    {
        var list = new FrameDrawList();
        var texture = first == "see-through texture" ? new Texture(2, 2, null, "clear") : Opaque();
        texture.Freeze();
        // The accepted rectangle overshoots the canvas by 10 on each side, so covering is enough
        // and an exact match is not needed; the short one leaves 20 units bare at the top.
        var rect = first == "short of the top" ? new Rect(0, 0, 1080, 1900) : new Rect(-10, -10, 1100, 1940);

        list.Add(texture, Quad(rect, alpha), QuadIndices, Canvas);
        list.Plan(Canvas);

        Assert.Equal(layered, list.HasBase);
    }
}
