using System.Text.Json;
using static Loopfolk.EndToEnd.Tests.EndToEndKit;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// The real app in a window from its very first start: the loading bar, the intro and its sound demo, the home
/// screen, two stages with the settings panel opened and closed between them. The sound is recorded from the
/// null sink's monitor; music and interface sounds are switched off in the stored settings, so what is heard
/// is the demo's beats and the stages' mixes alone.
/// </summary>
public sealed class JourneyEndToEndTests(PulseAudioSink sink, XvfbDisplay display) : IClassFixture<PulseAudioSink>
{
    private const string Intro = "PanelCanvas/PanelIntoManage/Pages/";
    private const string Demo = "PanelCanvas/PanelDemoManage/";
    private const string Quiet = """{"ints":{"playerpref_setting_music":0,"playerpref_setting_sound":0},"floats":{},"strings":{}}""";

    [Fact]
    public async Task A_first_start_goes_from_the_loading_bar_through_the_intro_and_its_heard_demo_to_home_and_a_second_start_goes_straight_home()
    {
        string server = sink.Require();
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-journey-").FullName;
        try
        {
            string data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), Quiet);
            string Shot(string name) => Path.Combine(dir, name + ".png");
            string script = Path.Combine(dir, "first.txt");
            File.WriteAllLines(script,
            [
                "wait 3",
                $"screenshot {Shot("loading")}",
                "key escape", // the loading bar has no step back: it goes on
                $"wait-for {Intro}PageTopics/Topics/Topic0 40",
                "wait 2.5",
                $"screenshot {Shot("intro")}",
                "key escape", // nor has the intro's first page
                $"click {Intro}PageTopics/Topics/Topic1",
                $"click {Intro}PageTopics/BtnContinue",
                $"wait-for {Intro}PagePreferences/Prefer1 10",
                "wait 1",
                "key escape", // a later page steps back to the one before
                "wait 1",
                $"dump-ui {Path.Combine(dir, "back.json")}",
                $"click {Intro}PageTopics/BtnContinue",
                $"wait-for {Intro}PagePreferences/Prefer1 10",
                "wait 1",
                $"click {Intro}PagePreferences/Prefer1",
                $"wait-for {Demo}Sound1 10",
                "wait 1",
                "key escape", // swallowed until the demo's way out is shown
                $"click {Demo}Sound1",
                "wait 1",
                $"click {Demo}Sound2",
                $"wait-for {Demo}BtnMixBeat 10",
                "wait 1",
                $"screenshot {Shot("demo")}",
                "key escape", // from then on it does what the mix-beat button does
                $"wait-for {Home}Theme0 10",
                "wait 1",
                $"screenshot {Shot("home")}",
                "wait 2",
            ]);
            var env = sink.EnvironmentFor(server);
            float[] left;
            AppProcess.Result run;
            string recording = Path.Combine(dir, "first.raw");
            await using (new SinkRecorder(env, recording))
            {
                env["DISPLAY"] = x;
                run = await AppProcess.RunAsync(["--no-ads", "--script", script, "--data-dir", data], env, TimeSpan.FromSeconds(120));
            }
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
            left = SinkRecorder.ReadLeft(recording);

            // Silence through loading and the intro, then the demo's beats for several seconds, then silence at home.
            var loud = SinkRecorder.Loudness(left, 0.25, 0.01);
            int first = Array.IndexOf(loud, true), last = Array.LastIndexOf(loud, true);
            Assert.True(first > 8 * 4, $"something sounded {first / 4.0} s in, before the demo could start");
            Assert.True(last - first > 5 * 4, $"the demo sounded only {(last - first) / 4.0} s");
            Assert.True(loud.Length - last > 2 * 4, "the demo's beats went on after the home screen came");
            Assert.True(loud.Skip(first).Take(last - first).Count(l => l) > (last - first) * 0.8, "the demo's beats broke off");

            // Escape on the preferences page slid the topics page back onto the canvas and the preferences off it.
            var back = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "back.json"))).RootElement.EnumerateArray()
                .ToDictionary(e => e.GetProperty("path").GetString()!, e => e.GetProperty("rect").GetProperty("x").GetDouble());
            Assert.InRange(back[Intro + "PageTopics/Topics/Topic0"], 0, 1080);
            Assert.False(back.TryGetValue(Intro + "PagePreferences/Prefer0", out double prefer) && prefer is >= 0 and < 1080, "the preferences page is still on the canvas");

            AssertShows(Shot("loading"), "the loading bar", 60, 740, 480, 770, c => c.Red > 200 && c.Green > 140 && c.Blue < 120, 500);
            AssertShows(Shot("intro"), "the intro's topic cards", 20, 210, 520, 670, c => c.Red > 200 || c.Blue > 200, 10_000);
            AssertShows(Shot("demo"), "the mix-beat button", 60, 620, 480, 700, c => c.Red > 220 && c.Green is > 100 and < 190 && c.Blue < 110, 5_000);
            AssertShows(Shot("home"), "nine cards", 20, 160, 520, 780, c => Saturation(c) > 0.35, 40_000);

            // The second start goes from the loading bar straight home.
            string dump = Path.Combine(dir, "second.json");
            string loading = Path.Combine(dir, "second-loading.json");
            File.WriteAllLines(script, ["wait 1", $"dump-ui {loading}", $"wait-for {Home}Theme8 40", "wait 1", $"dump-ui {dump}"]);
            run = await AppProcess.RunAsync(["--no-ads", "--script", script, "--data-dir", data], env, TimeSpan.FromSeconds(90));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
            var paths = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.EnumerateArray().Select(e => e.GetProperty("path").GetString()!).ToList();
            Assert.DoesNotContain(paths, p => p.StartsWith("PanelCanvas/PanelIntoManage/", StringComparison.Ordinal));
            Assert.Contains(Home + "Theme4", paths);
            Assert.Contains("LoadingCanvas/LoadingBar", Paths(loading)); // the loading bar came first
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task From_home_to_a_stage_through_settings_and_Escape_to_another_stage_the_mix_comes_back_after_settings_close()
    {
        string server = sink.Require();
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-journey-").FullName;
        try
        {
            string data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), Quiet.Replace("\"ints\":{", "\"ints\":{\"loopfolk_intro_done\":1,"));
            const string horror = "StageCanvas/original_horror/", winter = "StageCanvas/chrismax/";
            string Shot(string name) => Path.Combine(dir, name + ".png");
            string script = Path.Combine(dir, "journey.txt");
            File.WriteAllLines(script,
            [
                $"wait-for {Home}Theme3 40",
                "wait 1",
                $"click {Home}Theme3",
                $"wait-for {horror}Tray/Icon0/Drag 30",
                "wait 1",
                $"drag {horror}Tray/Icon0/Drag {horror}Slot3",
                $"drag {horror}Tray/Icon1/Drag {horror}Slot4",
                "wait 4",
                "click PanelCanvas/GamePanel/BtnSettings",
                "wait 1",
                $"screenshot {Shot("settings")}",
                "wait 3",
                "click PanelCanvas/SettingPanel/AreaSetting/Buttons/BtnExit",
                "wait 4",
                $"screenshot {Shot("stage3")}",
                "key escape",
                $"wait-for {Home}Theme8 10",
                "wait 3",
                $"click {Home}Theme8",
                $"wait-for {winter}Tray/Icon0/Drag 30",
                "wait 1",
                $"drag {winter}Tray/Icon0/Drag {winter}Slot3",
                "wait 4",
                $"screenshot {Shot("stage8")}",
            ]);
            var env = sink.EnvironmentFor(server);
            string recording = Path.Combine(dir, "journey.raw");
            AppProcess.Result run;
            await using (new SinkRecorder(env, recording))
            {
                env["DISPLAY"] = x;
                run = await AppProcess.RunAsync(["--no-ads", "--script", script, "--data-dir", data], env, TimeSpan.FromSeconds(150));
            }
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
            var left = SinkRecorder.ReadLeft(recording);

            // Stage 3 plays, falls silent while settings are open (its loops at volume 0, no music), plays again
            // once they close, falls silent at home, and stage 8 plays.
            var runs = Runs(left, 0.004);
            var loudRuns = runs.Where(r => r.Loud && r.Length >= 8).ToList();
            var quietGaps = runs.Where(r => !r.Loud && r.Length >= 8).ToList();
            Assert.True(loudRuns.Count >= 3, $"expected three stretches of mix, heard {Describe(runs)}");
            Assert.Contains(quietGaps, g => g.Start > loudRuns[0].Start && g.Start < loudRuns[1].Start); // settings
            Assert.True(loudRuns[1].Length >= 3 * 4, $"after settings closed the mix played only {loudRuns[1].Length / 4.0} s ({Describe(runs)})");
            Assert.True(left.Max(Math.Abs) < 0.99f, "the mix clips");

            AssertShows(Shot("settings"), "the settings card", 40, 250, 500, 700, c => Math.Abs(c.Red - 0x3a) < 40 && c.Blue > 90, 20_000);
            AssertShows(Shot("stage8"), "the winter stage", 0, 120, 540, 660, c => c.Blue > 150 && c.Red > 150, 20_000);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
