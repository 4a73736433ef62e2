/*
 * Checks the bulb marquee: a top row that lights sets of three and a middle row that runs one bulb
 * back and forth. Each test opens a headless host at 0.1 s a frame, builds a controller with Make,
 * steps frames and reads the rows through Lit. The host must exist before Make, and the frame
 * counts are tied to that frame length: three frames are 0.3 s.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Screens;

namespace Loopfolk.Game.Tests.Screens;

public sealed class MarqueeTests
{
    private static LightBulb Bulb(Transform parent, string name)
    {
        var bulb = new GameObject(name, parent).AddComponent<LightBulb>();
        bulb.bulbOpen = new GameObject("Lit", bulb.transform);
        bulb.bulbOpen.SetActive(false);
        return bulb;
    }

    private static UIAnimController Make(int top, int mid)
    {
        var controller = new GameObject("Marquee").AddComponent<UIAnimController>();
        for (int i = 0; i < top; i++) controller.topBulbs.Add(Bulb(controller.transform, $"Top{i}"));
        for (int i = 0; i < mid; i++) controller.midBulbs.Add(Bulb(controller.transform, $"Mid{i}"));
        return controller;
    }

    /// <summary>
    /// Returns list positions in ascending order, each bulb at most once, so a length of three
    /// proves three distinct bulbs.
    /// </summary>
    private static int[] Lit(List<LightBulb> bulbs) => [.. bulbs.Select((b, i) => (b, i)).Where(x => x.b.IsOpen).Select(x => x.i)];

    /// <summary>
    /// Four bulbs taken three at a time give only four sets, so a set may well come back within 40
    /// samples. The test therefore asks for more than one set overall, not for a change at each
    /// sample.
    /// </summary>
    [Fact]
    public void Every_interval_a_new_set_of_three_distinct_top_bulbs_is_lit()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var controller = Make(top: 4, mid: 0);
        host.Step(2);
        Assert.Empty(Lit(controller.topBulbs)); // the first set comes after one interval

        var seen = new HashSet<string>();
        for (int change = 0; change < 40; change++)
        {
            host.Step(3);
            var lit = Lit(controller.topBulbs);
            Assert.Equal(3, lit.Length);
            // activeTopBulbs may hold its bulbs in another order than the row, so their positions
            // are sorted before the comparison.
            Assert.Equal(lit, controller.activeTopBulbs.Select(b => controller.topBulbs.IndexOf(b)).Order());
            seen.Add(string.Join(",", lit));
        }
        Assert.True(seen.Count > 1, "the lit set never changed");
    }

    [Fact]
    public void Three_middle_bulbs_light_one_at_a_time_back_and_forth()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var controller = Make(top: 0, mid: 3);
        host.Step(2); // the first bulb lights at once

        var order = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            order.Add(Assert.Single(Lit(controller.midBulbs)));
            host.Step(3);
        }

        // The run turns at either end without lighting the end bulb twice: 2 is followed by 1, and
        // 0 by 1.
        Assert.Equal([0, 1, 2, 1, 0, 1, 2], order);
    }

    [Fact]
    public void More_lit_bulbs_than_bulbs_and_a_single_middle_bulb_are_clamped_with_one_warning_each()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var controller = Make(top: 2, mid: 1);
        controller.topBulbOpenNum = 3;

        host.Step(30);

        Assert.Equal([0, 1], Lit(controller.topBulbs));
        Assert.Equal([0], Lit(controller.midBulbs)); // one bulb cannot run: it stays lit
        // Thirty frames cover many intervals, so a warning repeated per interval would push the
        // count past two.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Area == "UIAnimController"));
    }

    [Fact]
    public void Destroying_the_controller_stops_both_rows()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var controller = Make(top: 4, mid: 3);
        var top = controller.topBulbs;
        var mid = controller.midBulbs;
        host.Step(5);
        var bulbs = new GameObject("Keep");
        // The bulbs are children of the controller and would be destroyed with it, leaving nothing
        // to read afterwards.
        foreach (var bulb in top.Concat(mid)) bulb.transform.SetParent(bulbs.transform); // the bulbs outlive it
        EngineObject.Destroy(controller.gameObject);
        // One frame lets the destruction take effect before the snapshot; the 20 frames after it
        // are 2 s, long enough for a surviving row to move.
        host.Step();
        string before = string.Join(",", Lit(top)) + "/" + string.Join(",", Lit(mid));

        host.Step(20);

        Assert.Equal(before, string.Join(",", Lit(top)) + "/" + string.Join(",", Lit(mid)));
    }
}
