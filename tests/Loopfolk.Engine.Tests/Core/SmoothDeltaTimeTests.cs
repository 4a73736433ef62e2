/*
 * Pins down how smoothDeltaTime follows the real length of frames: exact at a steady rate, slow to
 * follow a hitch, and independent of timeScale.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;

namespace Loopfolk.Engine.Tests.Core;

public sealed class SmoothDeltaTimeTests
{
    [Fact]
    public void A_steady_rate_reads_exactly_from_the_first_frame()
    {
        using var host = new HeadlessHost();
        host.Step();
        Assert.Equal(1f / 60f, host.Time.smoothDeltaTime);
        host.Step(100);
        Assert.Equal(1f / 60f, host.Time.smoothDeltaTime);
    }

    [Fact]
    public void A_hitch_moves_it_a_fifth_of_the_way_and_fades_again()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.02f };
        host.Step(10);

        host.StepFrame(0.12);
        Assert.Equal(0.04f, host.Time.smoothDeltaTime, 5); // 0.02 + (0.12 - 0.02) / 5
        // Each steady frame leaves four fifths of the gap, so after 30 the remaining 0.02 × 0.8^30
        // is about 0.00002.
        host.Step(30);
        Assert.Equal(0.02f, host.Time.smoothDeltaTime, 4);
    }

    [Fact]
    public void It_follows_real_time_while_game_time_is_paused_and_starts_from_the_first_real_frame()
    {
        using var host = new HeadlessHost();
        host.StepFrame(0); // a host whose first frame took no time
        Assert.Equal(0f, host.Time.smoothDeltaTime);
        host.Time.timeScale = 0f;

        host.Step(3);

        Assert.Equal(0f, host.Time.deltaTime);
        // Exact equality shows that the zero-length frame did not seed the average: blending up
        // from 0 would give only 1/300 after one step.
        Assert.Equal(1f / 60f, host.Time.smoothDeltaTime);
    }
}
