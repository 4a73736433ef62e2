/*
 * Pins down which index lists count as plain quads: groups of six in the pattern 0, 1, 2, 2, 3, 0,
 * each group four higher than the last. Another split of the same quad is refused, and so are
 * reused vertices.
 */
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Tests.Rendering;

[Collection(SoloCollection.Name)]
public sealed class RaylibRendererTests
{
    [Theory]
    [InlineData(new ushort[] { 0, 1, 2, 2, 3, 0 }, true)]
    [InlineData(new ushort[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4 }, true)]
    [InlineData(new ushort[] { 0, 1, 2, 0, 2, 3 }, false)] // same area, other split: the general path
    [InlineData(new ushort[] { 0, 1, 2, 2, 3, 0, 0, 1, 2, 2, 3, 0 }, false)] // vertices reused: not consecutive quads
    [InlineData(new ushort[] { 0, 1, 2 }, false)]
    public void Only_consecutive_quads_take_the_four_vertex_path(ushort[] indices, bool quads)
    {
        Assert.Equal(quads, RaylibRenderer.IsQuadList(indices));
    }
}
