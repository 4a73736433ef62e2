using System.Buffers.Binary;
using System.Text.Json;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// A beat made in the real window: home, theme 1, three sounds placed, 26 s recorded, saved as "My first
/// beat"; then, in a second start, found in the list, played, exported and deleted. The null sink's monitor
/// is recorded throughout; music and interface sounds are off, so what it hears is the mix and the beat.
/// Beside it, the same recording with no sound device at all, on the silent clocked output.
/// </summary>
public sealed class RecordingEndToEndTests(PulseAudioSink sink, XvfbDisplay display) : IClassFixture<PulseAudioSink>
{
    private const string Home = "PanelCanvas/HomePanel/";
    private const string Game = "PanelCanvas/GamePanel/";
    private const string Stage = "StageCanvas/original_normal/";
    private const string Row = "PanelCanvas/PanelListMyBeat/List/Content/Beat0/";
    private const string Prefs = """{"ints":{"loopfolk_intro_done":1,"playerpref_setting_music":0,"playerpref_setting_sound":0},"floats":{},"strings":{}}""";
    private const int Rate = SinkRecorder.Rate;

    /// <summary>The first start's script: a beat of <paramref name="seconds"/> saved as "My first beat", then the list dumped.</summary>
    private static string[] RecordScript(double seconds, string dump) =>
    [
        $"wait-for {Home}Theme1 40",
        "wait 1",
        $"click {Home}Theme1",
        $"wait-for {Stage}Tray/Icon0/Drag 30",
        "wait 1",
        $"drag {Stage}Tray/Icon0/Drag {Stage}Slot3",
        $"drag {Stage}Tray/Icon1/Drag {Stage}Slot4",
        $"drag {Stage}Tray/Icon2/Drag {Stage}Slot2",
        "wait 2",
        $"click {Game}BtnRecord",
        $"wait-for {Game}DisplayTime 5",
        $"wait {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        $"click {Game}BtnRecord",
        $"wait-for {Game}MessageRecord/BtnSave 5",
        $"click {Game}MessageRecord/BtnSave",
        $"wait-for {Game}MessSetName/InputName 5",
        $"click {Game}MessSetName/InputName",
        "type My first beat",
        $"click {Game}MessSetName/BtnSave",
        $"wait-for {Row}BtnPlay 10",
        "wait 1",
        $"dump-ui {dump}",
    ];

    [Fact]
    public async Task A_beat_recorded_on_a_stage_is_listed_played_exported_and_deleted_and_recording_needs_no_sound_device()
    {
        string server = sink.Require();
        string x = display.Require();
        string dir = Directory.CreateTempSubdirectory("loopfolk-recording-").FullName;
        try
        {
            string data = Path.Combine(dir, "data"), silentData = Path.Combine(dir, "silent");
            foreach (var folder in new[] { data, silentData })
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, "prefs.json"), Prefs);
            }
            string record = Path.Combine(dir, "record.txt"), silentRecord = Path.Combine(dir, "silent.txt");
            // 26 s and a little: a machine busy with other tests can cost the sound device a few tenths of a
            // second of sound, and the beat's length is the sound it holds.
            File.WriteAllLines(record, RecordScript(26.5, Path.Combine(dir, "saved.json")));
            File.WriteAllLines(silentRecord, RecordScript(25, Path.Combine(dir, "silent.json")));

            var env = sink.EnvironmentFor(server);
            env["DISPLAY"] = x;
            var silentEnv = new Dictionary<string, string?> { ["DISPLAY"] = x, ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-server") };
            string heard = Path.Combine(dir, "record.raw");
            AppProcess.Result run, silent;
            // One at a time: a second window drawing beside it would take the time the sound device needs.
            await using (new SinkRecorder(sink.EnvironmentFor(server), heard))
                run = await AppProcess.RunAsync(["--script", record, "--no-ads", "--data-dir", data], env, TimeSpan.FromSeconds(150));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
            silent = await AppProcess.RunAsync(["--script", silentRecord, "--no-ads", "--data-dir", silentData], silentEnv, TimeSpan.FromSeconds(150));
            Assert.True(silent.ExitCode == 0, $"exit code {silent.ExitCode} without a device\n{silent.Errors}");

            // The list shows the row; the WAV file is the stage's mix, 26 s of 16-bit 48 kHz stereo; the library holds it.
            var saved = Dump(Path.Combine(dir, "saved.json"));
            Assert.Equal("My first beat", saved[Row + "Name"]);
            Assert.Equal("00 min 26s", saved[Row + "Length"]);
            string wav = Path.Combine(data, "GameAudio.wav_0");
            var samples = ReadWav(wav);
            byte[] wavBytes = File.ReadAllBytes(wav);
            var library = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "playerData.json"))).RootElement;
            var beat = Assert.Single(library.EnumerateArray());
            Assert.Equal(("My first beat", 0, 1), (beat.GetProperty("playerName").GetString(), beat.GetProperty("playerId").GetInt32(), beat.GetProperty("IdTheme").GetInt32()));
            double length = TimeSpan.Parse(beat.GetProperty("TotalTime").GetString()!, System.Globalization.CultureInfo.InvariantCulture).TotalSeconds;
            Assert.InRange(length, 26.0, 26.99); // shown as 00 min 26s
            TestContext.Current.TestOutputHelper?.WriteLine($"beat: {length:0.000} s counted, {samples.Length / 2 / (double)Rate:0.000} s recorded");
            Assert.Equal(length, samples.Length / 2 / (double)Rate, 0.1);
            var beatLeft = Left(samples);
            AssertHeard(beatLeft, SinkRecorder.ReadLeft(heard), "the recorded beat");

            // With no device the mix ran on the silent clock and was recorded all the same.
            Assert.Contains("No audio device, running silent", silent.Errors);
            var silentSamples = ReadWav(Path.Combine(silentData, "GameAudio.wav_0"));
            var silentBeat = JsonDocument.Parse(File.ReadAllText(Path.Combine(silentData, "playerData.json"))).RootElement[0];
            double silentSeconds = TimeSpan.Parse(silentBeat.GetProperty("TotalTime").GetString()!, System.Globalization.CultureInfo.InvariantCulture).TotalSeconds;
            Assert.InRange(silentSeconds, 24.0, 25.6); // about the 25 s it ran for
            TestContext.Current.TestOutputHelper?.WriteLine($"without a device: {silentSeconds:0.000} s counted, {silentSamples.Length / 2 / (double)Rate:0.000} s recorded");
            Assert.Equal(silentSeconds, silentSamples.Length / 2 / (double)Rate, 0.1);
            Assert.True(Rms(silentSamples, 0, silentSamples.Length) > 0.01, "the silent run recorded the mix");

            // A second start: the list from home, the beat played, exported into the music folder, then deleted.
            string music = Path.Combine(dir, "Music");
            string dumpPlayed = Path.Combine(dir, "played.json"), dumpDeleted = Path.Combine(dir, "deleted.json");
            string second = Path.Combine(dir, "second.txt");
            File.WriteAllLines(second,
            [
                $"wait-for {Home}BtnMyBeats 40",
                "wait 1",
                $"click {Home}BtnMyBeats",
                $"wait-for {Row}BtnPlay 10",
                "wait 3",
                $"click {Row}BtnPlay",
                "wait 5",
                $"click {Row}BtnPlay",
                "wait 2",
                $"click {Row}BtnExport",
                "wait 1",
                $"dump-ui {dumpPlayed}",
                $"click {Row}BtnDelete",
                "wait-for PanelCanvas/PanelMessAttentionDeleteSound/BtnDelete 5",
                "click PanelCanvas/PanelMessAttentionDeleteSound/BtnDelete",
                "wait-for PanelCanvas/PanelListMyBeat/EmptyState/Heading 5",
                "wait 1",
                $"dump-ui {dumpDeleted}",
            ]);
            env["XDG_MUSIC_DIR"] = music;
            string playback = Path.Combine(dir, "playback.raw");
            await using (new SinkRecorder(sink.EnvironmentFor(server), playback))
                run = await AppProcess.RunAsync(["--script", second, "--no-ads", "--data-dir", data], env, TimeSpan.FromSeconds(90));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");

            // The beat's first seconds were heard as it played, from its start; nothing sounds once it is stopped.
            var played = SinkRecorder.ReadLeft(playback);
            int start = AssertHeard(beatLeft[..(4 * Rate)], played, "the played beat");
            Assert.True(start > Rate, "something sounded before play was pressed");
            Assert.True(SinkRecorder.Rms(played, played.Length - Rate, played.Length) < 1e-3, "the beat went on after it was stopped");

            string exported = Path.Combine(music, "Loopfolk", "My first beat.wav");
            Assert.Equal(wavBytes, File.ReadAllBytes(exported));
            Assert.Equal("Saved to " + exported, Dump(dumpPlayed)["PanelCanvas/PanelListMyBeat/Notice"]);

            var deleted = Dump(dumpDeleted);
            Assert.DoesNotContain(deleted.Keys, k => k.StartsWith(Row, StringComparison.Ordinal));
            Assert.Equal("[]", File.ReadAllText(Path.Combine(data, "playerData.json")));
            Assert.False(File.Exists(wav));
            Assert.True(File.Exists(exported));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The labels of a UI dump by path (elements without text are left out).</summary>
    private static Dictionary<string, string> Dump(string path)
        => JsonDocument.Parse(File.ReadAllText(path)).RootElement.EnumerateArray()
            .Where(e => e.GetProperty("text").ValueKind == JsonValueKind.String)
            .ToDictionary(e => e.GetProperty("path").GetString()!, e => e.GetProperty("text").GetString()!);

    /// <summary>The samples of a beat's WAV file, checked to be 16-bit PCM, stereo, 48 kHz, with a header that fits the file.</summary>
    private static float[] ReadWav(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(file, 8, 4));
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal((1, 2, Rate, 16), (BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)),
            BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34))));
        Assert.Equal(file.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40)));
        var samples = new float[(file.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + 2 * i)) / 32768f;
        return samples;
    }

    private static float[] Left(float[] interleaved)
    {
        var left = new float[interleaved.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = interleaved[2 * i];
        return left;
    }

    /// <summary>
    /// The sound's loudness, 20 ms at a time, follows what the sink heard, piece by piece: each 2 s piece is
    /// found where it best matches (to 5 ms) after the one before, so a moment the device missed on a busy
    /// machine (a gap in what the sink heard, and everything after it later) costs only its own piece. Most
    /// pieces must match closely, at the level they were heard. Returns where the sound starts in the sink.
    /// </summary>
    private static int AssertHeard(float[] left, float[] heardLeft, string what)
    {
        const int window = Rate / 50, hop = window / 4, stride = window / hop, piece = 100; // 100 windows: 2 s
        double[] sound = Envelope(left, window, window), sink = Envelope(heardLeft, window, hop);
        int pieces = sound.Length / piece;
        Assert.True(pieces > 0 && sink.Length > sound.Length * stride, $"the sink heard less than {what} holds");
        int start = -1, searchFrom = 0, close = 0;
        var levels = new List<double>();
        for (int p = 0; p < pieces; p++)
        {
            var part = sound.AsSpan(p * piece, piece).ToArray();
            int searchTo = p == 0 ? sink.Length - (piece - 1) * stride : Math.Min(sink.Length - (piece - 1) * stride, searchFrom + 3 * Rate / hop);
            double best = -1;
            int at = searchFrom;
            for (int offset = searchFrom; offset < searchTo; offset++)
            {
                double c = Correlation(part, sink, offset, stride);
                if (c > best) (best, at) = (c, offset);
            }
            if (p == 0) start = at;
            if (best > 0.9)
            {
                close++;
                levels.Add(Rms(left, p * piece * window, (p + 1) * piece * window) / SinkRecorder.Rms(heardLeft, at * hop, at * hop + piece * window));
            }
            searchFrom = at + piece * stride;
        }
        double level = levels.Count == 0 ? 0 : levels.Order().ElementAt(levels.Count / 2);
        TestContext.Current.TestOutputHelper?.WriteLine($"{what} against the sink: {close} of {pieces} pieces match, level {level:0.000}, from {start * hop / (double)Rate:0.00} s");
        Assert.True(close >= Math.Max(1, pieces * 3 / 4), $"{what} does not follow what the sink heard ({close} of {pieces} pieces match)");
        Assert.InRange(level, 0.8, 1.25);
        return start * hop;
    }

    /// <summary>The level of each window of <paramref name="window"/> samples, one every <paramref name="hop"/> samples.</summary>
    private static double[] Envelope(float[] samples, int window, int hop)
    {
        var envelope = new double[Math.Max(0, (samples.Length - window) / hop + 1)];
        for (int w = 0; w < envelope.Length; w++) envelope[w] = Rms(samples, w * hop, w * hop + window);
        return envelope;
    }

    private static double Correlation(double[] a, double[] b, int offset, int stride)
    {
        double ma = a.Average(), mb = 0;
        for (int i = 0; i < a.Length; i++) mb += b[offset + i * stride];
        mb /= a.Length;
        double num = 0, da = 0, db = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double x = a[i] - ma, y = b[offset + i * stride] - mb;
            num += x * y;
            da += x * x;
            db += y * y;
        }
        return da == 0 || db == 0 ? 0 : num / Math.Sqrt(da * db);
    }

    private static double Rms(float[] samples, int from, int to) => SinkRecorder.Rms(samples, from, to);
}
