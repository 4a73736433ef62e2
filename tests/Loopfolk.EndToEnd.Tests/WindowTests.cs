using Loopfolk.App;
using SkiaSharp;

namespace Loopfolk.EndToEnd.Tests;

public sealed class WindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    [Fact]
    public async Task Window_run_writes_a_screenshot_of_the_title_and_exits_cleanly()
    {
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

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
            Assert.True(File.Exists(png), run.Errors);
            AssertShowsTitle(png);
            Assert.Contains("Screenshot written", File.ReadAllText(Path.Combine(dataDir, GameLauncher.LogFileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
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

    private static void AssertNear(SKColor expected, SKColor actual, string what)
    {
        int distance = Math.Abs(expected.Red - actual.Red) + Math.Abs(expected.Green - actual.Green) + Math.Abs(expected.Blue - actual.Blue);
        Assert.True(distance <= 24, $"{what}: expected {expected}, found {actual}");
    }

    /// <summary>The title is the scene's background colour with light lettering across the middle band.</summary>
    private static void AssertShowsTitle(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        var (r, g, b, _) = Loopfolk.Content.Scenes.TitleScene.Background.ToBytes();
        var colours = new HashSet<SKColor>();
        int background = 0, light = 0, lightInMiddle = 0;
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                colours.Add(c);
                if (Math.Abs(c.Red - r) <= 2 && Math.Abs(c.Green - g) <= 2 && Math.Abs(c.Blue - b) <= 2) background++;
                if (c.Red > 220 && c.Green > 220 && c.Blue > 220)
                {
                    light++;
                    if (Math.Abs(y - bitmap.Height / 2) < bitmap.Height / 8) lightInMiddle++;
                }
            }
        }
        int total = bitmap.Width * bitmap.Height;
        Assert.True(colours.Count >= 2, $"{colours.Count} distinct colours");
        Assert.True(background > total / 2, $"background covers {background} of {total} pixels");
        Assert.True(light > total / 200, $"{light} light pixels");
        Assert.Equal(light, lightInMiddle); // the lettering is centred, not smeared over the frame
    }
}
