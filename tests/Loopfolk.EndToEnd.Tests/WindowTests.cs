/*
 * Runs the game as a separate process and judges it from outside: by its exit code, its error
 * output, its log file and the pixels of the PNG it writes. Tests that need a window first take a
 * display from the shared fixture and pass it on as DISPLAY. A test then makes a temp folder of
 * its own, keeps the run's data folder in it or uses it as one, and deletes it in a finally block,
 * so nothing carries over between tests. The helpers at the end split the error output into lines
 * and compare colours with some slack.
 */
using Loopfolk.App;
using SkiaSharp;

namespace Loopfolk.EndToEnd.Tests;

public sealed class WindowTests(XvfbDisplay display)
{
    [Fact]
    public async Task Window_run_writes_a_screenshot_of_the_loading_screen_and_exits_cleanly()
    {
        // Comes before the folder is made: Require throws to skip or fail the test when there is
        // no display, and at this point there is nothing to clean up yet.
        string x = display.Require();
        string dir = Path.Combine(Path.GetTempPath(), "loopfolk-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "out.png");
            string dataDir = Path.Combine(dir, "data");

            var run = await AppProcess.RunAsync(
                ["--frames", "60", "--screenshot", png, "--data-dir", dataDir],
                new Dictionary<string, string?> { ["DISPLAY"] = x },
                TimeSpan.FromSeconds(60));

            // The exit code is checked first, with the error output in the message, so a crashed
            // run is reported with its own words and not as a missing file.
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
            Assert.True(File.Exists(png), run.Errors);
            AssertShowsLoading(png);
            // Only the game's own log lines: the window and sound libraries print nothing of their own.
            Assert.All(Lines(run.Errors), line => Assert.Matches(OwnLogLine, line));
            // The log is read only after the process has ended, from the data folder named on the
            // command line. Finding it there also shows that --data-dir was obeyed.
            Assert.Contains("Screenshot written", File.ReadAllText(Path.Combine(dataDir, GameLauncher.LogFileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task The_first_frames_show_nothing_of_the_drawing_states_warmed_on_them()
    {
        // The renderer draws a few pixels in the window's corner on its early frames (states a software GL compiles
        // once) and the frame covers them: the corner of each of those frames matches a frame drawn long after.
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-e2e-").FullName;
        try
        {
            // Corner pixels by frame count. Frame 90 is the reference for the others, so it must
            // stay in the list below.
            var corners = new Dictionary<int, SKColor[]>();
            // Each count is a fresh process with its own data folder, so what one run stores
            // cannot change the next one's picture.
            foreach (int frames in (int[])[4, 11, 20, 39, 90])
            {
                string png = Path.Combine(dir, $"frame{frames}.png");
                var run = await AppProcess.RunAsync(["--frames", $"{frames}", "--screenshot", png, "--data-dir", Path.Combine(dir, $"data{frames}")],
                    new Dictionary<string, string?> { ["DISPLAY"] = x }, TimeSpan.FromSeconds(60));
                Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
                using var bitmap = SKBitmap.Decode(png);
                // Reads a 12 by 12 square from the image's top left, row by row: i = 13 gives
                // column 1, row 1. The fixed order lets two corners be compared as plain
                // sequences.
                corners[frames] = [.. Enumerable.Range(0, 12 * 12).Select(i => bitmap.GetPixel(i % 12, i / 12))];
            }
            // Exact equality, without the slack of AssertNear: a single leftover pixel is what
            // this looks for. It waits until the loop is done because the reference is captured
            // last.
            foreach (var (frames, corner) in corners) Assert.True(corner.SequenceEqual(corners[90]), $"frame {frames}'s corner differs from frame 90's");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_window_screenshot_that_cannot_be_written_fails_the_run()
    {
        string x = display.Require();
        // Only the run's data lives here; the screenshot goes to a device outside this folder,
        // which the clean-up therefore leaves alone.
        string dataDir = Directory.CreateTempSubdirectory("loopfolk-e2e-").FullName;
        try
        {
            // /dev/full takes the write and refuses its bytes: the disk is full by the time the frame is out.
            var run = await AppProcess.RunAsync(["--frames", "10", "--screenshot", "/dev/full", "--data-dir", dataDir],
                new Dictionary<string, string?> { ["DISPLAY"] = x }, TimeSpan.FromSeconds(60));

            Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Errors}");
            // The predicate form of Single wants exactly one matching line and lets other lines
            // stand beside it, so the failure must be reported, but not twice.
            Assert.Single(Lines(run.Errors), line => line.Contains("Could not write the screenshot /dev/full: No space left on device", StringComparison.Ordinal));
            Assert.Equal(Loopfolk.Engine.Storage.PathKind.Special, Loopfolk.Engine.Storage.PathProbe.KindOf("/dev/full")); // still the device
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task Gallery_shows_its_widgets_at_their_places_through_the_window_renderer()
    {
        string x = display.Require();
        string dir = Path.Combine(Path.GetTempPath(), "loopfolk-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "gallery.png");
            // 330 frames: the demo panel has opened and closed again (1 s and 4 s), so every widget is uncovered.
            var run = await AppProcess.RunAsync(
                ["--scene", "gallery", "--frames", "330", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = x },
                TimeSpan.FromSeconds(90));

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
            using var bitmap = SKBitmap.Decode(png);
            // The size comes before the colours because the probe points are pixels of a 540 by
            // 960 image; at another size they would land on other widgets.
            Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));
            AssertNear(new SKColor(0xff, 0x8a, 0x3d), bitmap.GetPixel(80, 210), "the orange heart");
            AssertNear(new SKColor(0x2e, 0xc4, 0xb6), bitmap.GetPixel(170, 235), "the teal sliced panel");
            AssertNear(SKColors.White, bitmap.GetPixel(316, 512), "the slider's handle");
            AssertNear(SKColors.White, bitmap.GetPixel(480, 570), "the input field");
            AssertNear(new SKColor(0x2c, 0x29, 0x4e), bitmap.GetPixel(10, 480), "the background");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Screenshots_asked_for_in_one_frame_are_all_written_from_that_frame()
    {
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-e2e-").FullName;
        try
        {
            // The names must differ: each file is looked up both on disk and, by its full path, in
            // the log.
            string[] shots = [.. Enumerable.Range(0, 3).Select(i => Path.Combine(dir, $"shot{i}.png"))];
            string script = Path.Combine(dir, "shots.txt");
            // The script becomes four lines: the wait, then the three screenshots back to back. A
            // line put between them could spread them over several frames.
            File.WriteAllLines(script, ["wait 1", .. shots.Select(s => $"screenshot {s}")]); // a run of screenshots is one frame's

            var run = await AppProcess.RunAsync(["--scene", "gallery", "--script", script, "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = x }, TimeSpan.FromSeconds(60));

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
            // Existence is asserted before the bytes are read, so a missing shot is named with the
            // run's output and does not surface as an exception from ReadAllBytes.
            Assert.All(shots, s => Assert.True(File.Exists(s), $"{Path.GetFileName(s)} was not written\n{run.Errors}"));
            // The first shot is the yardstick, and identical bytes stand for one and the same
            // frame.
            Assert.All(shots, s => Assert.Equal(File.ReadAllBytes(shots[0]), File.ReadAllBytes(s)));
            string log = File.ReadAllText(Path.Combine(dir, "data", GameLauncher.LogFileName));
            Assert.All(shots, s => Assert.Contains($"Screenshot written to {s}", log));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Without_a_display_the_window_run_says_so_in_one_line_and_exits_with_1()
    {
        // No Require here: the test is about having no display, so it also runs on machines where
        // the other tests are skipped.
        string dir = Directory.CreateTempSubdirectory("loopfolk-e2e-").FullName;
        try
        {
            foreach (string? display in new[] { null, ":97" }) // none at all, and one nobody serves
            {
                // WAYLAND_DISPLAY is cleared as well, or on a Wayland desktop the window could
                // open there and the run would succeed.
                var run = await AppProcess.RunAsync(["--frames", "5", "--data-dir", Path.Combine(dir, "data")],
                    new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, TimeSpan.FromSeconds(60));

                Assert.Equal(1, run.ExitCode);
                // Single fails on no line as well as on two, so neither a silent exit nor a stack
                // trace after the message passes.
                var line = Assert.Single(Lines(run.Errors));
                // Only the end is compared, which leaves the changing time stamp in front of the
                // message out of it.
                Assert.EndsWith("No display: run it on a desktop or under xvfb-run, or use --headless", line);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The console form of the game's log: "21:03:30.711 INF [Script] ...".</summary>
    private const string OwnLogLine = @"^\d\d:\d\d:\d\d\.\d{3} (DBG|INF|WRN|ERR) \[\w+\] ";

    /// <summary>
    /// Trimming also strips the carriage return of a Windows line end, and lines of blanks alone
    /// are dropped. Empty text gives an empty array, which passes Assert.All but fails
    /// Assert.Single.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Allows for small differences in blending and rounding between renderers. Alpha is not
    /// compared.
    /// </summary>
    private static void AssertNear(SKColor expected, SKColor actual, string what)
    {
        // Sums the differences of the three channels, as ints, so nothing wraps. Against (255,
        // 138, 61) a pixel of (250, 130, 70) is 5 + 8 + 9 = 22 away and passes; 24 is the last
        // distance accepted.
        int distance = Math.Abs(expected.Red - actual.Red) + Math.Abs(expected.Green - actual.Green) + Math.Abs(expected.Blue - actual.Blue);
        Assert.True(distance <= 24, $"{what}: expected {expected}, found {actual}");
    }

    /// <summary>The loading screen: a dark backdrop, the orange badge in the upper half, light lettering, and the bar's yellow fill begun at its left end.</summary>
    private static void AssertShowsLoading(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        // Decode gives null for data it cannot read as an image; this turns that into a plain
        // failure before the size is read.
        Assert.NotNull(bitmap);
        Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));
        int dark = 0, light = 0, orangeUpper = 0;
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                // The three colour tests exclude one another: dark needs red below 70 where the
                // others need it above 220, and light needs blue above 200 where orange needs it
                // below 110. A pixel thus counts once at most.
                if (c.Red < 70 && c.Green < 60 && c.Blue < 110) dark++;
                if (c.Red > 220 && c.Green > 220 && c.Blue > 200) light++;
                // Restricted to rows 0 to 479, so the bar further down, at row 755, cannot add to
                // the badge's count.
                if (y < bitmap.Height / 2 && c.Red > 220 && c.Green is > 80 and < 190 && c.Blue < 110) orangeUpper++;
            }
        }
        // 540 × 960 is 518,400 pixels, so the limits below are more than 259,200 dark, 1,728 light
        // and 10,368 orange ones.
        int total = bitmap.Width * bitmap.Height;
        Assert.True(dark > total / 2, $"the dark backdrop covers {dark} of {total} pixels");
        Assert.True(light > total / 300, $"{light} light pixels of lettering");
        Assert.True(orangeUpper > total / 50, $"{orangeUpper} orange pixels of the badge");
        var fill = bitmap.GetPixel(78, 755); // just inside the bar's left end
        Assert.True(fill.Red > 200 && fill.Green > 150 && fill.Blue < 120, $"the bar's fill is {fill}");
    }
}
