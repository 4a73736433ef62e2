using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;

namespace Loopfolk.Engine.Tests.Audio;

public sealed class DeviceOutputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Queue<bool> _deviceOpens = new(); // one entry per try: true opens a device; none left: no device
    /// <summary>
    /// Kept in order of creation, so that a test can pull or inspect an output even after it has
    /// been replaced.
    /// </summary>
    private readonly List<FakeOutput> _devices = [], _silent = [];
    private readonly DeviceOutput _output;
    private int _tries;
    private bool _canOpen = true;

    public DeviceOutputTests()
    {
        // The last argument reads _canOpen at each call, so a test can change the answer after
        // construction.
        _output = new DeviceOutput(_host.Context.Log, OpenDevice, () => Add(_silent, new FakeOutput(1024)), () => _canOpen);
    }

    private IMonitoredAudioOutput? OpenDevice()
    {
        // Counted before the outcome is known, so failed tries show up too.
        _tries++;
        return _deviceOpens.TryDequeue(out bool opens) && opens ? Add(_devices, new FakeOutput(512)) : null;
    }

    private static FakeOutput Add(List<FakeOutput> list, FakeOutput output)
    {
        list.Add(output);
        return output;
    }

    private AudioSystem Install(params bool[] opens)
    {
        // The outcomes must be queued before Install, which already makes the first try.
        foreach (bool o in opens) _deviceOpens.Enqueue(o);
        return AudioSystem.Install(_host.Context, _output);
    }

    /// <summary>
    /// Other areas of the host's log are left out, so the tests can compare the whole list, order
    /// and repeats included.
    /// </summary>
    private List<string> AudioLog() => [.. _host.Log.Entries.Where(e => e.Area == "Audio").Select(e => $"{e.Level}: {e.Message}")];

    [Fact]
    public void Without_a_device_it_runs_silent_and_moves_to_one_that_opens_on_a_later_try()
    {
        Install(false, false, true);
        Assert.Equal(DeviceOutputState.Silent, _output.State);
        Assert.Equal(["Warning: No audio device, running silent"], AudioLog());

        _host.StepSeconds(2.9);
        Assert.Equal(1, _tries); // not yet
        // The total is now 3.1 s, just past the first retry; the next one falls due about 3 s
        // later.
        _host.StepSeconds(0.2);
        Assert.Equal((2, DeviceOutputState.Silent), (_tries, _output.State)); // tried, still none: nothing more said
        _host.StepSeconds(3);

        Assert.Equal((3, DeviceOutputState.Device), (_tries, _output.State));
        Assert.True(_silent[0].Disposed && _silent[0].Mixer is null, "the silent output still pulls the mixer");
        Assert.NotNull(_devices[0].Mixer);
        Assert.Equal(["Warning: No audio device, running silent"], AudioLog()); // said once it takes sound
        // Opening is not enough for the log line: the device has to take a buffer, and a host step
        // then reports it.
        _devices[0].Pull(1_024);
        _host.Step();
        Assert.Equal(["Warning: No audio device, running silent", "Info: Audio device found, sound is on"], AudioLog());
        for (int second = 0; second < 10; second++)
        {
            // One second of frames for each second of game time keeps the device from looking
            // stalled.
            _devices[0].Pull(48_000);
            _host.StepSeconds(1);
        }
        Assert.Equal((3, DeviceOutputState.Device), (_tries, _output.State)); // a device that takes its buffers is kept
    }

    [Fact]
    public void The_output_clock_and_a_start_scheduled_on_it_carry_over_to_the_device_on_their_sample()
    {
        var audio = Install(false, true);
        var impulse = new float[2 * 64];
        impulse[0] = impulse[1] = 1f;
        var voice = _host.Spawn<AudioSource>("voice");
        voice.clip = AudioClip.Create("impulse", 64, 2, 48_000, impulse);
        voice.PlayScheduled(30_000);
        _host.Step();
        // Twenty buffers of 1,024 frames, which leaves the start 9,520 frames away.
        _silent[0].Pull(20_480); // silent: the output clock runs on without a device

        _host.StepSeconds(3.1);
        Assert.True(_output.OnDevice);
        // Brings the clock to 20,480 + 20,000 = 40,480, well past the scheduled sample.
        var heard = _devices[0].Pull(20_000);

        Assert.Equal(40_480, audio.DspTime);
        // The buffer interleaves left and right, so half the float index is the frame.
        int at = Array.FindIndex(heard, s => s != 0f) / 2;
        Assert.Equal(30_000 - 20_480, at); // the start kept its sample: the grid did not move
    }

    [Fact]
    public void A_device_that_stops_taking_buffers_is_left_for_silence_and_tried_again()
    {
        Install(true, false, true);
        _devices[0].Pull(4_096);
        _host.StepSeconds(1.5);
        _devices[0].Pull(4_096); // still taking buffers
        // Three seconds have passed in all but only 1.5 s since the last pull, so the device is
        // kept.
        _host.StepSeconds(1.5);
        Assert.True(_output.OnDevice);

        _host.StepSeconds(1); // 2.5 s since its last buffer
        Assert.Equal(DeviceOutputState.Silent, _output.State);
        Assert.True(_devices[0].Disposed);
        // With tries about 3 s apart, this covers the queued false and then the true.
        _host.StepSeconds(6.2); // one failed try, one that opens
        _devices[1].Pull(1_024);
        _host.Step();

        Assert.True(_output.OnDevice);
        Assert.Equal(2, _devices.Count);
        Assert.Equal(["Warning: The audio device stopped taking sound, running silent", "Info: Audio device found, sound is on"], AudioLog());
    }

    [Fact]
    public void A_device_handed_out_by_a_retry_that_never_takes_sound_is_dropped_quietly_and_tried_again()
    {
        Install(false, true, true);
        _host.StepSeconds(3.1); // opens, takes nothing
        // No buffer is pulled in these 2.1 s, so the new device is dropped. It was never announced
        // as found, and so its loss is not logged either.
        _host.StepSeconds(2.1);
        Assert.Equal(DeviceOutputState.Silent, _output.State);
        Assert.True(_devices[0].Disposed);
        _host.StepSeconds(3.1);
        _devices[1].Pull(1_024);
        _host.Step();

        Assert.True(_output.OnDevice);
        Assert.Equal(["Warning: No audio device, running silent", "Info: Audio device found, sound is on"], AudioLog());
    }

    [Fact]
    public void A_lost_device_that_cannot_be_closed_leaves_the_game_silent_with_one_line_and_no_more_tries()
    {
        Install(true, true);
        // Unlike a device from a retry, the one opened at the start is reported when it goes, even
        // though it never took a buffer.
        _host.StepSeconds(2.5); // it never takes a buffer
        _canOpen = false; // its close never returned
        // Long enough for several retries. The second queued device would open, but the count
        // stays at 1 because _canOpen is asked first.
        _host.StepSeconds(20);

        Assert.Equal((1, DeviceOutputState.GivenUp), (_tries, _output.State));
        Assert.Equal(
        [
            "Warning: The audio device stopped taking sound, running silent",
            "Warning: The lost audio device did not close, so no device can be opened again: sound stays off until the game restarts",
        ], AudioLog());
    }

    [Fact]
    public void A_failing_buffer_is_reported_once_and_a_run_of_them_gives_the_output_up_for_good()
    {
        var audio = Install(true);
        var tap = new ThrowingTap();
        audio.AddTap(tap);
        var device = _devices[0];

        float[] buffer = device.Pull(512);
        _host.Step();
        Assert.All(buffer, s => Assert.Equal(0f, s)); // the failed buffer is played as silence
        tap.Throws = false;
        // One good buffer ends the run of failures, so the count towards giving up starts again
        // from zero.
        device.Pull(512);
        tap.Throws = true;
        for (int i = 0; i < DeviceOutput.MaxConsecutiveFailures - 1; i++) device.Pull(512);
        _host.Step();
        Assert.True(_output.OnDevice); // seven in a row: not yet

        device.Pull(512);
        _host.Step();
        Assert.Equal(DeviceOutputState.GivenUp, _output.State);
        Assert.True(device.Disposed);
        // Eight buffers of 1,024 frames; the tap is still installed and throws in each of them.
        _silent[0].Pull(8 * 1024); // the silent output fails too, and says nothing more
        _host.StepSeconds(10);

        Assert.Equal(1, _tries);
        // The device failed 1 + 7 + 1 = 9 times and the silent output 8 times. Both counts can
        // still be read after Dispose, which leaves Health in place.
        Assert.Equal(9 + 8, device.Health.Failures + _silent[0].Health.Failures);
        Assert.Equal(
        [
            "Error: A buffer of sound failed and was played as silence: InvalidOperationException: the tap broke",
            "Error: The sound failed 8 buffers in a row, running silent for the rest of the session",
        ], AudioLog());
    }

    public void Dispose() => _host.Dispose();

    private sealed class ThrowingTap : IAudioTap
    {
        public bool Throws = true;

        public void OnAudioFilterRead(float[] data, int channels)
        {
            if (Throws) throw new InvalidOperationException("the tap broke");
        }
    }

    /// <summary>An output pulled by hand, as a device's thread would pull it.</summary>
    private sealed class FakeOutput(int bufferFrames) : IMonitoredAudioOutput
    {
        public Mixer? Mixer { get; private set; }
        public bool Disposed { get; private set; }
        public int BufferFrames => bufferFrames;
        public bool IsRealTime => true;
        public OutputHealth Health { get; } = new();

        public void Start(Mixer mixer) => Mixer = mixer;

        public float[] Pull(int frames)
        {
            var buffer = new float[2 * frames];
            // Renders in device-sized buffers, the last one cut to what remains: 20,000 frames at
            // 512 make 39 full buffers and one of 32. Each buffer counts as one success or failure
            // in Health. Start must have been called, and Dispose not yet, or Mixer is null.
            for (int done = 0; done < frames; done += bufferFrames)
                Health.Render(Mixer!, buffer.AsSpan(2 * done, 2 * Math.Min(bufferFrames, frames - done)));
            return buffer;
        }

        public void Dispose()
        {
            Disposed = true;
            // Lets a test see that a replaced output has let go of the mixer.
            Mixer = null;
        }
    }
}
