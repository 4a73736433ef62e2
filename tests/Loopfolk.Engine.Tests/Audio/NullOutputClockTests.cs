using Loopfolk.Engine.Audio;

namespace Loopfolk.Engine.Tests.Audio;

public sealed class NullOutputClockTests
{
    [Fact]
    public void The_silent_output_keeps_real_time_pace_and_skips_a_long_stall()
    {
        long done = 0;
        var blocks = new List<int>();
        // Wake-ups every 2 ms for one second, then a 10 s stall, then one more wake-up.
        for (int ms = 0; ms <= 1000; ms += 2) blocks.Add(ClockedNullOutput.BlocksDue(ms / 1000.0, ref done, 1024));
        long afterOneSecond = done;
        int afterStall = ClockedNullOutput.BlocksDue(11.0, ref done, 1024);

        Assert.Equal(1, blocks[0]); // the first buffer is due at once
        Assert.InRange(afterOneSecond, 48_000, 48_000 + 1024); // one second of frames, a buffer ahead at most
        Assert.All(blocks.Skip(1), b => Assert.InRange(b, 0, 1));
        Assert.Equal(ClockedNullOutput.MaxCatchUpBlocks, afterStall);
        Assert.Equal(11 * 48_000, done); // the rest of the stall is skipped, the clock stays on real time
    }
}
