using System.Diagnostics;

namespace Loopfolk.EndToEnd.Tests;

public sealed class AudioDeviceTests(PulseAudioSink sink) : IClassFixture<PulseAudioSink>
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
        Assert.True(first >= 0, "nothing reached the sink");
        int frames = (last - first) / 2;
        // The whole tone, not what reached the sink before the stream closed: 4 s less the first and last cycle at
        // most (where the sine is under the threshold), and no more than a frame's worth of samples longer.
        Assert.True(frames >= 4 * 48_000 - 2 * 48_000 / 440, $"only {frames / 48_000.0:F3} s of a 4 s tone reached the sink");
        Assert.True(frames <= 4 * 48_000 + 48_000 / 10, $"{frames / 48_000.0:F3} s of tone for 4 s");

        int crossings = 0;
        float peak = 0f, worstChannelDifference = 0f;
        for (int f = first / 2 + 1; f < last / 2; f++)
        {
            float left = samples[2 * f], previous = samples[2 * f - 2];
            if (previous < 0f && left >= 0f) crossings++;
            peak = Math.Max(peak, Math.Abs(left));
            worstChannelDifference = Math.Max(worstChannelDifference, Math.Abs(left - samples[2 * f + 1]));
        }
        double hz = crossings / (frames / 48_000.0);
        Assert.InRange(hz, 430, 450);
        Assert.InRange(peak, 0.23f, 0.27f); // a quarter of full scale, at unity gain
        Assert.True(worstChannelDifference < 1e-3f, $"channels differ by {worstChannelDifference}");
    }

    private static float[] Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }
}
