/*
 * Checks the levels, lengths and endings of the interface sounds. One-shots are picked by name and
 * must fade out fully, while the demo beats and background music must have exact bar lengths and
 * join their own start without a jump.
 */
using Loopfolk.Content.Synth;
using Loopfolk.Content.Tests.Synth;
using Loopfolk.Content.Themes.Music;

namespace Loopfolk.Content.Tests.Themes.Music;

public sealed class InterfaceMusicTests
{
    public static TheoryData<string> OneShots => ["click", "play", "win", "lose", "miss"];

    /// <summary>
    /// The last arm catches every other name, so a new name in OneShots needs its own arm or it
    /// tests the miss sound again.
    /// </summary>
    private static float[] OneShot(string name) => name switch
    {
        "click" => InterfaceMusic.ButtonClick(),
        "play" => InterfaceMusic.Play(),
        "win" => InterfaceMusic.Win(),
        "lose" => InterfaceMusic.Lose(),
        _ => InterfaceMusic.Miss(),
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_peak_below_minus_3_dBFS_and_end_in_silence(string name)
    {
        var sound = OneShot(name);

        Assert.True(SynthAssert.PeakDb(sound) <= -3.0, $"{name} peaks at {SynthAssert.PeakDb(sound):F2} dBFS");
        // A silent buffer peaks at negative infinity and would pass the check above.
        Assert.True(SynthAssert.PeakDb(sound) > -20, $"{name} is nearly silent");
        // Stopping on a non-zero sample would click.
        Assert.Equal(0f, sound[^1]);
    }

    [Fact]
    public void Background_music_and_demo_beats_are_seamless_loops_of_whole_bars()
    {
        var demo = InterfaceMusic.DemoBeats();
        var music = InterfaceMusic.BackgroundMusic();
        Assert.Equal(4, demo.Length);
        // Two channels × 2 bars × 96,000 frames = 384,000 floats.
        Assert.All(demo, beat => Assert.Equal(2 * 2 * Tempo.FromBpm(120).FramesPerBar, beat.Length));
        Assert.Equal(2 * 4 * Tempo.FromBpm(100).FramesPerBar, music.Length);
        foreach (var loop in demo.Append(music))
        {
            Assert.True(SynthAssert.PeakDb(loop) <= -1.0);
            for (int channel = 0; channel < 2; channel++)
            {
                var (wrap, inside) = SynthAssert.WrapStep(loop, channel);
                Assert.True(wrap <= inside, $"wrap step {wrap} vs largest step inside {inside}");
            }
        }
    }
}
