using System.Globalization;
using Loopfolk.Content.Themes;
using Loopfolk.Content.Themes.Music;
using Loopfolk.Game.Player;
using static Loopfolk.EndToEnd.Tests.EndToEndKit;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// Every theme in the real window with all seven characters given a sound, heard through the null sink: the
/// full mixes are about as loud as each other and never clip. Three starts side by side, each with a sound
/// server of its own, play three themes each: the first from <c>--theme</c>, the others from home after Escape.
/// The windows are made small, as drawing is most of a window's work and this test listens.
/// </summary>
public sealed class ThemeMixEndToEndTests(PulseAudioSink sink, XvfbDisplay display) : IClassFixture<PulseAudioSink>
{
    private const int Slots = 7;
    private static readonly int[][] s_runs = [[0, 3, 6], [1, 4, 7], [2, 5, 8]];

    /// <summary>
    /// The sounds for the seven slots: the first unlocked ones of each group, two beats, an effect, two melodies
    /// and two voices, the same shape of band on every stage. The first is a beat that starts the clock.
    /// </summary>
    private static int[] Band(int theme)
    {
        var sounds = ThemeMusic.Sounds(theme);
        return [.. new[] { (SoundGroup.Beats, 2), (SoundGroup.Effects, 1), (SoundGroup.Melodies, 2), (SoundGroup.Voices, 2) }
            .SelectMany(g => sounds.Where(s => s.Group == g.Item1 && !UserData.IsNeedAdsUnlock(theme, s.Id)).Take(g.Item2).Select(s => s.Id))];
    }

    /// <summary>
    /// One theme's part of a script: its seven sounds dropped one after another (the first starts the clock, the
    /// others join at the first period end), then two more periods and a second, then Escape home.
    /// </summary>
    private static IEnumerable<string> Visit(int theme, bool first)
    {
        var score = ThemeMusic.Score(theme);
        string stage = $"StageCanvas/{score.Id}/";
        if (!first)
        {
            yield return $"wait-for {Home}Theme{theme} 20";
            yield return "wait 1";
            yield return $"click {Home}Theme{theme}";
        }
        yield return $"wait-for {stage}Tray/Icon0/Drag 30";
        yield return "wait 1";
        var band = Band(theme);
        for (int slot = 0; slot < Slots; slot++) yield return $"drag {stage}Tray/Icon{band[slot]}/Drag {stage}Slot{slot}";
        yield return "wait " + (2 * score.TimeLoopSeconds + 1).ToString("0.##", CultureInfo.InvariantCulture);
        yield return "key escape";
    }

    [Fact]
    public async Task Every_theme_with_all_its_slots_filled_mixes_within_3_dB_of_the_others_and_never_clips()
    {
        sink.Require();
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-themes-").FullName;
        // Past every stage's first-play lesson, so every icon takes a drag.
        string prefs = Prefs(("playerpref_player_tutorial", 1), ("TutorialModeDauDai", 1), ("TutorialModeTentraGame", 1), ("TutorialMode3D", 1));
        try
        {
            var runs = s_runs.Select((themes, i) => Listen(dir, i, themes, prefs, x)).ToList();
            var levels = new Dictionary<int, double>();
            float peak = 0;
            foreach (var (themes, left) in await Task.WhenAll(runs))
            {
                peak = Math.Max(peak, left.Max(Math.Abs));
                var stretches = Runs(left, 0.004).Where(r => r.Loud && r.Length >= 4 * 4).ToList();
                Assert.True(stretches.Count == themes.Length, $"themes {string.Join(", ", themes)}: expected {themes.Length} mixes, heard {Describe(Runs(left, 0.004))}");
                for (int t = 0; t < themes.Length; t++) levels[themes[t]] = FullMixLevel(left, stretches[t], ThemeMusic.Score(themes[t]).TimeLoopSeconds, themes[t]);
            }

            string table = string.Join(", ", levels.OrderBy(l => l.Key).Select(l => $"theme {l.Key}: {l.Value:0.0} dB"));
            TestContext.Current.TestOutputHelper?.WriteLine($"{table}; peak {peak:0.000}");
            Assert.True(levels.Values.Max() - levels.Values.Min() <= 3.0, $"the full mixes differ by more than 3 dB: {table}");
            Assert.True(peak < 0.999f, $"a mix clips: peak {peak}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>One start through <paramref name="themes"/> with a sound server of its own; the left channel its sink heard.</summary>
    private static async Task<(int[] Themes, float[] Left)> Listen(string dir, int index, int[] themes, string prefs, string x)
    {
        using var server = new PulseAudioSink();
        var env = server.EnvironmentFor(server.Require());
        string data = DataFolder(dir, $"data{index}", prefs), script = Path.Combine(dir, $"themes{index}.txt"), heard = Path.Combine(dir, $"heard{index}.raw");
        File.WriteAllLines(script, ["resize 270 480", .. themes.SelectMany((t, i) => Visit(t, i == 0))]);
        AppProcess.Result run;
        await using (new SinkRecorder(env, heard))
        {
            env["DISPLAY"] = x;
            run = await AppProcess.RunAsync(["--theme", themes[0].ToString(CultureInfo.InvariantCulture), "--no-ads", "--script", script, "--data-dir", data],
                env, TimeSpan.FromSeconds(150));
        }
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        return (themes, SinkRecorder.ReadLeft(heard));
    }

    /// <summary>
    /// The level in dB of one whole period of the full mix: the period after the first, once all seven play. A
    /// loop's level over any whole period is the same, so the period need not start on the grid. Stretches the
    /// device left silent on a busy machine (5 ms and more of exact zeros) are left out.
    /// </summary>
    private static double FullMixLevel(float[] left, Run stretch, double periodSeconds, int theme)
    {
        int period = (int)(periodSeconds * Rate);
        int first = Array.FindIndex(left, stretch.Start * Rate / 4, s => Math.Abs(s) > 1e-3f);
        int from = first + period + Rate / 4, to = from + period;
        Assert.True(to <= (stretch.Start + stretch.Length) * Rate / 4, $"theme {theme}: the mix stopped before a whole period of all seven sounds");
        const int block = Rate / 200;
        double sum = 0;
        long counted = 0;
        for (int b = from; b + block <= to; b += block)
        {
            double blockSum = 0;
            for (int i = b; i < b + block; i++) blockSum += left[i] * (double)left[i];
            if (blockSum == 0) continue;
            sum += blockSum;
            counted += block;
        }
        Assert.True(counted > (to - from) * 0.9, $"theme {theme}: the device missed more than a tenth of the period");
        return Db(Math.Sqrt(sum / counted));
    }
}
