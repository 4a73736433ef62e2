/*
 * Checks how the cloud driver moves its clouds by stepping a headless host in known frame lengths
 * and comparing anchored positions. Each test creates the host first, then calls Make, which puts
 * one cloud at the exit (x = 900) and one 300 units short of it. The first step only starts the
 * driver, so travel counts from the second.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Tests.Runtime;

namespace Loopfolk.Game.Tests.Screens;

public sealed class CloudTests
{
    private static (Cloud Driver, RectTransform AtExit, RectTransform Inside) Make(float speed)
    {
        var canvas = TestUi.Canvas();
        var atExit = TestUi.Rect(canvas.transform, "AtExit", new Vector2(900f, 100f), new Vector2(300f, 150f));
        var inside = TestUi.Rect(canvas.transform, "Inside", new Vector2(600f, 50f), new Vector2(300f, 150f));
        var driver = canvas.gameObject.AddComponent<Cloud>();
        driver.speed = speed;
        driver.clouds = [atExit, inside];
        return (driver, atExit, inside);
    }

    [Fact]
    public void A_cloud_at_the_exit_re_enters_at_once_and_others_finish_their_first_pass_from_the_layout()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var (_, atExit, inside) = Make(speed: 100f);

        host.Step(2); // Start, then the first tween step
        Assert.Equal(Cloud.EntryPosition, atExit.anchoredPosition);
        Assert.Equal(new Vector2(625f, 50f), inside.anchoredPosition); // the first pass keeps the layout's height

        host.Step(4); // one second of the second pass
        Assert.Equal(new Vector2(-1700f, 341f), atExit.anchoredPosition);

        // One tween step above, then four, then these seven make 12 × 0.25 s = 3 s of travel, just
        // enough to go from 600 to 900.
        host.Step(7); // 300 units at 100 a second: the inside cloud arrives and re-enters
        Assert.Equal(Cloud.EntryPosition, inside.anchoredPosition);
        host.Step(2);
        Assert.Equal(new Vector2(-1750f, 341f), inside.anchoredPosition);
    }

    [Fact]
    public void A_cloud_travels_the_whole_width_in_distance_over_speed_seconds()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var (_, atExit, _) = Make(speed: 270f);
        host.Step(2); // now at the entry: 2700 units to go, 10 s

        // 39 frames are 9.75 s of the 10, so the cloud stands one frame's travel short of the
        // exit, at 832.5. The 40th frame brings it there and puts it back at the entry at once.
        host.Step(39);
        Assert.Equal(900f - 270f * 0.25f, atExit.anchoredPosition.X, 3);
        host.Step();
        Assert.Equal(Cloud.EntryPosition, atExit.anchoredPosition);
    }

    [Fact]
    public void A_speed_of_zero_warns_and_leaves_the_clouds_in_place()
    {
        using var host = new HeadlessHost();
        var (_, atExit, inside) = Make(speed: 0f);

        host.Step(30);

        Assert.Equal(new Vector2(900f, 100f), atExit.anchoredPosition);
        Assert.Equal(new Vector2(600f, 50f), inside.anchoredPosition);
        // Two clouds over 30 frames still log one warning, so it comes neither per cloud nor per
        // frame.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Area == "Cloud");
    }
}
