/*
 * Steps a headless host with chosen frame lengths and reads the label that FPSCounter writes. The
 * expected numbers come from an average over 30 frames in which frames not yet seen count as zero,
 * so the readout climbs until 30 have passed.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;

namespace Loopfolk.Game.Tests.Screens;

public sealed class FPSCounterTests
{
    private static FPSCounter Make()
    {
        var counter = new GameObject("Fps").AddComponent<FPSCounter>();
        counter.Text = new GameObject("Label").AddComponent<Text>();
        return counter;
    }

    [Fact]
    public void At_a_steady_60_the_readout_climbs_by_two_a_frame_and_holds_at_60()
    {
        using var host = new HeadlessHost();
        var counter = Make();
        Assert.Equal("299", counter.CachedNumberStrings[299]);

        var shown = new List<string>();
        for (int frame = 1; frame <= 35; frame++)
        {
            host.Step();
            shown.Add(counter.Text!.text);
        }

        // After f frames the average is 60 × f ÷ 30: 2 at the first frame, 60 at the 30th.
        Assert.Equal(Enumerable.Range(1, 30).Select(f => (2 * f).ToString()).Concat(Enumerable.Repeat("60", 5)), shown);
    }

    [Fact]
    public void A_rate_of_300_or_more_reads_as_above_the_cache()
    {
        using var host = new HeadlessHost { FrameSeconds = 1f / 1000f };
        var counter = Make();

        host.Step(8);
        Assert.Equal("267", counter.Text!.text); // 8 × 1000 ÷ 30
        // The ninth frame gives 9 × 1000 ÷ 30 = 300, one past the last cached string.
        host.Step();
        Assert.Equal("> 300", counter.Text.text);
    }

    [Fact]
    public void A_first_frame_that_took_no_time_reads_zero()
    {
        using var host = new HeadlessHost();
        var counter = Make();

        host.StepFrame(0);

        Assert.Equal("0", counter.Text!.text);
    }
}
