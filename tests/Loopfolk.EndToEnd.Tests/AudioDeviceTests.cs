/*
 * Checks the sound that a child app process sends to a PulseAudio server by recording the sink's
 * monitor with parec and measuring the samples. One test plays a pure tone and judges its length,
 * pitch, level and channel balance; the other starts the game before its server exists and looks
 * for the mix once the server is up. In both, app and recorder get the same server through
 * environment variables, and parec, which has no end of its own, is killed before Read loads its
 * raw file.
 */
using System.Diagnostics;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// xUnit builds one sink for the class, so both tests share it; the second only asks it whether
/// PulseAudio can run and then starts a server of its own.
/// </summary>
public sealed class AudioDeviceTests(PulseAudioSink sink, XvfbDisplay display) : IClassFixture<PulseAudioSink>
{
    [Fact]
    public async Task A_tone_played_through_the_device_comes_back_from_the_sinks_monitor()
    {
        string server = sink.Require();
        string recording = Path.Combine(Path.GetTempPath(), "loopfolk-tone-" + Guid.NewGuid().ToString("N") + ".raw");
        var env = sink.EnvironmentFor(server);
        var record = new ProcessStartInfo("parec")
        {
            ArgumentList = { "-d", "null.monitor", "--rate=48000", "--format=float32le", "--channels=2", "--raw", recording },
            RedirectStandardError = true,
        };
        foreach (var (key, value) in env) record.Environment[key] = value;
        // Recording starts before the app does, so the onset of the tone is not lost; the silence
        // around it is cut off below.
        using var recorder = Process.Start(record)!;
        try
        {
            var run = await AppProcess.RunAsync(["audio-check", "--seconds", "4", "--frequency", "440"], env, TimeSpan.FromSeconds(60));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        }
        finally
        {
            recorder.Kill();
            await recorder.WaitForExitAsync(TestContext.Current.CancellationToken);
        }

        var samples = Read(recording);
        File.Delete(recording);
        // The server may start taking samples a moment after the stream opens; judge the part that sounds.
        int first = Array.FindIndex(samples, s => Math.Abs(s) > 0.05f);
        int last = Array.FindLastIndex(samples, s => Math.Abs(s) > 0.05f);
        // FindIndex gives -1 when no sample passes the threshold, so this has to come before the
        // indices are used.
        Assert.True(first >= 0, "nothing reached the sink");
        // The indices count interleaved samples, two to a frame, hence the halving. The bounds
        // below are 192,000 - 218 = 191,782 frames and 192,000 + 4,800 = 196,800 frames, or 4.1 s.
        int frames = (last - first) / 2;
        // The whole tone, not what reached the sink before the stream closed: 4 s less the first and last cycle at
        // most (where the sine is under the threshold), and no more than a frame's worth of samples longer.
        Assert.True(frames >= 4 * 48_000 - 2 * 48_000 / 440, $"only {frames / 48_000.0:F3} s of a 4 s tone reached the sink");
        Assert.True(frames <= 4 * 48_000 + 48_000 / 10, $"{frames / 48_000.0:F3} s of tone for 4 s");

        int crossings = 0;
        float peak = 0f, worstChannelDifference = 0f;
        // Starting one frame after the first loud one keeps the look back at 2 * f - 2 inside the
        // array.
        for (int f = first / 2 + 1; f < last / 2; f++)
        {
            float left = samples[2 * f], previous = samples[2 * f - 2];
            // Only rising crossings count, one per cycle: 440 Hz over 4 s gives about 1,760, and
            // 1,760 / 4 s is 440 Hz again.
            if (previous < 0f && left >= 0f) crossings++;
            peak = Math.Max(peak, Math.Abs(left));
            worstChannelDifference = Math.Max(worstChannelDifference, Math.Abs(left - samples[2 * f + 1]));
        }
        double hz = crossings / (frames / 48_000.0);
        Assert.InRange(hz, 430, 450);
        Assert.InRange(peak, 0.23f, 0.27f); // a quarter of full scale, at unity gain
        Assert.True(worstChannelDifference < 1e-3f, $"channels differ by {worstChannelDifference}");
    }

    [Fact]
    public async Task A_game_started_without_a_sound_server_moves_its_mix_to_one_that_appears()
    {
        sink.Require(); // PulseAudio is there to be started
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-late-pulse-").FullName;
        string pulseDir = Directory.CreateDirectory(Path.Combine(dir, "pulse")).FullName;
        try
        {
            // The drummer plays from the first seconds, while there is no server to play into.
            string script = Path.Combine(dir, "drum.txt"), recording = Path.Combine(dir, "out.raw");
            File.WriteAllLines(script,
            [
                "wait-for StageCanvas/original_normal/Tray/Icon0/Drag",
                "drag StageCanvas/original_normal/Tray/Icon0/Drag StageCanvas/original_normal/Slot3",
                "wait 14",
            ]);
            // The address lies in a folder where no server listens yet; the late sink is created
            // on the same folder, so the game needs no new setting to reach it.
            var env = new Dictionary<string, string?>
            {
                ["PULSE_SERVER"] = PulseAudioSink.AddressIn(pulseDir),
                ["PULSE_RUNTIME_PATH"] = pulseDir,
                ["PULSE_STATE_PATH"] = pulseDir,
                ["DISPLAY"] = x,
            };
            using var game = AppProcess.Start(["--theme", "1", "--script", script, "--data-dir", Path.Combine(dir, "data")], env);
            // Both pipes are read from the start, because a child blocks once a redirected pipe
            // fills up; the error text is kept as the log checked below.
            var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            _ = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            // Gives the game time to start and report that it has no device before the server
            // appears.
            await Task.Delay(TimeSpan.FromSeconds(4), TestContext.Current.CancellationToken);

            using var late = new PulseAudioSink(pulseDir);
            string server = late.Require();
            var record = new ProcessStartInfo("parec")
            {
                ArgumentList = { "-d", "null.monitor", "--rate=48000", "--format=float32le", "--channels=2", "--raw", recording },
                RedirectStandardError = true,
            };
            foreach (var (key, value) in late.EnvironmentFor(server)) record.Environment[key] = value;
            using var recorder = Process.Start(record)!;
            try
            {
                // Ends the wait after 90 s or when the test run is cancelled, whichever comes
                // first; the finally block then kills a game that is still running.
                using var cancel = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
                cancel.CancelAfter(TimeSpan.FromSeconds(90));
                await game.WaitForExitAsync(cancel.Token);
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                recorder.Kill();
                // Waits without the test's token, which may already be cancelled here, so that the
                // recorder has let go of its file before it is read or deleted.
                await recorder.WaitForExitAsync(CancellationToken.None);
            }
            string log = await errors;
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{log}");
            // Single demands exactly one such line: a game that repeated the message at each retry
            // would fail as well.
            Assert.Single(log.Split('\n'), l => l.Contains("No audio device, running silent"));
            Assert.Single(log.Split('\n'), l => l.Contains("Audio device found, sound is on"));

            // A few seconds of the loop from the sink, once the game has found it.
            var left = Read(recording).Where((_, i) => i % 2 == 0).ToArray();
            int first = Array.FindIndex(left, s => Math.Abs(s) > 1e-3f);
            Assert.True(first >= 0, $"nothing reached the late server ({left.Length} frames recorded)\n{log}");
            // Also guards the sum below, which reads 3 * 48,000 = 144,000 frames from the first
            // audible one.
            Assert.True(left.Length - first > 3 * 48_000, $"only {(left.Length - first) / 48_000.0:0.0} s of sound reached it");
            double sum = 0;
            for (int i = first; i < first + 3 * 48_000; i++) sum += left[i] * (double)left[i];
            Assert.True(Math.Sqrt(sum / (3 * 48_000)) > 0.01, "the mix reached the server too quietly");
        }
        finally
        {
            // The game, the late server and the recorder are declared inside the try block, so
            // they are disposed before their folder is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Reads headerless 32-bit floats as parec wrote them, channels still interleaved. The division
    /// drops an incomplete last sample (10 bytes give 2 samples), and BlockCopy counts in bytes,
    /// hence the * 4.
    /// </summary>
    private static float[] Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }
}
