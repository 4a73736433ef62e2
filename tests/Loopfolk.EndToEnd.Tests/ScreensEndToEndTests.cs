using System.Buffers.Binary;
using SkiaSharp;
using static Loopfolk.EndToEnd.Tests.EndToEndKit;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// One start in the real window through the screens, each left with Escape: the rating prompt over home, home
/// itself, the settings over home, the beat list and its delete question, the no-internet notice, then on a
/// stage the key help, how to play, the settings over the stage and the too-short dialog of a recording, and the
/// stage itself. On home and on the stage the window is made 800 × 900 and then its own size again, with a
/// screenshot each time. (The loading screen, the intro and the demo are left with Escape in the first-start
/// journey; the full-screen ads in the play-through.)
/// </summary>
public sealed class ScreensEndToEndTests(PulseAudioSink sink, XvfbDisplay display) : IClassFixture<PulseAudioSink>
{
    private const string Stage = "StageCanvas/original_normal/";
    private const string Settings = "PanelCanvas/SettingPanel/AreaSetting/";
    private const string Rating = "PanelCanvas/PanelRatings/Card/";
    private const string Notice = "PanelCanvas/PanelNoInternet/Card/";
    private const string Delete = "PanelCanvas/PanelMessAttentionDeleteSound/";
    private const string Tutorial = "PanelCanvas/PanelTutInGamePlay/Card/";

    [Fact]
    public async Task Escape_steps_back_from_every_screen_and_a_resized_window_keeps_the_canvas_in_shape()
    {
        string server = sink.Require();
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-screens-").FullName;
        try
        {
            // A player with one beat saved, past the stage's lesson, whose rating prompt is due on the next home.
            string data = DataFolder(dir, "data", Prefs(("playerpref_player_tutorial", 1), ("playerpref_player_can_open_panel_rating", 1), ("IdOfNameSong", 1)));
            File.WriteAllText(Path.Combine(data, "playerData.json"), """[{"playerId": 0, "playerName": "Kept", "IdTheme": 1, "TotalTime": "00:00:02"}]""");
            WriteTone(Path.Combine(data, "GameAudio.wav_0"), seconds: 2);
            string Shot(string name) => Path.Combine(dir, name + ".png");
            string Dumped(string name) => Path.Combine(dir, name + ".json");
            string script = Path.Combine(dir, "screens.txt");
            File.WriteAllLines(script,
            [
                $"wait-for {Rating}BtnRate 40",
                "key escape",
                "wait 1",
                $"dump-ui {Dumped("rating")}",
                "key escape",
                "wait 1",
                $"dump-ui {Dumped("home")}",
                $"click {Home}BtnSettings",
                $"wait-for {Settings}Buttons/BtnExit 10",
                "wait 0.5",
                $"screenshot {Shot("settings-home")}",
                "key escape",
                "wait 1.5",
                $"dump-ui {Dumped("settings-home")}",
                $"screenshot {Shot("home")}",
                "resize 800 900",
                "wait 1",
                $"screenshot {Shot("home-wide")}",
                "resize 540 960",
                "wait 1",
                $"screenshot {Shot("home-back")}",
                $"click {Home}BtnMyBeats",
                $"wait-for {Row}BtnDelete 10",
                "wait 0.5",
                $"click {Row}BtnDelete",
                $"wait-for {Delete}BtnDelete 5",
                "key escape",
                "wait 1",
                $"dump-ui {Dumped("delete")}",
                "key escape",
                $"wait-for {Home}Theme1 10",
                "wait 1",
                $"dump-ui {Dumped("list")}",
                "key f8", // the network counts as down from here
                $"wait-for {Notice}BtnOk 5",
                "key escape",
                "wait 0.5",
                $"dump-ui {Dumped("notice")}",
                "key f8",
                "wait 1.5",
                $"dump-ui {Dumped("notice-gone")}",
                $"click {Home}Theme1",
                $"wait-for {Stage}Tray/Icon0/Drag 30",
                "wait 1",
                $"drag {Stage}Tray/Icon0/Drag {Stage}Slot3",
                "key f1",
                "wait 0.5",
                $"dump-ui {Dumped("keyhelp-open")}",
                "key escape",
                "wait 0.5",
                $"dump-ui {Dumped("keyhelp")}",
                $"click {Bar}BtnTutorial",
                $"wait-for {Tutorial}BtnClose 5",
                "key escape",
                "wait 1",
                $"dump-ui {Dumped("tutorial")}",
                $"click {Bar}BtnSettings",
                $"wait-for {Settings}Buttons/BtnExit 10",
                "wait 0.5",
                $"screenshot {Shot("settings-stage")}",
                "key escape",
                "wait 1.5",
                $"dump-ui {Dumped("settings-stage")}",
                $"screenshot {Shot("stage")}",
                "resize 800 900",
                "wait 1",
                $"screenshot {Shot("stage-wide")}",
                "resize 540 960",
                "wait 1",
                $"screenshot {Shot("stage-back")}",
                $"click {Bar}BtnRecord",
                $"wait-for {Bar}DisplayTime 5",
                "wait 2",
                $"click {Bar}BtnRecord",
                $"wait-for {Bar}MessageToShot/BtnResume 5",
                "key escape",
                "wait 1",
                $"dump-ui {Dumped("too-short")}",
                "key escape",
                $"wait-for {Home}Theme0 10",
                "wait 1",
                $"dump-ui {Dumped("stage-left")}",
            ]);
            var env = sink.EnvironmentFor(server);
            env["DISPLAY"] = x;
            var run = await AppProcess.RunAsync(["--no-ads", "--script", script, "--data-dir", data], env, TimeSpan.FromSeconds(120));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");

            // What each Escape left on screen: the step back, and nothing more.
            void After(string dump, string[] shown, string[] gone)
            {
                var paths = Paths(Dumped(dump));
                foreach (string p in shown) Assert.True(paths.Contains(p), $"after Escape ({dump}): {p} is not shown");
                foreach (string p in gone) Assert.False(paths.Any(q => q.StartsWith(p, StringComparison.Ordinal)), $"after Escape ({dump}): {p} is still shown");
            }
            After("rating", [Home + "Theme0"], [Rating]);
            After("home", [Home + "Theme0", Home + "BtnSettings"], ["PanelCanvas/SettingPanel/", List, Rating]);
            After("settings-home", [Home + "Theme0"], ["PanelCanvas/SettingPanel/"]);
            After("delete", [Row + "Name", List + "BtnBack"], [Delete]);
            After("list", [Home + "Theme1"], [List]);
            After("notice", [Notice + "BtnOk"], []); // the notice stays; Escape asked for the network settings
            Assert.Contains(Labels(Dumped("notice")).Values, t => t == Loopfolk.Services.DeviceBridge.WifiSettingsToast);
            After("notice-gone", [Home + "Theme1"], ["PanelCanvas/PanelNoInternet/"]);
            After("keyhelp-open", [Bar + "KeyHelp"], []);
            After("keyhelp", [Bar + "BtnRecord", Stage + "Slot3/Controls/BtnMute"], [Bar + "KeyHelp"]);
            After("tutorial", [Bar + "BtnRecord"], ["PanelCanvas/PanelTutInGamePlay/"]);
            After("settings-stage", [Bar + "BtnRecord", Stage + "Slot3/Controls/BtnMute"], ["PanelCanvas/SettingPanel/"]);
            After("too-short", [Bar + "DisplayTime/Time", Stage + "Slot3/Controls/BtnMute"], [Bar + "MessageToShot/"]); // the recording goes on
            After("stage-left", [Home + "Theme0"], [Stage, Bar + "BtnRecord"]);

            // The settings card over home and over the stage; the canvas in the middle of the wide window, at the
            // height of the window, with bars beside it, and the window as it was when it has its size again.
            foreach (string settings in new[] { "settings-home", "settings-stage" })
                AssertShows(Shot(settings), "the settings card", 40, 250, 500, 700, c => Math.Abs(c.Red - 0x3a) < 40 && c.Blue > 90, 20_000);
            foreach (string screen in new[] { "home", "stage" })
            {
                AssertLetterboxed(Shot(screen), Shot(screen + "-wide"));
                AssertAlike(Shot(screen), Shot(screen + "-back"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The 800 × 900 shot holds the 540 × 960 one scaled by 900/960 into a centred 506 × 900 column (the same
    /// picture, point by point), with plain bars of one colour left and right, not the picture stretched across.
    /// </summary>
    private static void AssertLetterboxed(string normalPng, string widePng)
    {
        using var normal = SKBitmap.Decode(normalPng);
        using var wide = SKBitmap.Decode(widePng);
        Assert.Equal((540, 960), (normal.Width, normal.Height));
        Assert.Equal((800, 900), (wide.Width, wide.Height));
        const double scale = 900.0 / 960;
        double left = (800 - 540 * scale) / 2; // 146.9
        var bar = wide.GetPixel(5, 450);
        foreach (var (from, to) in new[] { (0, (int)left - 2), ((int)(800 - left) + 2, 800) })
        {
            int other = Count(wide, from, 0, to, 900, c => Distance(c, bar) > 8);
            Assert.True(other == 0, $"{Path.GetFileName(widePng)}: {other} pixels of the bar between x {from} and {to} differ from its colour {bar}");
        }
        Assert.True(Count(normal, 0, 0, 540, 960, c => Distance(c, bar) > 60) > 540 * 960 * 3 / 4, $"{Path.GetFileName(normalPng)} is mostly the bars' colour: an empty frame");

        // Points of the picture, in the 540 × 960 shot and where the letterboxed canvas puts them in the wide one.
        int near = 0, points = 0;
        for (int y = 20; y < 960; y += 40)
            for (int xx = 15; xx < 540; xx += 30)
            {
                var a = normal.GetPixel(xx, y);
                var b = wide.GetPixel((int)Math.Round(left + xx * scale), (int)Math.Round(y * scale));
                points++;
                if (Distance(a, b) < 90) near++;
            }
        Assert.True(near > points * 0.85, $"{Path.GetFileName(widePng)}: only {near} of {points} points of the picture are where a letterboxed canvas puts them");
    }

    /// <summary>Most pixels match: the window back at its size shows the screen as before (animations aside).</summary>
    private static void AssertAlike(string beforePng, string afterPng)
    {
        using var before = SKBitmap.Decode(beforePng);
        using var after = SKBitmap.Decode(afterPng);
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        int differ = 0;
        for (int y = 0; y < before.Height; y += 2)
            for (int xx = 0; xx < before.Width; xx += 2)
                if (Distance(before.GetPixel(xx, y), after.GetPixel(xx, y)) > 90) differ++;
        Assert.True(differ < before.Width * before.Height / 4 / 10, $"{Path.GetFileName(afterPng)}: {differ} sampled pixels differ from {Path.GetFileName(beforePng)}");
    }

    private static int Distance(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    /// <summary>A 16-bit 48 kHz stereo WAV file of a quiet tone, as a saved beat's file would be.</summary>
    private static void WriteTone(string path, double seconds)
    {
        int frames = (int)(seconds * Rate);
        var bytes = new byte[44 + frames * 4];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), Rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), Rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * 4);
        for (int f = 0; f < frames; f++)
        {
            short s = (short)(3000 * Math.Sin(2 * Math.PI * 440 * f / Rate));
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + 4 * f), s);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(46 + 4 * f), s);
        }
        File.WriteAllBytes(path, bytes);
    }
}
