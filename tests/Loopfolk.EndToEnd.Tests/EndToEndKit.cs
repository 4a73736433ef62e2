using System.Buffers.Binary;
using System.Text.Json;
using SkiaSharp;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>What the window runs share: stored settings to start from, UI dumps, WAV files, the sink's sound and screenshots read back.</summary>
internal static class EndToEndKit
{
    public const int Rate = SinkRecorder.Rate;
    public const string Home = "PanelCanvas/HomePanel/";
    public const string Bar = "PanelCanvas/GamePanel/";
    public const string List = "PanelCanvas/PanelListMyBeat/";
    public const string Row = List + "List/Content/Beat0/";

    /// <summary>
    /// A prefs.json of stored integers: music and interface sounds off (so the sink hears only mixes and beats)
    /// and the intro done, unless <paramref name="ints"/> says otherwise.
    /// </summary>
    public static string Prefs(params (string Key, int Value)[] ints)
    {
        var all = new Dictionary<string, int> { ["loopfolk_intro_done"] = 1, ["playerpref_setting_music"] = 0, ["playerpref_setting_sound"] = 0 };
        foreach (var (key, value) in ints) all[key] = value;
        return JsonSerializer.Serialize(new { ints = all, floats = new { }, strings = new { } });
    }

    /// <summary>A data folder in <paramref name="dir"/> with <paramref name="prefs"/> stored.</summary>
    public static string DataFolder(string dir, string name, string prefs)
    {
        string data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        return data;
    }

    /// <summary>The labels of a UI dump by path (elements without text are left out).</summary>
    public static Dictionary<string, string> Labels(string path)
        => JsonDocument.Parse(File.ReadAllText(path)).RootElement.EnumerateArray()
            .Where(e => e.GetProperty("text").ValueKind == JsonValueKind.String)
            .ToDictionary(e => e.GetProperty("path").GetString()!, e => e.GetProperty("text").GetString()!);

    /// <summary>The paths of every element a UI dump holds.</summary>
    public static HashSet<string> Paths(string path)
        => [.. JsonDocument.Parse(File.ReadAllText(path)).RootElement.EnumerateArray().Select(e => e.GetProperty("path").GetString()!)];

    /// <summary>The lines the game logged at a level ("WRN", "ERR") on standard error.</summary>
    public static List<string> LogLines(string errors, string level)
        => [.. errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.Contains($" {level} [", StringComparison.Ordinal))];

    /// <summary>The samples of a beat's WAV file, checked to be 16-bit PCM, stereo, 48 kHz, with a header that fits the file.</summary>
    public static float[] ReadWav(string path)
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

    public static float[] Left(float[] interleaved)
    {
        var left = new float[interleaved.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = interleaved[2 * i];
        return left;
    }

    public static double Rms(float[] samples, int from, int to) => SinkRecorder.Rms(samples, from, to);

    public static double Db(double rms) => 20 * Math.Log10(Math.Max(rms, 1e-9));

    /// <summary>
    /// The sound's loudness, 20 ms at a time, follows what the sink heard, piece by piece: each 2 s piece is
    /// found where it best matches (to 5 ms) after the one before, so a moment the device missed on a busy
    /// machine (a gap in what the sink heard, and everything after it later) costs only its own piece. Most
    /// pieces must match closely, at the level they were heard. Returns where the sound starts in the sink.
    /// </summary>
    public static int AssertHeard(float[] left, float[] heardLeft, string what)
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

    /// <summary>A stretch of sound or of quiet, in windows of a quarter second.</summary>
    public sealed record Run(bool Loud, int Start, int Length);

    /// <summary>Stretches of sound and of quiet, a quarter second at a time; a pause under a second inside a mix (between sparse drum hits) counts as sound.</summary>
    public static List<Run> Runs(float[] left, double threshold)
    {
        var loud = SinkRecorder.Loudness(left, 0.25, threshold);
        for (int i = 0; i < loud.Length; i++)
        {
            if (loud[i]) continue;
            int j = i;
            while (j < loud.Length && !loud[j]) j++;
            if (i > 0 && j < loud.Length && j - i < 4) Array.Fill(loud, true, i, j - i);
            i = j;
        }
        var runs = new List<Run>();
        for (int i = 0; i < loud.Length;)
        {
            int j = i;
            while (j < loud.Length && loud[j] == loud[i]) j++;
            runs.Add(new Run(loud[i], i, j - i));
            i = j;
        }
        return runs;
    }

    public static string Describe(List<Run> runs) => string.Join(" ", runs.Select(r => $"{(r.Loud ? "sound" : "quiet")} {r.Length / 4.0:0.#} s"));

    public static double Saturation(SKColor c)
    {
        int max = Math.Max(c.Red, Math.Max(c.Green, c.Blue)), min = Math.Min(c.Red, Math.Min(c.Green, c.Blue));
        return max == 0 ? 0 : (max - min) / (double)max;
    }

    public static int Count(SKBitmap bitmap, int left, int top, int right, int bottom, Func<SKColor, bool> match)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (match(bitmap.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>At least <paramref name="atLeast"/> pixels of the box (left, top, right, bottom, in screen pixels) match.</summary>
    public static void AssertShows(string png, string what, int left, int top, int right, int bottom, Func<SKColor, bool> match, int atLeast)
    {
        using var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        int n = Count(bitmap, left, top, right, bottom, match);
        Assert.True(n >= atLeast, $"{what}: {n} matching pixels, expected {atLeast} or more in {Path.GetFileName(png)}");
    }
}
