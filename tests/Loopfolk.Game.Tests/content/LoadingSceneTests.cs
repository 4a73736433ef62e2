/*
 * Plays the loading scene on a headless host and checks its decorations, its timing, the frame
 * rate readout and the clipping on a wide window. The constructor runs before each test: it
 * registers the loading scene and a marker scene under the main scene's name, then loads the first
 * by name, so the registrations must come before the load. Dispose clears the readout and ends the
 * host.
 */
using Loopfolk.Content.Effects;
using Loopfolk.Content.Scenes;
using Loopfolk.Content.Templates;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;

namespace Loopfolk.Game.Tests.Content;

/// <summary>The loading screen dressed with the decorations, handing over to a stand-in main scene.</summary>
public sealed class LoadingSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LoadingSceneTests()
    {
        SoundManagerTemplate.Register(_host.Context);
        LoadingScene.Register(_host.Context);
        // A light main scene: what matters here is when it comes in, not what it holds.
        _host.Context.Scenes.Register(new SceneDefinition(Loading.MainSceneName, _ => new GameObject("GameMarker")));
        SceneFrameRenderer.Install(_host.Context);
        _host.Context.Scenes.LoadSceneAsync(LoadingScene.Name);
        _host.Step(2);
    }

    public void Dispose()
    {
        // The readout survives a change of scene, so it is destroyed by hand before the host goes.
        // It may be hidden, hence the search through inactive objects.
        EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<FPSCounter>(includeInactive: true)?.gameObject);
        _host.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each use; Single fails unless exactly one canvas has this name.
    /// </summary>
    private static Transform Canvas => EngineObject.FindObjectsOfType<Canvas>().Single(c => c.name == "LoadingCanvas").transform;

    [Fact]
    public void The_screen_keeps_its_objects_and_wears_clouds_a_marquee_and_a_world_backdrop()
    {
        foreach (var path in new[] { "Background", "Badge", "Title", "Tagline", "LoadingBar", "LoadingLabel" })
            Assert.NotNull(Canvas.Find(path));
        Assert.NotNull(EngineObject.FindObjectOfType<Loading>()!._slider);

        var clouds = Canvas.GetComponentInChildren<Cloud>()!;
        Assert.True(clouds.clouds.Count >= 3);
        // A lower sibling index is drawn earlier, hence behind.
        Assert.True(clouds.transform.GetSiblingIndex() < Canvas.Find("Badge")!.GetSiblingIndex(), "the clouds pass behind the badge");
        var marquee = Canvas.GetComponentInChildren<UIAnimController>()!;
        Assert.True(marquee.topBulbs.Count > marquee.topBulbOpenNum && marquee.midBulbs.Count >= 2);

        var camera = Camera.main!;
        Assert.True(camera.drawsWorldInView);
        Assert.Equal(10f, camera.orthographicSize, 4);
        var backdrop = EngineObject.FindObjectOfType<SpriteRenderer>()!;
        Assert.NotNull(backdrop.GetComponent<ScaleToFitScreen>());
        // An orthographic size of 10 is half the view's height, so the view is 20 units high and,
        // at 540 by 960, 20 * 540 / 960 = 11.25 wide.
        Assert.Equal(20f, backdrop.bounds.height, 3); // fills the view exactly
        Assert.Equal(20f * 540f / 960f, backdrop.bounds.width, 3);
    }

    [Fact]
    public void The_zoom_pulse_plays_as_the_bar_fills_and_the_main_scene_still_comes_in_at_ten_seconds()
    {
        var camera = Camera.main!;
        float smallest = float.MaxValue;
        double smallestAt = 0;
        while (_host.Context.Scenes.ActiveScene.name == LoadingScene.Name && _host.Time.time < 20f)
        {
            // The camera can go with its scene, so it is read only while alive. The strict
            // comparison keeps the time at which the smallest size was first reached.
            if (camera.IsAlive() && camera.orthographicSize < smallest) (smallest, smallestAt) = (camera.orthographicSize, _host.Time.time);
            _host.Step();
        }

        Assert.Equal(Loading.MainSceneName, _host.Context.Scenes.ActiveScene.name);
        // Three frames of 1/60 s are allowed, so the change must fall between 10 and 10.05 s.
        Assert.InRange(_host.Time.time, 10f, 10f + 3f / 60f); // the bar's ten seconds, as without the pulse
        Assert.Equal(9f, smallest, 3);
        Assert.InRange(smallestAt, 9f, 10f);
    }

    [Fact]
    public void The_frame_rate_readout_survives_the_change_of_scene_and_f3_shows_and_hides_it()
    {
        var counter = Decor.EnsureFrameRateReadout(new SpriteFactory(256));
        Assert.Same(EngineObject.FindObjectOfType<FPSCounter>(includeInactive: true), counter); // the scene's own, not a second one
        var plate = counter.transform.Find("Anchor/Panel")!.gameObject;
        Assert.False(plate.activeSelf);

        // Eleven seconds go past the bar's ten, so the main scene is in by then.
        _host.StepSeconds(11);
        Assert.Equal(Loading.MainSceneName, _host.Context.Scenes.ActiveScene.name);
        Assert.True(counter.IsAlive());

        _host.PressKey(InputKey.F3);
        Assert.True(plate.activeInHierarchy);
        Assert.Equal("60", counter.Text!.text);
        _host.PressKey(InputKey.F3);
        Assert.False(plate.activeInHierarchy);
    }

    [Fact]
    public void On_a_wide_window_every_mesh_is_cut_at_the_canvas_edge()
    {
        // At full height a 1080 by 1920 canvas takes 900 * 1080 / 1920 = 506.25 of the 1600
        // pixels, which leaves wide margins where an uncut mesh would show.
        _host.Context.Screen.width = 1600;
        _host.Context.Screen.height = 900;
        _host.StepSeconds(3); // clouds on their way, bulbs lit
        var renderer = new NullRenderer { RecordMeshes = true };

        _host.Context.GetService<IFrameRenderer>()!.Render(renderer, CanvasViewport.Reference(1600, 900));

        // Assert.All passes on an empty list, so there must be meshes first.
        Assert.NotEmpty(renderer.LastFrameMeshes);
        var canvas = new Rect(0f, 0f, 1080f, 1920f);
        Assert.All(renderer.LastFrameMeshes, m =>
        {
            // A mesh with no clip fails here; a clip that just touches the canvas edge passes.
            var clip = Assert.IsType<Rect>(m.Clip);
            Assert.True(clip.xMin >= canvas.xMin && clip.yMin >= canvas.yMin && clip.xMax <= canvas.xMax && clip.yMax <= canvas.yMax, $"{m.Texture.Name} clipped to {clip}");
        });
    }
}
