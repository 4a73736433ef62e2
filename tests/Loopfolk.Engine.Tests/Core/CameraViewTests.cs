/*
 * Checks how a camera's orthographic size is chosen and how it maps the world onto the canvas. The
 * fitter tests call Recompute and read the size back. The drawing tests share one path: World
 * installs the scene renderer and spawns a camera and a sprite, DrawOne renders a frame into a
 * recording renderer, and Box reduces the recorded mesh to a rectangle. World has to run before
 * DrawOne, which fetches the renderer from the host's services.
 */
using System.Numerics;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Tests.Core;

public sealed class CameraViewTests
{
    /// <summary>
    /// orthographicSize is half the visible height. Portrait takes units / 2, so 20 gives 10 at any
    /// window size. Landscape takes units * height / width / 2, so 9 units at 540 × 1260 give 9 *
    /// 1260 / 540 / 2 = 10.5.
    /// </summary>
    [Theory]
    [InlineData(ViewportConstraint.Portrait, 20f, 540, 960, 10f)]
    [InlineData(ViewportConstraint.Portrait, 20f, 1280, 720, 10f)]      // the height does not care about the width
    [InlineData(ViewportConstraint.Landscape, 9f, 540, 960, 8f)]        // 9 units across a 9:16 view: 16 tall
    [InlineData(ViewportConstraint.Landscape, 16f, 1280, 720, 4.5f)]
    [InlineData(ViewportConstraint.Landscape, 9f, 540, 1260, 10.5f)]    // a taller screen shows more height
    public void The_fitter_sizes_the_camera_so_the_units_span_the_constrained_side(ViewportConstraint constraint, float units, int width, int height, float orthographicSize)
    {
        using var host = new HeadlessHost();
        host.Context.Screen.width = width;
        host.Context.Screen.height = height;
        var camera = host.Spawn<Camera>();
        var fitter = camera.gameObject.AddComponent<CameraViewportFitter>();
        fitter.constraint = constraint;
        fitter.unitsSize = units;

        fitter.Recompute();

        Assert.Equal(orthographicSize, camera.orthographicSize, 4);
    }

    /// <summary>
    /// Recompute runs twice on purpose: a warning on each call would leave two entries and fail
    /// Assert.Single.
    /// </summary>
    [Fact]
    public void A_fitter_without_a_camera_warns_once_and_does_nothing()
    {
        using var host = new HeadlessHost();
        var fitter = host.Spawn<CameraViewportFitter>();
        fitter.Recompute();
        fitter.Recompute();

        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Area == "Camera");
    }

    /// <summary>A 2 × 1 unit sprite (200 × 100 pixels at 100 per unit) at a world point, drawn by the scene renderer.</summary>
    private static (Camera Camera, SpriteRenderer Sprite) World(HeadlessHost host, bool throughCamera, Vector2 at)
    {
        SceneFrameRenderer.Install(host.Context);
        var camera = host.Spawn<Camera>("Main Camera");
        camera.orthographicSize = 5f;
        camera.drawsWorldInView = throughCamera;
        var sprite = host.Spawn<SpriteRenderer>("Sprite");
        sprite.sprite = new Sprite(new Texture(200, 100, null, "box"), new Rect(0, 0, 200, 100), new Vector2(0.5f, 0.5f));
        sprite.transform.localPosition = new Vector3(at, 0f);
        host.Step();
        return (camera, sprite);
    }

    /// <summary>
    /// Assert.Single also returns the mesh, so a frame that draws nothing, or more than the one
    /// sprite, fails here.
    /// </summary>
    private static RecordedMesh DrawOne(HeadlessHost host, int pixelWidth = 540, int pixelHeight = 960)
    {
        var renderer = new NullRenderer { RecordMeshes = true };
        host.Context.GetService<IFrameRenderer>()!.Render(renderer, CanvasViewport.Reference(pixelWidth, pixelHeight));
        return Assert.Single(renderer.LastFrameMeshes);
    }

    /// <summary>
    /// Takes the smallest and largest X and Y separately, so the order of the vertices does not
    /// matter. Aggregate throws on a mesh without vertices.
    /// </summary>
    private static Rect Box(RecordedMesh mesh)
    {
        var min = mesh.Vertices.Select(v => v.position).Aggregate(Vector2.Min);
        var max = mesh.Vertices.Select(v => v.position).Aggregate(Vector2.Max);
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    [Fact]
    public void Without_the_camera_setting_the_world_stays_in_canvas_units()
    {
        using var host = new HeadlessHost();
        World(host, throughCamera: false, at: new Vector2(300f, 400f));

        // One world unit is one canvas unit here: a 2 × 1 box centred on (300, 400) starts at
        // (299, 399.5).
        Assert.Equal(new Rect(299f, 399.5f, 2f, 1f), Box(DrawOne(host)));
    }

    [Fact]
    public void Through_the_camera_ten_units_of_height_fill_the_canvas_around_the_camera()
    {
        using var host = new HeadlessHost();
        var (camera, sprite) = World(host, throughCamera: true, at: new Vector2(3f, -1f));
        camera.transform.localPosition = new Vector3(1f, 1f, -10f);

        // 192 canvas units per world unit; the sprite's centre is 2 units right and 2 below the camera.
        Assert.Equal(new Rect(540f + 384f - 192f, 960f - 384f - 96f, 384f, 192f), Box(DrawOne(host)));
        // The bounds stay in world units, whatever the camera does: centre (3, -1) less half of 2
        // × 1.
        Assert.Equal(new Rect(2f, -1.5f, 2f, 1f), sprite.bounds);

        // No step is needed before drawing again, as the renderer reads the camera's size when it
        // renders. Five visible units over 1,920 give 384 canvas units each.
        camera.orthographicSize = 2.5f; // zoomed in: twice as large
        Assert.Equal(new Rect(540f + 768f - 384f, 960f - 768f - 192f, 768f, 384f), Box(DrawOne(host)));
    }

    /// <summary>
    /// The scale stays 1920 / 10 = 192 despite the wide window. The sprite's centre lands at 540 +
    /// 3 * 192 = 1116, so its box runs from 924 to 1308. The vertices are not trimmed to the
    /// canvas; the clip rectangle does the cutting.
    /// </summary>
    [Fact]
    public void A_wide_window_shows_the_same_height_and_cuts_the_world_at_the_canvas_edge()
    {
        using var host = new HeadlessHost();
        World(host, throughCamera: true, at: new Vector2(3f, 0f));
        host.Context.Screen.width = 1280;
        host.Context.Screen.height = 720;

        var mesh = DrawOne(host, 1280, 720);

        Assert.Equal(new Rect(540f + 384f, 960f - 96f, 384f, 192f), Box(mesh)); // past the canvas's right edge at 1080
        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), mesh.Clip);
    }
}
