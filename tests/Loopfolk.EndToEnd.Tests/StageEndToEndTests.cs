using System.Diagnostics;
using SkiaSharp;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// The real app in a window on theme 1, driven by a script that drags two icons onto two characters, its
/// sound recorded from the null sink's monitor.
/// </summary>
public sealed class StageEndToEndTests(PulseAudioSink sink, XvfbDisplay display) : IClassFixture<PulseAudioSink>
{
    private const int Rate = 48_000;
    private const double Period = 8.0;

    [Fact]
    public async Task Two_dragged_sounds_play_in_turn_on_the_loop_clock_and_the_stage_shows_them()
    {
        string server = sink.Require();
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-stage-").FullName;
        try
        {
            string png = Path.Combine(dir, "stage.png"), before = Path.Combine(dir, "before.png"), muted = Path.Combine(dir, "muted.png");
            string script = Path.Combine(dir, "two.txt"), recording = Path.Combine(dir, "out.raw");
            // The drummer starts the clock (often before the sound stream has begun to pull) and, as the first
            // placement, ends the first-play tutorial; the humming singer, placed a second later, joins at the first period end.
            File.WriteAllLines(script,
            [
                "wait-for StageCanvas/original_normal/Tray/Icon0/Drag",
                "wait 1",
                $"screenshot {before}",
                "drag StageCanvas/original_normal/Tray/Icon0/Drag StageCanvas/original_normal/Slot3",
                "wait 1",
                "drag StageCanvas/original_normal/Tray/Icon17/Drag StageCanvas/original_normal/Slot4",
                "wait 8.5",
                $"screenshot {png}",
                "wait 3",
                // Past the measured stretch of sound: a click on the bongo player's mute button mutes it in the window too.
                "click StageCanvas/original_normal/Slot4/Controls/BtnMute",
                "wait 0.3",
                $"screenshot {muted}",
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
                run = await AppProcess.RunAsync(["--theme", "1", "--no-ads", "--script", script, "--data-dir", Path.Combine(dir, "data")], env, TimeSpan.FromSeconds(90));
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
            Assert.True(both > 1.25 * alone, $"the second sound did not join at the period end: rms {alone:0.0000} then {both:0.0000}");
            // The second sound waits for the period end, well after its drop a second in: the stretch from two
            // seconds in to half a period holds the kick alone. (Nearer the period end a stall of the sound device on
            // a busy machine, silence in the sink's recording that the mixer's clock never saw, can move the entry
            // later in the recording; never earlier.)
            Assert.True(Rms(left, first + 2 * Rate, first + p / 2) < both * 0.9, "the second sound started before the period end");
            Assert.True(left.Max(Math.Abs) < 0.99f, "the mix clips");

            AssertShowsCharactersControlsAndBar(before, png);
            using (var shot = SKBitmap.Decode(muted))
            {
                // Slot 4's mute button is centred at canvas (359, 632): screen (180, 644); the muted speaker is red.
                int red = Count(shot, 158, 622, 202, 666, c => c.Red > 220 && c.Green < 150 && c.Blue < 150);
                Assert.True(red > 30, $"{red} red pixels on slot 4's mute button after clicking it");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Both occupied slots now hold a performer where an idle character stood (many pixels changed), their
    /// controls show on the riser under them, and the loop bar's yellow fill has begun.
    /// </summary>
    private static void AssertShowsCharactersControlsAndBar(string beforePng, string afterPng)
    {
        using var before = SKBitmap.Decode(beforePng);
        using var bitmap = SKBitmap.Decode(afterPng);
        Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));
        // Screen pixels of slots 3 and 4 (canvas x 31 and 297, y 706 to 1120, width 220) and of their upper control lines (y 588 to 676).
        foreach (var (name, left, right) in new[] { ("slot 3", 15, 125), ("slot 4", 148, 258) })
        {
            int changed = 0;
            for (int y = 410; y < 600; y++)
                for (int x = left; x < right; x++)
                    if (Distance(before.GetPixel(x, y), bitmap.GetPixel(x, y)) > 60) changed++;
            int area = (right - left) * 190;
            Assert.True(changed > area / 8, $"{name}: {changed} of {area} pixels changed when its sound was placed");
            int controls = Count(bitmap, left, 622, right, 666, c => c.Red > 230 && c.Green > 230 && c.Blue > 230);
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

    private static double Rms(float[] samples, int from, int to) => SinkRecorder.Rms(samples, from, to);

    private static float[] ReadLeft(string path) => SinkRecorder.ReadLeft(path);
}
