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
