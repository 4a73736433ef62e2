/*
 * Tests the last stage of the mix: the soft limiter, the listener volume and the taps. Most tests
 * play clips through an AudioRig and examine its recording, while one feeds blocks straight to a
 * SoftLimiter and compares them with a plain frame-by-frame model. Where a test needs exact buffer
 * sizes, it stops the output from following the host's frames and pulls by hand.
 */
using Loopfolk.Engine.Audio;

namespace Loopfolk.Engine.Tests.Audio;

public sealed class MasterTests
{
    [Fact]
    public void Limiter_is_transparent_below_minus_one_dBFS()
    {
        using var rig = new AudioRig();
        var sine = AudioRig.Sine(0.89f, 441, 4800); // peak just under −1 dBFS (0.8913)
        rig.Source(sine, loop: true).Play();
        long s = rig.Step();
        rig.Host.Step(30);

        var data = new float[sine.samples];
        sine.GetData(data, 0);
        // Compared without a tolerance: below the threshold the samples must pass through bit for
        // bit.
        for (long t = s; t < rig.CapturedFrames; t++)
            if (rig.Left(t) != data[(t - s) % sine.samples]) Assert.Fail($"Output {t} was changed.");
    }

    [Fact]
    public void Limiter_holds_a_loud_stage_under_full_scale()
    {
        using var rig = new AudioRig();
        for (int i = 0; i < 10; i++) rig.Source(AudioRig.Sine(0.5f, 220 + i, 48_000), loop: true).Play(); // sums to about 5
        long s = rig.Step();
        rig.Host.Step(60);

        float peak = 0f;
        for (long t = s; t < rig.CapturedFrames; t++) peak = Math.Max(peak, Math.Max(Math.Abs(rig.Left(t)), Math.Abs(rig.Right(t))));
        // The lower bound shows that the mix really reached the limiter; the upper one leaves a
        // little room for rounding above its 0.9999 ceiling.
        Assert.InRange(peak, 0.9f, 0.99995f);
    }

    [Fact]
    public void Limiter_bends_the_same_peaks_whether_the_quiet_blocks_before_them_took_the_vector_path_or_not()
    {
        // Quiet stretches (under the threshold: no sample changes, only the envelope decays), loud bursts and the
        // release tails after them, in blocks of the sizes outputs use; against the frame-by-frame envelope.
        var random = new Random(3);
        // One limiter serves all the blocks, because its envelope carries over from each block to
        // the next, as the model's does.
        var limiter = new SoftLimiter(48_000);
        // The release is a factor per frame with a time constant of 0.15 s, or 7,200 frames. From
        // a peak of 1.6 the envelope needs about 4,100 frames to fall to 0.9, so quiet blocks
        // after a burst can still be turned down.
        float envelope = 0f, release = MathF.Exp(-1f / (48_000 * 0.15f)), threshold = SoftLimiter.Threshold, knee = 1f - threshold;
        foreach (int frames in new[] { 1024, 1024, 1600, 7, 4096, 1024, 2048, 1, 800, 1024, 1024, 333, 4096, 4096 })
        {
            float level = random.Next(3) switch { 0 => 0.3f, 1 => 0.85f, _ => 1.6f };
            var block = new float[frames * 2];
            for (int i = 0; i < block.Length; i++) block[i] = (float)(random.NextDouble() * 2 - 1) * level;
            var expected = (float[])block.Clone();
            for (int i = 0; i < expected.Length; i += 2)
            {
                // Both channels share one envelope, which rises at once to the louder of the two
                // and otherwise decays.
                envelope = MathF.Max(MathF.Max(MathF.Abs(expected[i]), MathF.Abs(expected[i + 1])), envelope * release);
                if (envelope <= threshold) continue;
                // Above the threshold the envelope's excess is squeezed into the knee and capped
                // at 0.9999. An envelope of 1.6 gives a gain of about 0.9999 / 1.6 = 0.625,
                // applied to left and right alike.
                float gain = MathF.Min(0.9999f, threshold + knee * MathF.Tanh((envelope - threshold) / knee)) / envelope;
                expected[i] *= gain;
                expected[i + 1] *= gain;
            }
            if (envelope < 1e-9f) envelope = 0f;

            limiter.Process(block);

            for (int i = 0; i < block.Length; i++)
                Assert.True(MathF.Abs(block[i] - expected[i]) <= 1e-6f, $"a block of {frames} at {level}, sample {i}: {block[i]}, not {expected[i]}");
        }
    }

    [Fact]
    public void Listener_volume_scales_the_mix()
    {
        using var rig = new AudioRig();
        rig.Source(AudioRig.Impulse(0.8f)).Play();
        AudioListener.volume = 0.5f;
        rig.Host.Step(5);

        Assert.Equal(0.4f, rig.Left(Assert.Single(rig.Sounding())), 6);
    }

    [Fact]
    public void Taps_receive_every_buffer_exactly_as_pulled()
    {
        using var rig = new AudioRig();
        var output = rig.Host.AudioOutput;
        // From here only Pull renders sound; stepping the host still delivers commands.
        output.FollowFrames = false;
        rig.Source(AudioRig.Ramp(333), loop: true).Play();
        rig.Host.Step();
        var second = new CaptureTap();
        rig.Audio.AddTap(second);

        var pulled = new List<float>();
        foreach (int frames in new[] { 100, 1024, 5000, 7, 2048 })
            pulled.AddRange(output.Pull(frames));
        rig.Audio.RemoveTap(second);
        output.Pull(64);

        Assert.Equal(pulled, second.Samples);
        // Lengths are in floats, two per frame.
        Assert.Equal([200, 2048, 8192, 1808, 14, 4096], second.BufferLengths); // 5000 frames come as 4096 + 904
        // The 128 floats are the last 64 frames, pulled after the second tap was removed.
        Assert.Equal(rig.Capture.Samples.Count, pulled.Count + 128); // the first tap stays on
        Assert.Contains(pulled, v => v != 0f);
    }
}
