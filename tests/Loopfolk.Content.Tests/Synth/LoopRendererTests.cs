using System.Security.Cryptography;
using Loopfolk.Content.Synth;

namespace Loopfolk.Content.Tests.Synth;

public sealed class LoopRendererTests
{
    // One bar at 120 BPM: 2 s, 96 000 frames, 16 steps of 6 000 frames.
    private static readonly LoopContext OneBar = new(Tempo.FromBpm(120), MusicalKey.Parse("A2", Scale.Minor), 1, Seed: 7);

    public static TheoryData<string> Fixtures => ["drums", "held tone across the end", "reverb and delay tails", "drone through the whole loop", "chorused pad", "bright hats"];

    private static float[] RenderFixture(string name) => name switch
    {
        "drums" => LoopRenderer.Render(OneBar, t =>
        {
            foreach (var hit in DrumPattern.Hits("x...x...x...x..x", t)) DrumVoices.Kick(t, hit.Frame, hit.Velocity);
            foreach (var hit in DrumPattern.Hits("..x...x...x...xX", t)) DrumVoices.OpenHat(t, hit.Frame, hit.Velocity, 0.3f);
        }),
        // A tone that starts mid-bar and rings 1.5 s past the period end: its tail must reappear at the loop start.
        "held tone across the end" => LoopRenderer.Render(OneBar, t => HeldTone(t, t.PeriodFrames / 2, t.PeriodFrames)),
        "reverb and delay tails" => LoopRenderer.Render(OneBar, t =>
        {
            foreach (var hit in DrumPattern.Hits("x.......x.....x.", t)) DrumVoices.Tom(t, hit.Frame, hit.Velocity, 140);
        }, new LoopRenderOptions
        {
            Effects = t =>
            {
                StereoDelay.Apply(t, steps: 3, feedback: 0.6f, mix: 0.4f, pingPong: true);
                Reverb.Apply(t, roomSize: 0.85f, damping: 0.3f, mix: 0.35f);
            },
        }),
        // Held across the boundary: its pitches and filter sweep must meet themselves in phase.
        "drone through the whole loop" => LoopRenderer.Render(OneBar, t => FxVoices.Drone(t, [45, 52], lfoHz: 0.3)),
        "chorused pad" => LoopRenderer.Render(OneBar, t => ToneVoices.Pad(t, t.PeriodFrames / 4, t.PeriodFrames, t.Key.Chord(1, 3, 1)),
            new LoopRenderOptions { Effects = t => { Chorus.Apply(t, rateHz: 0.7); Reverb.Apply(t); } }),
        // High-passed noise, most of its energy far up: the peaks between its samples are what a meter finds.
        "bright hats" => LoopRenderer.Render(OneBar, t =>
        {
            foreach (var hit in DrumPattern.Hits("xxXxxxXxxxXxxxXx", t)) DrumVoices.HiHat(t, hit.Frame, hit.Velocity, 0.2f, 0.05, 9_000);
        }, new LoopRenderOptions { TargetLufs = -12 }),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    private static void HeldTone(RenderTarget t, int frame, int frames)
    {
        var buffer = t.Scratch(frames);
        var osc = new Oscillator();
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = osc.Sine(97.3) * (1 - i / (float)frames) * Math.Min(1f, i / 480f);
        t.Mix(frame, buffer, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Loop_is_one_period_long_seamless_centred_and_below_the_ceiling(string fixture)
    {
        float[] loop = RenderFixture(fixture);

        Assert.Equal(OneBar.PeriodFrames * 2, loop.Length);
        Assert.True(SynthAssert.PeakDb(loop) <= -1.0, $"peak {SynthAssert.PeakDb(loop):F3} dBFS");
        Assert.True(TruePeak.Dbtp(loop) <= -0.98, $"true peak {TruePeak.Dbtp(loop):F3} dBTP");
        // The limiter's meter must agree with a longer one of the test's own: a meter that reads low lets peaks through.
        double reference = Themes.Music.ClipMeasure.TruePeakDb(loop, wrapped: true);
        Assert.True(reference <= -1.0, $"true peak {reference:F3} dBTP by the reference meter");
        for (int channel = 0; channel < 2; channel++)
        {
            Assert.True(Math.Abs(SynthAssert.Mean(loop, channel)) < 1e-3, $"DC {SynthAssert.Mean(loop, channel)}");
            var (wrap, inside) = SynthAssert.WrapStep(loop, channel);
            Assert.True(wrap <= inside, $"wrap step {wrap} vs largest step inside {inside}");
        }
    }

    [Fact]
    public void A_tail_cut_at_the_period_end_would_show_as_a_wrap_step()
    {
        // The check above means something only if a loop that drops its tail fails it: the same tone written into a
        // single period, cut where the period ends and missing at the start.
        using var single = new RenderTarget(OneBar);
        HeldTone(single, OneBar.PeriodFrames / 2, OneBar.PeriodFrames);
        var cut = new float[OneBar.PeriodFrames * 2];
        for (int i = 0; i < OneBar.PeriodFrames; i++) cut[2 * i] = cut[2 * i + 1] = single.Left[i];
        float[] wrapped = LoopRenderer.Render(OneBar, t => HeldTone(t, t.PeriodFrames / 2, t.PeriodFrames), new LoopRenderOptions { TargetLufs = null });

        var (wrapCut, insideCut) = SynthAssert.WrapStep(cut, 0);
        var (wrapOk, insideOk) = SynthAssert.WrapStep(wrapped, 0);
        Assert.True(wrapCut > 10 * insideCut, $"cut tail wrap {wrapCut} vs {insideCut}");
        Assert.True(wrapOk <= insideOk);
    }

    [Fact]
    public void Same_seed_renders_bit_identical_audio_and_another_seed_other_noise()
    {
        static string Hash(float[] samples) => Convert.ToHexString(SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan())));
        static float[] Snares(ulong seed) => LoopRenderer.Render(OneBar, t =>
        {
            foreach (var hit in DrumPattern.Hits("....x.......x...", t)) DrumVoices.Snare(t, hit.Frame, hit.Velocity);
        }, new LoopRenderOptions { Seed = seed });

        Assert.Equal(Hash(RenderFixture("reverb and delay tails")), Hash(RenderFixture("reverb and delay tails")));
        Assert.Equal(Hash(Snares(1)), Hash(Snares(1)));
        Assert.NotEqual(Hash(Snares(1)), Hash(Snares(2)));
    }

    [Theory]
    [InlineData(-16.0, 0.0)]
    [InlineData(-16.0, -4.0)]
    [InlineData(-20.0, 0.0)]
    public void Rendered_loop_sits_at_its_loudness_target(double targetLufs, double offsetDb)
    {
        float[] loop = LoopRenderer.Render(OneBar, t =>
        {
            foreach (var hit in DrumPattern.Hits("x...x...x...x...", t)) DrumVoices.Snare(t, hit.Frame, hit.Velocity);
        }, new LoopRenderOptions { TargetLufs = targetLufs, LoudnessOffsetDb = offsetDb });

        Assert.InRange(LoudnessMeter.IntegratedLufs(loop), targetLufs + offsetDb - 0.5, targetLufs + offsetDb + 0.5);
        Assert.True(SynthAssert.PeakDb(loop) <= -1.0);
    }

    [Fact]
    public void The_parts_of_a_two_state_loop_are_levelled_to_each_other_without_a_step()
    {
        // Two bars of toms, the second 9 dB down: played as two states, they would change level at every flip.
        var twoBars = OneBar with { Bars = 2 };
        float[] loop = LoopRenderer.Render(twoBars, t =>
        {
            foreach (var hit in DrumPattern.Hits("x.x.x.x.x.x.x.x.", t))
                DrumVoices.Tom(t, hit.Frame, hit.Frame < t.PeriodFrames / 2 ? 0.9f : 0.32f, 140);
        }, new LoopRenderOptions { LevelledParts = 2 });

        int half = loop.Length / 2;
        double first = Themes.Music.ClipMeasure.Lufs(loop.AsSpan(0, half)), second = Themes.Music.ClipMeasure.Lufs(loop.AsSpan(half));
        Assert.InRange(second - first, -0.5, 0.5);
        for (int channel = 0; channel < 2; channel++)
        {
            var (wrap, inside) = SynthAssert.WrapStep(loop, channel);
            Assert.True(wrap <= inside);
        }
    }
}
