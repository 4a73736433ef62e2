using System.Globalization;
using System.Text.Json;
using static Loopfolk.EndToEnd.Tests.EndToEndKit;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// The whole play-through in the real window, ads and all, in one start: the app-open ad that ends the loading
/// bar, home, theme 1, three sounds placed, 26 s recorded across the stage's ad break, saved as "My first beat";
/// the list that opens, the beat played, exported and deleted (behind the interstitial that the delete offers).
/// The null sink's monitor is recorded throughout; music and interface sounds are off, so what it hears is the
/// mix and the beat. The same play-through with no sound server at all is <see cref="SilentRecordingEndToEndTests"/>.
/// </summary>
/// <remarks>
/// The ads are made certain: every load fills at once without jitter, and the remote configuration puts 18 s
/// between interstitials, so the stage's ad break comes about 16 s into the recording and the delete, more
/// than 18 s after the break's ad, gets one of its own, while the save in between gets none.
/// </remarks>
public sealed class RecordingEndToEndTests(PulseAudioSink sink, XvfbDisplay display) : IClassFixture<PulseAudioSink>
{
    private const string Stage = "StageCanvas/original_normal/";
    private const string Ads = "seed=7,fill=1,jitter=0,display_fail=0,latency=0.5,inter.show=2,appopen.show=1";
    private const string RemoteConfig = """{"inter_ad_capping_time": 18, "fetch_delay_seconds": 0.2}""";
    private const string BeatName = "My first beat";

    /// <summary>Seconds of recording after the break's ad: with the 15.8 s or so before it, 26 s and a half.</summary>
    private const double AfterBreak = 10.7;

    private static string[] Script(string dir) =>
    [
        "wait-for AdFullScreen/BtnClose 40", // the app-open ad at the end of the loading bar
        "key escape", // closes it, once it may be closed, as its button does
        $"wait-for {Home}Theme1 10",
        "wait 1",
        $"click {Home}Theme1",
        $"wait-for {Stage}Tray/Icon0/Drag 30",
        "wait 1",
        $"drag {Stage}Tray/Icon0/Drag {Stage}Slot3",
        $"drag {Stage}Tray/Icon1/Drag {Stage}Slot4",
        $"drag {Stage}Tray/Icon2/Drag {Stage}Slot2",
        "wait 2",
        $"click {Bar}BtnRecord",
        $"wait-for {Bar}DisplayTime 5",
        "wait-for PanelCanvas/PanelArtBreak/Content/Card 30",
        $"dump-ui {Path.Combine(dir, "break.json")}",
        "wait-for AdFullScreen/BtnClose 10", // the break's interstitial, once it may be closed
        $"dump-ui {Path.Combine(dir, "ad.json")}",
        "key escape",
        $"wait {AfterBreak.ToString(CultureInfo.InvariantCulture)}",
        $"dump-ui {Path.Combine(dir, "stop.json")}",
        $"click {Bar}BtnRecord",
        $"wait-for {Bar}MessageRecord/BtnSave 5",
        $"click {Bar}MessageRecord/BtnSave",
        $"wait-for {Bar}MessSetName/InputName 5",
        $"click {Bar}MessSetName/InputName",
        $"type {BeatName}",
        $"click {Bar}MessSetName/BtnSave",
        $"wait-for {Row}BtnPlay 10",
        "wait 1",
        $"dump-ui {Path.Combine(dir, "saved.json")}",
        "wait 2",
        $"click {Row}BtnPlay",
        "wait 5",
        $"click {Row}BtnPlay",
        "wait 2",
        $"click {Row}BtnExport",
        "wait 1",
        $"dump-ui {Path.Combine(dir, "exported.json")}",
        $"click {Row}BtnDelete",
        "wait-for PanelCanvas/PanelMessAttentionDeleteSound/BtnDelete 5",
        "click PanelCanvas/PanelMessAttentionDeleteSound/BtnDelete",
        "wait-for AdFullScreen/BtnClose 10", // the delete's interstitial; the beat goes once it is closed
        "key escape",
        $"wait-for {List}EmptyState/Heading 5",
        "wait 1",
        $"dump-ui {Path.Combine(dir, "deleted.json")}",
    ];

    internal sealed record PlayThrough(AppProcess.Result Run, string Dir, string Data, string Music, float[] Beat, double Length);

    /// <summary>Runs the play-through with <paramref name="environment"/> and checks what both kinds of run must show.</summary>
    internal static async Task<PlayThrough> Play(string dir, Dictionary<string, string?> environment, string x)
    {
        string data = DataFolder(dir, "data", Prefs());
        File.WriteAllText(Path.Combine(data, "remote-config.json"), RemoteConfig);
        string music = Path.Combine(dir, "Music"), script = Path.Combine(dir, "play.txt");
        File.WriteAllLines(script, Script(dir));
        environment["DISPLAY"] = x;
        environment["XDG_MUSIC_DIR"] = music;
        using var stop = new CancellationTokenSource();
        var keep = KeepTheSavedBeat(data, dir, stop.Token);
        var run = await AppProcess.RunAsync(["--script", script, "--ads", Ads, "--data-dir", data], environment, TimeSpan.FromSeconds(150));
        await stop.CancelAsync();
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        Assert.True(await keep, "the library never held the saved beat");

        // The break put its notice, then its interstitial, over the recording.
        Assert.Contains(PanelPath("PanelArtBreak"), Paths(Path.Combine(dir, "break.json")));
        Assert.Contains("AdFullScreen/BtnClose", Paths(Path.Combine(dir, "ad.json")));
        string count = Labels(Path.Combine(dir, "stop.json"))[Bar + "DisplayTime/Time"]; // the ad's time is in it, as the design has it

        // The list shows the row; the WAV file holds the 26 s counted, 16-bit 48 kHz stereo; the library holds it.
        var saved = Labels(Path.Combine(dir, "saved.json"));
        Assert.Equal(BeatName, saved[Row + "Name"]);
        string wav = Path.Combine(data, "GameAudio.wav_0");
        var samples = ReadWav(Path.Combine(dir, "beat.wav"));
        var beat = Assert.Single(JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "library.json"))).RootElement.EnumerateArray());
        Assert.Equal((BeatName, 0, 1), (beat.GetProperty("playerName").GetString(), beat.GetProperty("playerId").GetInt32(), beat.GetProperty("IdTheme").GetInt32()));
        double length = TimeSpan.Parse(beat.GetProperty("TotalTime").GetString()!, CultureInfo.InvariantCulture).TotalSeconds;
        // The recorder's own lines say when it ran: the beat holds the time before the break's ad and after it,
        // none of the ad's. (How much comes before the break varies: the break is due a fixed real time after the
        // stage starts, while the drags before the record press take a number of frames, longer on a busy machine.)
        var (before, ad, after) = RecorderSpans(run.Errors);
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"beat: {length:0.000} s counted, {samples.Length / 2 / (double)Rate:0.000} s recorded ({before:0.00} s before the ad, {ad:0.00} s of ad, {after:0.00} s after); the pill said {count} at the stop");
        // Nothing of the ad: no more than the recorder ran for. A busy machine may cost the output some sound (it
        // skips a stall as a device does), and on a starved one that came to over a second: a little less may be in it.
        Assert.InRange(length, 0.85 * (before + after), before + after + 0.2);
        Assert.True(ad >= 2, $"the recording was paused for {ad:0.00} s, less than the ad was up");
        Assert.InRange(length, 20.0, 28.0); // 26.5 s on an idle machine
        Assert.Equal(Loopfolk.Game.Recording.GbSoundMusicBeat.FormatLength(TimeSpan.FromSeconds(length)), saved[Row + "Length"]);
        Assert.Equal(length, samples.Length / 2 / (double)Rate, 0.1);
        Assert.True(Rms(samples, 0, samples.Length) > 0.01, "the beat holds the mix");

        // Exported into the music folder, byte for byte; then deleted: the row, the record and the file are gone.
        string exported = Path.Combine(music, "Loopfolk", BeatName + ".wav");
        Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "beat.wav")), File.ReadAllBytes(exported));
        Assert.Equal("Saved to " + exported, Labels(Path.Combine(dir, "exported.json"))[List + "Notice"]);
        Assert.DoesNotContain(Paths(Path.Combine(dir, "deleted.json")), k => k.StartsWith(Row, StringComparison.Ordinal));
        Assert.Equal("[]", File.ReadAllText(Path.Combine(data, "playerData.json")));
        Assert.False(File.Exists(wav));
        return new PlayThrough(run, dir, data, music, Left(samples), length);
    }

    /// <summary>
    /// Copies the beat's WAV file and the library aside (beat.wav, library.json) as soon as the library names the
    /// beat: the run deletes both before it ends.
    /// </summary>
    private static async Task<bool> KeepTheSavedBeat(string data, string dir, CancellationToken stop)
    {
        string library = Path.Combine(data, "playerData.json"), wav = Path.Combine(data, "GameAudio.wav_0");
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // The library is replaced whole once the WAV file is written, so a library that names the beat finds its file complete.
                string text = File.Exists(library) ? await File.ReadAllTextAsync(library, CancellationToken.None) : "";
                if (text.Contains(BeatName, StringComparison.Ordinal) && File.Exists(wav))
                {
                    File.Copy(wav, Path.Combine(dir, "beat.wav"));
                    await File.WriteAllTextAsync(Path.Combine(dir, "library.json"), text, CancellationToken.None);
                    return true;
                }
            }
            catch (IOException)
            {
            }
            await Task.Delay(50, CancellationToken.None);
        }
        return false;
    }

    /// <summary>Seconds the recorder ran before its pause, was paused, and ran after it, from the times of its log lines.</summary>
    private static (double Before, double Paused, double After) RecorderSpans(string errors)
    {
        TimeSpan At(string line) => TimeSpan.ParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);
        var lines = errors.Split('\n').Where(l => l.Contains("[Recorder] Recording ", StringComparison.Ordinal)).ToList();
        TimeSpan When(string what) => At(Assert.Single(lines, l => l.Contains("[Recorder] Recording " + what, StringComparison.Ordinal)));
        TimeSpan started = When("started"), paused = When("paused"), resumed = When("resumed"), stopped = When("stopped");
        return ((paused - started).TotalSeconds, (resumed - paused).TotalSeconds, (stopped - resumed).TotalSeconds);
    }

    private static string PanelPath(string panel) => $"PanelCanvas/{panel}/Content/Card";

    [Fact]
    public async Task A_whole_play_through_records_a_beat_across_an_ad_break_and_lists_plays_exports_and_deletes_it()
    {
        string server = sink.Require();
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-recording-").FullName;
        try
        {
            string heard = Path.Combine(dir, "heard.raw");
            PlayThrough play;
            await using (new SinkRecorder(sink.EnvironmentFor(server), heard))
                play = await Play(dir, sink.EnvironmentFor(server), x);

            // The sink heard the stage's mix, then, after the quiet of the list, the beat played from its start,
            // and nothing once it was stopped.
            var left = SinkRecorder.ReadLeft(heard);
            var runs = Runs(left, 0.004);
            TestContext.Current.TestOutputHelper?.WriteLine($"the sink: {Describe(runs)}");
            var loud = runs.Where(r => r.Loud && r.Length >= 2 * 4).ToList();
            Assert.True(loud.Count >= 2, $"expected the mix and the played beat, heard {Describe(runs)}");
            int playedFrom = (loud[^1].Start - 4) * Rate / 4;
            AssertHeard(play.Beat, left[..playedFrom], "the recorded beat");
            var played = left[playedFrom..];
            int start = AssertHeard(play.Beat[..(4 * Rate)], played, "the played beat");
            Assert.InRange(loud[^1].Length / 4.0, 4, 6); // it played for the 5 s between the presses
            Assert.True(Rms(left, left.Length - 3 * Rate, left.Length) < 1e-3, "the beat went on after it was stopped");
            Assert.True(start >= 0);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
