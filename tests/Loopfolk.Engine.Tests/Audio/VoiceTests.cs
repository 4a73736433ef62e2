using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tests.Audio;

public sealed class VoiceTests
{
    private const int N = 1000;

    // A looping ramp starts at sample s; command A goes out at sample a, command B at sample b.
    // Each case says which clip frame (and gain) the output holds at t, or -1 for silence. Volume and
    // mute changes start at their sample and glide there at a full scale per ramp (R frames).
    //   s ────────── a ────────── b ──────────▶
    public static TheoryData<string> Scenarios => ["mute then unmute", "volume", "pause then unpause", "stop then play", "time set", "play restarts"];

    private const int R = 96; // the mixer's gain ramp, in frames

    private static float Glide(float from, float to, long framesSince)
    {
        float moved = framesSince / (float)R;
        return from < to ? Math.Min(to, from + moved) : Math.Max(to, from - moved);
    }

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Voice_commands_take_effect_at_their_frames_sample(string scenario)
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Ramp(N);
        var source = rig.Source(clip, loop: true);
        source.Play();
        long s = rig.Step();
        rig.Host.Step(20);
        switch (scenario)
        {
            case "mute then unmute": source.mute = true; break;
            case "volume": source.volume = 0.25f; break;
            case "pause then unpause": source.Pause(); break;
            case "stop then play": source.Stop(); break;
            case "time set": source.timeSamples = 123; break;
            case "play restarts": source.Play(); break;
        }
        long a = rig.Step();
        rig.Host.Step(20);
        switch (scenario)
        {
            case "mute then unmute": source.mute = false; break;
            case "pause then unpause": source.UnPause(); break;
            case "stop then play": source.Play(); break;
        }
        long b = rig.Step();
        rig.Host.Step(20);

        (long Frame, float Gain) Expected(long t) => scenario switch
        {
            _ when t < a => ((t - s) % N, 1f),
            "mute then unmute" => ((t - s) % N, t < b ? Glide(1f, 0f, t - a) : Glide(0f, 1f, t - b)), // muted, the position kept advancing
            "volume" => ((t - s) % N, Glide(1f, 0.25f, t - a)),
            "pause then unpause" => t < b ? (-1, 0f) : ((a - s + t - b) % N, 1f),
            "stop then play" => t < b ? (-1, 0f) : ((t - b) % N, 1f),
            "time set" => ((123 + t - a) % N, 1f),
            _ => ((t - a) % N, 1f),
        };

        var data = new float[2 * N];
        clip.GetData(data, 0);
        for (long t = s; t < rig.CapturedFrames; t++)
        {
            var (frame, gain) = Expected(t);
            float want = frame < 0 ? 0f : data[2 * frame] * gain;
            if (Math.Abs(rig.Left(t) - want) > 1e-6f) Assert.Fail($"At output {t} (s={s}, a={a}, b={b}): got {rig.Left(t)}, expected {want}.");
        }
    }

    // A loop clock keeps every voice's next restart scheduled a period ahead, so the voice plays on towards it
    // the whole time: a mute or a volume change must still be heard from its own sample, not from the restart.
    [Theory]
    [InlineData("mute")]
    [InlineData("volume")]
    public void A_voice_playing_on_towards_a_scheduled_restart_takes_mute_and_volume_at_their_sample(string change)
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Ramp(N);
        var source = rig.Source(clip, loop: true);
        source.Play();
        long s = rig.Step();
        rig.Host.Step(5);
        source.PlayScheduled(clip, rig.Audio.DspTime + 48_000); // a second ahead: past the end of the test
        rig.Host.Step(5);
        if (change == "mute") source.mute = true;
        else source.volume = 0.25f;
        long a = rig.Step();
        rig.Host.Step(10);

        float to = change == "mute" ? 0f : 0.25f;
        var data = new float[2 * N];
        clip.GetData(data, 0);
        for (long t = s; t < rig.CapturedFrames; t++)
        {
            float want = data[2 * ((t - s) % N)] * (t < a ? 1f : Glide(1f, to, t - a));
            if (Math.Abs(rig.Left(t) - want) > 1e-6f) Assert.Fail($"At output {t} (s={s}, a={a}): got {rig.Left(t)}, expected {want}.");
        }
    }

    [Fact]
    public void Play_state_and_time_read_the_pending_command_then_the_mixer()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Ramp(4800)); // 0.1 s, not looping
        Assert.False(source.isPlaying);

        source.Play();
        Assert.True(source.isPlaying); // at once, before the mixer has seen it
        Assert.Equal(0f, source.time);
        rig.Host.Step(4); // past the latency: the snapshot now shows the voice moving
        Assert.True(source.isPlaying);
        Assert.InRange(source.timeSamples, 1, 4800);

        source.Pause();
        Assert.False(source.isPlaying);
        source.time = 0.05f;
        Assert.Equal(0.05f, source.time, 4);
        rig.Host.Step(10);
        Assert.False(source.isPlaying);
        Assert.Equal(2400, source.timeSamples); // paused: the set position holds

        source.UnPause();
        Assert.True(source.isPlaying);
        rig.Host.Step(10); // 2400 frames left end within this
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeSamples);

        source.Play();
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_voice_and_each_other()
    {
        using var rig = new AudioRig();
        var ramp = AudioRig.Ramp(N);
        var flat = AudioClip.Create("flat", 100, 1, 48_000, Enumerable.Repeat(0.1f, 100).ToArray());
        var source = rig.Source(ramp, loop: true);
        source.volume = 0.5f;
        source.Play();
        long s = rig.Step();
        rig.Host.Step(5);
        source.PlayOneShot(flat, 1f);
        source.PlayOneShot(flat, 0.5f);
        long o = rig.Step();
        rig.Host.Step(5);

        var data = new float[2 * N];
        ramp.GetData(data, 0);
        for (long t = s; t < rig.CapturedFrames; t++)
        {
            float shots = t >= o && t < o + 100 ? 0.5f * (0.1f + 0.05f) : 0f; // both scaled by the source's volume
            Assert.Equal(0.5f * data[2 * ((t - s) % N)] + shots, rig.Left(t), 6);
        }
    }

    [Fact]
    public void A_voice_counts_as_playing_while_its_one_shot_sounds()
    {
        using var rig = new AudioRig();
        var blip = AudioClip.Create("blip", 4_800, 1, 48_000, new float[4_800]); // 0.1 s
        var idle = rig.Source(blip, name: "idle");
        var stopped = rig.Source(blip, name: "stopped");

        idle.PlayOneShot(blip, 1f);
        stopped.PlayOneShot(blip, 1f);
        Assert.True(idle.isPlaying);
        stopped.Stop();
        Assert.False(stopped.isPlaying);

        rig.Host.StepSeconds(0.05);
        Assert.True(idle.isPlaying);
        rig.Host.StepSeconds(0.2);
        Assert.False(idle.isPlaying);
    }

    [Fact]
    public void Destroying_a_source_stops_its_voice_and_its_voice_starts_clean_for_the_next_source()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Ramp(N), loop: true);
        source.volume = 0.3f;
        source.Play();
        rig.Host.Step(5);
        EngineObject.Destroy(source.gameObject);
        long gone = rig.Step(); // destroyed at step 9, its release goes out at step 12 of the same frame

        var next = rig.Source(AudioRig.Impulse(0.2f));
        Assert.False(next.isPlaying);
        next.Play();
        long started = rig.Step();
        rig.Host.Step(10);

        Assert.Equal([started], rig.Sounding(gone)); // nothing of the old loop, and not at the old volume
        Assert.Equal(0.2f, rig.Left(started), 6);
    }
}
