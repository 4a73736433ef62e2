/*
 * Checks that clips laid over a caller's array, as floats or as 16-bit integers, return and play
 * the samples they cover. The clips are read directly with GetData and also played through an
 * AudioRig, whose tap records the output from its first sample. The first test lines the recording
 * up with the array, using the start sample that Step returns. The second plays the same sound in
 * both formats and compares the two recordings.
 */
using Loopfolk.Engine.Audio;

namespace Loopfolk.Engine.Tests.Audio;

public sealed class ClipTests
{
    [Fact]
    public void Clips_adopted_as_parts_of_one_array_play_read_and_write_only_their_own_frames()
    {
        const int N = 500;
        var phrase = new float[2 * N * 2]; // two clips of N stereo frames, back to back
        for (int i = 0; i < phrase.Length; i++) phrase[i] = 0.5f * (i + 1) / phrase.Length; // under the output limiter
        var first = AudioClip.Adopt("a", 2, 48_000, phrase, 0, N);
        // Offset and length count frames, not floats: frame 500 of this stereo array begins at
        // phrase[1000].
        var second = AudioClip.Adopt("b", 2, 48_000, phrase, N, N);

        Assert.Equal((N, N), (first.samples, second.samples));
        var read = new float[2 * N];
        second.GetData(read, 0);
        Assert.Equal(phrase[(2 * N)..], read);

        using var rig = new AudioRig();
        var source = rig.Source(second, loop: true);
        source.Play();
        long s = rig.Step();
        rig.Host.Step(5);
        for (long t = s; t < rig.CapturedFrames; t++)
            Assert.Equal(phrase[2 * (N + (t - s) % N)], rig.Left(t));

        // The write goes through to the shared array: frame 499 is phrase[998] and phrase[999],
        // while phrase[1000] belongs to the second clip.
        first.SetData([9f, 9f], N - 1); // its last frame: the second clip's first frame is untouched
        Assert.Equal(9f, phrase[2 * N - 1]);
        Assert.NotEqual(9f, phrase[2 * N]);
        // Frames 501 to 1,000 would need 2,002 floats, and the array has 2,000.
        Assert.Throws<ArgumentException>(() => AudioClip.Adopt("c", 2, 48_000, phrase, N + 1, N));
    }

    [Theory]
    [InlineData(2, 48_000)] // the mixer's vector path
    [InlineData(1, 48_000)]
    [InlineData(2, 44_100)] // resampled
    public void A_16_bit_clip_plays_as_its_float_samples_rounded_to_16_bits(int channels, int rate)
    {
        const int N = 777; // not a whole number of vectors
        var floats = new float[N * channels];
        for (int i = 0; i < floats.Length; i++) floats[i] = 0.6f * MathF.Sin(i * 0.37f) + (i % 5 == 0 ? 0.39f : 0f);
        floats[3] = 1.5f; // out of range: clamped, not wrapped round
        floats[4] = -1.5f;
        var shorts = AudioClip.ToShorts(floats);
        Assert.Equal((short.MaxValue, short.MinValue), (shorts[3], shorts[4]));
        // The float copy takes the values the shorts now hold, 32767/32768 and -1, or the two
        // clips would differ by the clamping as well as the rounding.
        floats[3] = short.MaxValue / 32768f;
        floats[4] = -1f;

        var played = new List<float>[2];
        for (int pass = 0; pass < 2; pass++)
        {
            var clip = pass == 0 ? AudioClip.Adopt("f", channels, rate, floats, 0, N) : AudioClip.Adopt("s", channels, rate, shorts, 0, N);
            using var rig = new AudioRig();
            var source = rig.Source(clip, loop: true);
            // Halved, peaks near 1 stay below the limiter's threshold.
            source.volume = 0.5f;
            source.Play();
            rig.Host.Step(3);
            source.volume = 0.25f; // a gain ramp on the way
            rig.Host.Step(3);
            played[pass] = rig.Capture.Samples;
        }
        Assert.Equal(played[0].Count, played[1].Count);
        // Two silent recordings would also match each other.
        Assert.Contains(played[1], x => MathF.Abs(x) > 0.1f);
        for (int i = 0; i < played[0].Count; i++)
            Assert.True(MathF.Abs(played[0][i] - played[1][i]) <= 0.5f / 32768f + 1e-6f, $"sample {i}: {played[0][i]} and {played[1][i]}");

        var read = new float[N * channels];
        AudioClip.Adopt("s", channels, rate, shorts, 0, N).GetData(read, 0);
        for (int i = 0; i < read.Length; i++) Assert.True(MathF.Abs(read[i] - floats[i]) <= 0.5f / 32768f, $"read {i}");
    }
}
