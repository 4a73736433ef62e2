using Loopfolk.Content.Synth;

namespace Loopfolk.Content.Tests.Synth;

public sealed class LoudnessMeterTests
{
    // BS.1770 calibration: a 0 dBFS 1 kHz sine in one channel reads −3.01 LUFS (the K-weighting gain at 1 kHz, about
    // +0.69 dB, is cancelled by the −0.691 offset). A −20 dBFS sine is 20 dB lower, and the same sine in both channels
    // adds their powers: +3.01 dB.
    [Theory]
    [InlineData(1.0, true, false, -3.01)]
    [InlineData(0.1, true, false, -23.01)]
    [InlineData(0.1, true, true, -20.0)]
    [InlineData(0.01, false, true, -43.01)]
    public void Sine_at_1_kHz_reads_its_calibrated_loudness(double amplitude, bool left, bool right, double expectedLufs)
    {
        float[] sine = SynthAssert.Sine(3 * SynthFormat.SampleRateHz, 1_000, amplitude, left, right);

        Assert.InRange(LoudnessMeter.IntegratedLufs(sine), expectedLufs - 0.1, expectedLufs + 0.1);
    }

    [Fact]
    public void Gates_leave_out_silence_and_quiet_passages()
    {
        // 2 s at −20 LUFS, then 4 s of silence and 2 s 30 dB down: both fall below the gates (ungated this would read
        // about −26 LUFS). Only the few blocks that straddle the end of the loud part pull the reading down a little.
        int part = 2 * SynthFormat.SampleRateHz;
        float[] loud = SynthAssert.Sine(part, 1_000, 0.1);
        float[] quiet = SynthAssert.Sine(part, 1_000, 0.1 / 31.6);
        float[] signal = [.. loud, .. new float[part * 4], .. quiet];

        Assert.InRange(LoudnessMeter.IntegratedLufs(signal, looped: false), -20.5, -19.9);
        Assert.Equal(LoudnessMeter.Silence, LoudnessMeter.IntegratedLufs(new float[part * 2]));
    }

    [Theory]
    [InlineData(0.05, -16.0)] // quiet sine pushed up
    [InlineData(0.8, -24.0)]  // loud sine pulled down
    [InlineData(0.05, -12.0)] // pushed until the limiter has to hold the peaks at −1 dBFS
    public void Finish_normalises_to_the_target_and_keeps_peaks_under_the_ceiling(double amplitude, double targetLufs)
    {
        float[] sine = SynthAssert.Sine(2 * SynthFormat.SampleRateHz, 220, amplitude);

        LoopRenderer.Finish(sine, new LoopRenderOptions { TargetLufs = targetLufs });

        Assert.InRange(LoudnessMeter.IntegratedLufs(sine), targetLufs - 0.5, targetLufs + 0.5);
        Assert.True(SynthAssert.PeakDb(sine) <= -1.0, $"peak {SynthAssert.PeakDb(sine):F3} dBFS");
    }

    [Theory]
    [InlineData(997.0, 0.0, 0.5, -6.02)]            // slow sine: true peak is the sample peak
    [InlineData(12_000.0, Math.PI / 4, 1.0, 0.0)]   // fs/4 sampled at ±45°: samples read −3.01 dBFS, the wave peaks at 0
    [InlineData(18_000.0, 0.3, 0.5, -6.02)]
    public void True_peak_finds_the_wave_between_the_samples(double hz, double phase, double amplitude, double expectedDbtp)
    {
        var sine = new float[2 * SynthFormat.SampleRateHz];
        for (int i = 0; i < SynthFormat.SampleRateHz; i++)
            sine[2 * i] = sine[2 * i + 1] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / SynthFormat.SampleRateHz + phase));

        Assert.InRange(TruePeak.Dbtp(sine), expectedDbtp - 0.3, expectedDbtp + 0.1);
    }

    [Fact]
    public void A_loop_that_swells_into_its_end_reads_as_it_sounds_when_it_repeats()
    {
        // A riser: noise swelling over the last half of a 2 s loop and cut at the loop point. Blocks that stop at the
        // end count its loudest moment in fewer blocks than the rest; heard in a loop, the swell sits in the middle.
        int frames = 2 * SynthFormat.SampleRateHz;
        var loop = new float[2 * frames];
        var rng = new SynthRandom(3);
        for (int i = frames / 2; i < frames; i++)
        {
            double x = (i - frames / 2) / (frames / 2.0);
            loop[2 * i] = loop[2 * i + 1] = (float)(rng.NextBipolar() * 0.5 * x * x * x);
        }

        double asHeard = LoudnessMeter.IntegratedLufs(Themes.Music.ClipMeasure.Repeat(loop, 5), looped: false);
        Assert.InRange(LoudnessMeter.IntegratedLufs(loop), asHeard - 0.3, asHeard + 0.3);
    }
}
