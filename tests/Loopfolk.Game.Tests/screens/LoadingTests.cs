using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Tests.Runtime;

namespace Loopfolk.Game.Tests.Screens;

public sealed class LoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private int _mainBuilt;

    public LoadingTests() =>
        _host.Context.Scenes.Register(new SceneDefinition(Loading.MainSceneName, _ =>
        {
            _mainBuilt++;
            new GameObject("MainSceneMarker");
        }));

    public void Dispose() => _host.Dispose();

    private (Loading Loading, Slider Slider, Text? Label) Build(bool withBar = true, bool withLabel = true)
    {
        var canvas = TestUi.Canvas();
        var slider = TestUi.Rect(canvas.transform, "Bar", new Vector2(540, 400), new Vector2(800, 60)).gameObject.AddComponent<Slider>();
        var label = withLabel ? TestUi.Rect(canvas.transform, "Label", new Vector2(540, 500), new Vector2(800, 80)).gameObject.AddComponent<Text>() : null;
        var loading = new GameObject("Loading").AddComponent<Loading>();
        loading.HaveLoadingSlider = withBar;
        loading._slider = slider;
        loading._textContent = label;
        loading.TimeForLoading = 3f; // set to ten seconds when it starts, whatever the layout holds
        return (loading, slider, label);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)] // no percentage label
    [InlineData(false, true)] // no bar at all: it must still hand over once its time is up
    public void Loading_hands_over_to_the_main_scene_once_after_ten_seconds(bool withBar, bool withLabel)
    {
        Build(withBar, withLabel);

        _host.StepSeconds(9.9);
        Assert.Equal(0, _mainBuilt);
        _host.StepSeconds(0.3);
        Assert.Equal(1, _mainBuilt);
        _host.StepSeconds(20);

        Assert.Equal(1, _mainBuilt);
        Assert.Equal(1, PlayerPrefs.GetInt(AdsManager.KeyDoneAds));
        Assert.False(AppOpenAdManager.instance!.isStart);
        Assert.Equal(60, _host.Context.Application.targetFrameRate);
    }

    [Fact]
    public void The_bar_follows_time_from_ten_to_a_hundred_percent_and_the_scene_follows_a_frame_after_it_is_full()
    {
        _host.FrameSeconds = 0.25f; // sums of quarters are exact in floating point
        var (_, slider, label) = Build();
        var seen = new List<string>();
        int fullAtFrame = -1, builtAtFrame = -1;
        for (int frame = 1; frame <= 60 && builtAtFrame < 0; frame++)
        {
            _host.Step();
            seen.Add(label!.text);
            if (fullAtFrame < 0 && slider.value >= 1f) fullAtFrame = frame;
            if (_mainBuilt > 0) builtAtFrame = frame;
        }

        // The first step runs when the component starts, inside the first frame, with that frame's time:
        // 0.25 s of ten seconds is under the bar's 10 % floor until the fourth frame.
        Assert.Equal(["loading 10%", "loading 10%", "loading 10%", "loading 10%", "loading 12%"], seen.Take(5));
        Assert.Equal("loading 52%", seen[20]);
        Assert.Equal(40, fullAtFrame);
        Assert.Equal("loading 100%", seen[fullAtFrame - 1]);
        Assert.Equal(fullAtFrame + 1, builtAtFrame); // the app-open component is asked on the next step, and lets the scene in at once
    }

    [Fact]
    public void A_first_frame_of_two_seconds_moves_the_bar_straight_from_ten_to_twenty_percent()
    {
        var (_, slider, label) = Build();
        _host.Time.timeScale = 6f; // one frame of a third of a second (the longest a frame counts) carries 2 s of game time

        _host.StepFrame(1.0 / 3.0);

        Assert.Equal(0.2f, slider.value, 1e-5f);
        Assert.Equal("loading 20%", label!.text);
    }
}
