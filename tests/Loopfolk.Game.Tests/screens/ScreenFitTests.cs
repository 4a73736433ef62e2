/*
 * Checks the components that react to the screen's shape by giving a headless host a width, height
 * and dpi and comparing positions, sizes and scales with worked values. Host sets the screen
 * before the test creates a component, so that the first layout already sees the wanted shape.
 * Some results need a stepped frame, as the top button and the backdrop do; the camera scaler and
 * the tablet check answer at once.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Tests.Runtime;

namespace Loopfolk.Game.Tests.Screens;

/// <summary>The components that follow the screen's shape: the top button, the camera framing and the background fit.</summary>
public sealed class ScreenFitTests
{
    private static HeadlessHost Host(int width, int height, float dpi = 96f)
    {
        var host = new HeadlessHost();
        host.Context.Screen.width = width;
        host.Context.Screen.height = height;
        host.Context.Screen.dpi = dpi;
        return host;
    }

    /// <summary>
    /// With r = width ÷ height, the line passes through y = 0 at 0.5625 and y = -85 at 9 ÷ 21 when
    /// x_9_16 is 0, a slope of about 634.67. At r = 0.5 that gives -0.0625 × 634.67 = -39.67, and
    /// at 0.75 it gives 0.1875 × 634.67 = 119.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 30f, -30f)]      // 9:16 keeps y = -x_9_16
    [InlineData(540, 960, 0f, 0f)]
    [InlineData(540, 1260, 0f, -85f)]      // 9:21
    [InlineData(540, 1080, 0f, -39.6667f)] // r = 0.5
    [InlineData(720, 960, 0f, 119f)]       // r = 0.75, beyond 9:16 the other way
    public void The_top_button_sits_on_the_line_through_the_two_reference_shapes(int width, int height, float x916, float y)
    {
        using var host = Host(width, height);
        var rect = TestUi.Rect(TestUi.Canvas().transform, "BtnTop", new Vector2(200f, 1700f), new Vector2(100f, 100f));
        var anchor = rect.gameObject.AddComponent<AnchorTopButton>();
        anchor.x_9_16 = x916;

        host.Step();

        Assert.Equal(200f, rect.anchoredPosition.X);
        Assert.Equal(y, rect.anchoredPosition.Y, 3);
    }

    [Fact]
    public void The_top_button_moves_only_at_the_end_of_its_first_frame()
    {
        using var host = Host(540, 1260);
        var rect = TestUi.Rect(TestUi.Canvas().transform, "BtnTop", new Vector2(200f, 1700f), new Vector2(100f, 100f));
        rect.gameObject.AddComponent<AnchorTopButton>();
        // NaN equals no position, so the test also fails if the probe's Update never runs.
        float seenInUpdate = float.NaN;
        // The probe reads the position during the Update phase of the same frame: it must still be
        // 1700 there and -85 once the frame is over.
        host.Spawn<Probe>().OnUpdate = () => seenInUpdate = rect.anchoredPosition.Y;

        host.Step();

        Assert.Equal(1700f, seenInUpdate);
        Assert.Equal(-85f, rect.anchoredPosition.Y, 3);
    }

    private sealed class Probe : Behaviour
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }

    /// <summary>
    /// The visible width stays at 11.25 units for a start size of 20: 15 × 0.75 and 26.25 × 540 ÷
    /// 1260 both give it. In portrait the fitter's size is the view's height, and the orthographic
    /// size is half of it, so 26.25 becomes 13.125.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 20f, 10f)]
    [InlineData(1080, 1920, 20f, 10f)]
    [InlineData(720, 960, 20f, 7.5f)]   // wider: the fitter gets 20 × 0.5625 ÷ 0.75 = 15 units
    [InlineData(540, 1260, 20f, 13.125f)]
    public void The_camera_scaler_hands_the_fitter_its_size_for_the_screen(int width, int height, float startSize, float orthographicSize)
    {
        using var host = Host(width, height);
        var camera = host.Spawn<Camera>();
        var fitter = camera.gameObject.AddComponent<CameraViewportFitter>();
        fitter.constraint = ViewportConstraint.Portrait;
        var scaler = camera.gameObject.AddComponent<CameraScaler>();
        scaler.viewportHandler = fitter;

        scaler.ChangeSize(startSize);

        Assert.Equal(startSize, scaler.startSize);
        Assert.Equal(startSize * 0.5625f * height / width, fitter.unitsSize, 4);
        Assert.Equal(orthographicSize, camera.orthographicSize, 4);
    }

    /// <summary>
    /// Size and shape must both fit. 1536 × 2048 at 264 dpi has a diagonal of 2560 ÷ 264 = 9.7
    /// inches and a ratio of 0.75; 1440 × 3200 at 300 dpi is larger, at 11.7 inches, but its ratio
    /// of 0.45 lies below 0.5625.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 264f, true)]   // a 9.7-inch 3:4 tablet
    [InlineData(1200, 1920, 200f, true)]
    [InlineData(1080, 1920, 420f, false)]  // a 5.2-inch phone
    [InlineData(1440, 3200, 300f, false)]  // large, but taller than 9:16
    [InlineData(2048, 1536, 264f, false)]  // wider than square
    [InlineData(1536, 1536, 200f, true)]   // square counts
    public void A_tablet_is_a_large_screen_between_9_16_and_square(int width, int height, float dpi, bool tablet)
    {
        using var host = Host(width, height, dpi);
        var scaler = host.Spawn<CameraScaler>(); // no fitter: it warns and stays out of the way

        Assert.Equal(tablet, scaler.IsTablet());
    }

    /// <summary>
    /// The second shape shows that the axes scale apart: at 1280 × 720 the view is 35.56 by 20
    /// units, so the 5.4 by 9.6 sprite is scaled by about 6.58 and 2.08.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_background_is_stretched_to_the_camera_view(int width, int height)
    {
        using var host = Host(width, height);
        var camera = host.Spawn<Camera>("Main Camera");
        camera.orthographicSize = 10f;
        var sr = host.Spawn<SpriteRenderer>("Backdrop");
        sr.sprite = new Sprite(new Texture(540, 960, null, "bg"), new Rect(0, 0, 540, 960), new Vector2(0.5f, 0.5f));
        sr.pixelsPerUnit = 100f;
        sr.gameObject.AddComponent<ScaleToFitScreen>();

        host.Step();

        // The view's height is twice the orthographic size of 10. The scale below is compared
        // exactly, so reordering this float arithmetic could change the last digit and fail the
        // test.
        float h = 20f, w = h / height * width;
        Assert.Equal(new Vector3(w / 5.4f, h / 9.6f, 1f), sr.transform.localScale);
        Assert.Equal(w, sr.bounds.width, 3);
        Assert.Equal(h, sr.bounds.height, 3);
    }
}
