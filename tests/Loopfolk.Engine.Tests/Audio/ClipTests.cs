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

        first.SetData([9f, 9f], N - 1); // its last frame: the second clip's first frame is untouched
        Assert.Equal(9f, phrase[2 * N - 1]);
        Assert.NotEqual(9f, phrase[2 * N]);
        Assert.Throws<ArgumentException>(() => AudioClip.Adopt("c", 2, 48_000, phrase, N + 1, N));
    }
}
