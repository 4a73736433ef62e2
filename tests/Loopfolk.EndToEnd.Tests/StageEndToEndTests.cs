using System.Diagnostics;
using SkiaSharp;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// The real app in a window on the development theme, driven by a script that drags two icons onto two
/// characters, its sound recorded from the null sink's monitor.
/// </summary>
public sealed class StageEndToEndTests(PulseAudioSink sink, XvfbDisplay display) : IClassFixture<PulseAudioSink>, IClassFixture<XvfbDisplay>
{
    private const int Rate = 48_000;
    private const double Period = 8.0;
    private static readonly SKColor s_stageBackground = new(0x33, 0x29, 0x5c);

    [Fact]
    public async Task Two_dragged_sounds_play_in_turn_on_the_loop_clock_and_the_stage_shows_them()
    {
        string server = sink.Require();
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-stage-").FullName;
        try
        {
            string png = Path.Combine(dir, "stage.png"), script = Path.Combine(dir, "two.txt"), recording = Path.Combine(dir, "out.raw");
            // The kick starts the clock (often before the sound stream has begun to pull); the bass, placed a
            // second later, joins at the first period end.
            File.WriteAllLines(script,
            [
                "wait 1",
                "drag StageCanvas/DevTheme/Tray/Icon0/Drag StageCanvas/DevTheme/Slot0",
                "wait 1",
                "drag StageCanvas/DevTheme/Tray/Icon2/Drag StageCanvas/DevTheme/Slot1",
                "wait 8.5",
                $"screenshot {png}",
                "wait 3",
            ]);
            var env = sink.EnvironmentFor(server);
            var record = new ProcessStartInfo("parec")
            {
                ArgumentList = { "-d", "null.monitor", $"--rate={Rate}", "--format=float32le", "--channels=2", "--raw", recording },
                RedirectStandardError = true,
            };
            foreach (var (key, value) in env) record.Environment[key] = value;
            using var recorder = Process.Start(record)!;
            AppProcess.Result run;
            try
            {
                env["DISPLAY"] = x;
                run = await AppProcess.RunAsync(["--theme", "1", "--script", script, "--data-dir", Path.Combine(dir, "data")], env, TimeSpan.FromSeconds(90));
                Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
            }
            finally
            {
                recorder.Kill();
                await recorder.WaitForExitAsync(TestContext.Current.CancellationToken);
            }

            var left = ReadLeft(recording);
            int first = Array.FindIndex(left, s => Math.Abs(s) > 1e-3f);
            Assert.True(first >= 0, $"nothing reached the sink ({left.Length} frames recorded)\n{run.Errors}");
            int p = (int)(Period * Rate);
            Assert.True(left.Length > first + p + 2 * Rate, $"only {(left.Length - first) / (double)Rate:0.0} s of sound after its start");
            // The first period holds the kick alone; from the grid's next sample on, kick and bass.
            double alone = Rms(left, first + Rate, first + p - Rate);
            double both = Rms(left, first + p + Rate / 4, first + p + 2 * Rate);
            Assert.True(alone > 0.01, $"the first sound is too quiet: rms {alone:0.0000}");
            Assert.True(both > 1.5 * alone, $"the second sound did not join at the period end: rms {alone:0.0000} then {both:0.0000}");
            Assert.True(Rms(left, first + p - Rate / 2, first + p - Rate / 100) < both * 0.9, "the second sound started before the period end");
            Assert.True(left.Max(Math.Abs) < 0.99f, "the mix clips");

            AssertShowsCharactersControlsAndBar(png);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Both occupied slots hold a character (many pixels unlike the stage's background), their controls
    /// show below them, and the loop bar's yellow fill has begun.
    /// </summary>
    private static void AssertShowsCharactersControlsAndBar(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));
        // Canvas rectangles (1080 × 1920, y up) of slots 0 and 1 and of their control rows, in screen pixels.
        foreach (var (name, left, top, right, bottom) in new[] { ("slot 0", 10, 120, 130, 330), ("slot 1", 145, 120, 265, 330) })
        {
            int character = Count(bitmap, left, top, right, bottom, c => Distance(c, s_stageBackground) > 60);
            int area = (right - left) * (bottom - top);
            Assert.True(character > area / 6, $"{name}: {character} of {area} pixels differ from the stage");
            int controls = Count(bitmap, left, 355, right, 390, c => c.Red > 230 && c.Green > 230 && c.Blue > 230);
            Assert.True(controls > 100, $"{name}: {controls} white pixels in the control row");
        }
        int bar = Count(bitmap, 15, 88, 525, 102, c => Distance(c, new SKColor(0xff, 0xd9, 0x3d)) < 40);
        Assert.True(bar > 300, $"{bar} pixels of loop bar fill");
    }

    private static int Count(SKBitmap bitmap, int left, int top, int right, int bottom, Func<SKColor, bool> match)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (match(bitmap.GetPixel(x, y))) n++;
        return n;
    }

    private static int Distance(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    private static double Rms(float[] samples, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / (to - from));
    }

    private static float[] ReadLeft(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var left = new float[bytes.Length / 8];
        for (int f = 0; f < left.Length; f++) left[f] = BitConverter.ToSingle(bytes, f * 8);
        return left;
    }
}
