using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;

namespace Loopfolk.App;

/// <summary>
/// `audio-check`: plays a steady test tone through the sound device, with no window, so a player (or a
/// test) can tell whether sound reaches the speakers.
/// </summary>
public static class AudioCheckCommand
{
    private const string Area = "Audio";
    private const double DrainSeconds = 0.5;
    private const double StallSeconds = 10;

    public static Command Create()
    {
        var seconds = new Option<double>("--seconds") { Description = "How long the tone plays", DefaultValueFactory = _ => 2.0 };
        var frequency = new Option<int>("--frequency") { Description = "Pitch of the tone in Hz", DefaultValueFactory = _ => 440 };
        seconds.CustomParser = AppCommandLine.InvariantNumber;
        seconds.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && double.TryParse(r.Tokens[0].Value, CultureInfo.InvariantCulture, out double s) && !(s > 0 && s <= 600))
                r.AddError("--seconds must be between 0 and 600.");
        });
        frequency.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, CultureInfo.InvariantCulture, out int hz) && hz is < 20 or > 20_000)
                r.AddError("--frequency must be between 20 and 20000.");
        });
        var command = new Command("audio-check", "Play a test tone through the sound device, then exit (1 when there is no device)")
        {
            seconds, frequency,
        };
        command.SetAction(result => Run(result.GetValue(seconds), result.GetValue(frequency)));
        return command;
    }

    /// <summary>Plays a sine of <paramref name="hz"/> at a quarter of full scale for <paramref name="seconds"/>.</summary>
    public static int Run(double seconds, int hz)
    {
        using var context = new EngineContext();
        context.Log.AddSink(new ConsoleLogSink());
        var output = RaylibAudioOutput.TryOpen();
        if (output is null)
        {
            context.Log.Error(Area, "Audio check: no audio device could be opened.");
            return 1;
        }
        var audio = AudioSystem.Install(context, output);

        // One second holds a whole number of cycles, so the looping clip is seamless.
        var data = new float[Mixer.SampleRate * 2];
        for (int i = 0; i < Mixer.SampleRate; i++)
            data[2 * i] = data[2 * i + 1] = 0.25f * MathF.Sin(2f * MathF.PI * hz * i / Mixer.SampleRate);
        var tone = new GameObject("Tone").AddComponent<AudioSource>();
        tone.clip = AudioClip.Create("tone", Mixer.SampleRate, 2, Mixer.SampleRate, data);
        tone.loop = true;

        // The tone is measured on the output clock, not the wall clock: the device may start taking samples a while
        // after it opens, and what it has taken it plays later still. The tone starts on a known sample, stops on the
        // first frame at or past its length, and the device then plays on until it has asked for DrainSeconds more,
        // so everything before has left its buffers (and the sound server's) before the stream closes.
        long start = audio.DspTime + audio.SchedulingLatencyFrames + Mixer.SampleRate / 10; // far enough ahead never to be late
        long end = start + (long)Math.Ceiling(seconds * Mixer.SampleRate);
        tone.PlayScheduled(start);
        long? stoppedAt = null;
        var clock = Stopwatch.StartNew();
        double previous = 0, deadline = seconds + DrainSeconds + StallSeconds;
        while (stoppedAt is not long stop || audio.DspTime < stop + (long)(DrainSeconds * Mixer.SampleRate))
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now > deadline)
            {
                context.Log.Error(Area, "Audio check: the audio device stopped taking sound.");
                return 1;
            }
            context.Loop.RunFrame(now - previous);
            previous = now;
            if (stoppedAt is null && audio.FrameSample >= end)
            {
                tone.Stop(); // goes with the next frame, at its sample: past the end by less than a frame
                stoppedAt = audio.FrameSample;
            }
            Thread.Sleep(16);
        }
        context.Log.Info(Area, string.Create(CultureInfo.InvariantCulture,
            $"Audio check: played {hz} Hz for {seconds:0.##} s at {AudioSettings.outputSampleRate} Hz {AudioSettings.speakerMode}"));
        return 0;
    }
}
