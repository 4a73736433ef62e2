/*
 * Checks two tweened effects, the scale of a held button and the camera's zoom pulse, each in a
 * normal case and in one where the component they need is missing. Input and time come from a
 * headless host, so a test acts, steps past the tween and compares the end value exactly. The
 * missing-component cases expect one logged error and no exception.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Tests.Runtime;

namespace Loopfolk.Game.Tests.Screens;

/// <summary>The press-down scale of a button and the camera's zoom pulse.</summary>
public sealed class PressAndZoomTests
{
    [Fact]
    public void A_held_button_shrinks_to_the_factor_and_grows_back_on_release_while_it_still_clicks()
    {
        using var host = new HeadlessHost();
        var rect = TestUi.Rect(TestUi.Canvas().transform, "BtnPlay", new Vector2(300f, 300f), new Vector2(200f, 100f));
        rect.gameObject.AddComponent<Image>();
        var button = rect.gameObject.AddComponent<Button>();
        button.pressedScale = 1f; // the effect owns the scale
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        rect.gameObject.AddComponent<ButtonScaleEffect>();
        host.Step();

        host.PointerDown(new Vector2(300f, 300f));
        host.StepSeconds(0.3);
        Assert.Equal(new Vector3(0.8f), rect.localScale);

        host.PointerUp(new Vector2(300f, 300f));
        host.Step(); // the new tween starts counting in the next frame
        // Both bounds are included, so a frame in which the tween has not yet moved passes as
        // well.
        Assert.InRange(rect.localScale.X, 0.8f, 1f);
        host.StepSeconds(0.3);
        Assert.Equal(Vector3.One, rect.localScale);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Without_a_rectangle_the_effect_logs_its_object_and_stays_inert()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("PlainThing");
        var effect = go.AddComponent<ButtonScaleEffect>();

        // The handler is called directly because an object without a rectangle cannot be hit by
        // the pointer. The half second that follows would reveal a tween started in spite of the
        // error.
        effect.OnPointerDown(new PointerEventData());
        host.StepSeconds(0.5);

        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("PlainThing", error.Message);
        Assert.Contains("rectangle", error.Message);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void The_zoom_pulse_runs_its_action_between_zooming_in_and_zooming_out()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var camera = host.Spawn<Camera>("Main Camera");
        camera.orthographicSize = 10f;
        // The effect is put on the camera before Instance is first read, so Instance yields this
        // one; the next test reads it with none present and gets a bare object.
        camera.gameObject.AddComponent<CameraZoomEffect>();
        var zoom = CameraZoomEffect.Instance;
        Assert.Same(camera, zoom.cam);
        // Stays null until the action runs, which tells "not yet run" apart from any size.
        float? sizeAtAction = null;
        double timeAtAction = 0;

        // Size and time are recorded inside the action, because the camera starts zooming out
        // again afterwards and the size of 5 would be lost.
        zoom.TriggerZoomEffect(() => (sizeAtAction, timeAtAction) = (camera.orthographicSize, host.Time.timeAsDouble));
        host.StepSeconds(0.25);
        Assert.InRange(camera.orthographicSize, 5.01f, 9.99f); // on its way in
        Assert.Null(sizeAtAction);

        host.StepSeconds(1);
        Assert.Equal(5f, sizeAtAction);
        // No frame is stepped before the trigger, so the host's clock at the action equals the
        // length of the zoom in. The check at 0.25 s thus falls halfway through it.
        Assert.Equal(0.5, timeAtAction, 3);
        Assert.Equal(10f, camera.orthographicSize);
    }

    [Fact]
    public void A_zoom_pulse_without_a_camera_logs_once_and_still_runs_its_action()
    {
        using var host = new HeadlessHost();
        var zoom = CameraZoomEffect.Instance; // made as a bare object: no camera on it
        int runs = 0;

        zoom.TriggerZoomEffect(() => runs++);
        host.Step();

        Assert.Equal(1, runs);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Area == "CameraZoomEffect");
    }
}
