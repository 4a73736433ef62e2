/*
 * Renders one 200 by 200 image into a RecordingRenderer and measures how much of it the recorded
 * triangles cover, so image types and fill methods are judged by area instead of by exact vertex
 * positions.
 */
using System.Numerics;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Tests.UI;

public sealed class ImageMeshTests
{
    /// <summary>
    /// The full square has an area of 40000. A Simple image ignores fillAmount, so 0.3 still covers
    /// all of it.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0.3f, 40000f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0.25f, 10000f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0.5f, 20000f)]
    [InlineData(ImageType.Filled, FillMethod.Radial90, 0.5f, 20000f)]
    [InlineData(ImageType.Filled, FillMethod.Radial180, 0.5f, 20000f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.25f, 10000f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.625f, 25000f)] // 225 degrees: five eighths of a square seen from its centre
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0f, 0f)]
    [InlineData(ImageType.Sliced, FillMethod.Horizontal, 1f, 40000f)]
    public void Mesh_covers_the_filled_part_of_the_rect(ImageType type, FillMethod method, float amount, float area)
    {
        using var host = new HeadlessHost();
        var image = Ui.Image(Ui.Canvas().transform, "Image", 100, 100, 200, 200);
        image.sprite = new Sprite(new Texture(32, 32), new Loopfolk.Engine.Core.Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), new Vector4(8, 8, 8, 8));
        image.type = type;
        image.fillMethod = method;
        image.fillAmount = amount;
        var rec = new RecordingRenderer();

        EventSystem.current!.Renderer.Render(rec, CanvasViewport.Reference(540, 960));

        float covered = 0f;
        foreach (var mesh in rec.Meshes)
        {
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = mesh.Vertices[mesh.Indices[i]].position;
                var b = mesh.Vertices[mesh.Indices[i + 1]].position;
                var c = mesh.Vertices[mesh.Indices[i + 2]].position;
                // Half the cross product of two edges is the triangle's area, and Abs makes the
                // winding irrelevant. Overlapping triangles would count twice and push the sum
                // over the expected area.
                covered += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
            }
        }
        Assert.Equal(area, covered, 0);
        // Area can't tell Sliced from Simple, so the vertices are counted too: nine patches with
        // four corners of their own, 36 in a single mesh.
        if (type == ImageType.Sliced) Assert.Equal(9 * 4, rec.Meshes.Single().Vertices.Length);
    }
}
