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
        AudioSystem.Install(context, output);

        // One second holds a whole number of cycles, so the looping clip is seamless.
        var data = new float[Mixer.SampleRate * 2];
        for (int i = 0; i < Mixer.SampleRate; i++)
            data[2 * i] = data[2 * i + 1] = 0.25f * MathF.Sin(2f * MathF.PI * hz * i / Mixer.SampleRate);
        var tone = new GameObject("Tone").AddComponent<AudioSource>();
        tone.clip = AudioClip.Create("tone", Mixer.SampleRate, 2, Mixer.SampleRate, data);
        tone.loop = true;
        tone.Play();

        var clock = Stopwatch.StartNew();
        double previous = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            context.Loop.RunFrame(now - previous);
            previous = now;
            Thread.Sleep(16);
        }
        context.Log.Info(Area, string.Create(CultureInfo.InvariantCulture,
            $"Audio check: played {hz} Hz for {seconds:0.##} s at {AudioSettings.outputSampleRate} Hz {AudioSettings.speakerMode}"));
        return 0;
    }
}
