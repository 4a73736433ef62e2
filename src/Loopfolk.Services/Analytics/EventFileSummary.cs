using System.Globalization;
using System.Text.Json;
using Loopfolk.Services.Attribution;

namespace Loopfolk.Services.Analytics;

/// <summary>
/// What the event files of a data folder hold: how many of each analytics and attribution event, and the ad
/// revenue ("value" of every "ad_impression", by currency), over the current and rotated files, optionally
/// only from a given time on. Lines that are no event (a line cut short by a crash, say) are counted apart.
/// </summary>
public sealed class EventFileSummary
{
    public const string AdImpression = "ad_impression";

    private readonly Dictionary<string, int> _analytics = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _attribution = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _revenue = new(StringComparer.Ordinal);

    /// <summary>Analytics events by name, most frequent first.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> AnalyticsCounts => Sorted(_analytics);

    /// <summary>Attribution events by name, most frequent first.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> AttributionCounts => Sorted(_attribution);

    /// <summary>The "value" of every "ad_impression", summed by currency.</summary>
    public IReadOnlyDictionary<string, double> Revenue => _revenue;

    public int Impressions { get; private set; }

    /// <summary>Revenue records sent to the attribution service.</summary>
    public int RevenueRecords { get; private set; }

    /// <summary>Lines that could not be read as an event.</summary>
    public int UnreadableLines { get; private set; }

    /// <summary>Files read, oldest first.</summary>
    public List<string> Files { get; } = [];

    /// <summary>Reads the event files of <paramref name="dataDir"/>, counting events at or after <paramref name="sinceUtc"/> when given.</summary>
    public static EventFileSummary Read(string dataDir, DateTime? sinceUtc)
    {
        var summary = new EventFileSummary();
        foreach (var line in Lines(Path.Combine(dataDir, AnalyticsService.FileName), summary.Files))
            summary.Add(line, sinceUtc, attribution: false);
        foreach (var line in Lines(Path.Combine(dataDir, AttributionService.FileName), summary.Files))
            summary.Add(line, sinceUtc, attribution: true);
        return summary;
    }

    private static IEnumerable<string> Lines(string path, List<string> files)
    {
        for (int generation = EventFileSink.KeepFiles - 1; generation >= 0; generation--)
        {
            string file = EventFileSink.RotatedPath(path, generation);
            if (!File.Exists(file)) continue;
            files.Add(file);
            using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            while (reader.ReadLine() is { } line)
                if (line.Length > 0) yield return line;
        }
    }

    private void Add(string line, DateTime? sinceUtc, bool attribution)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("time", out var timeText)
                || !DateTime.TryParse(timeText.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
            {
                UnreadableLines++;
                return;
            }
            if (sinceUtc is { } since && time < since) return;
            if (attribution && root.TryGetProperty("revenue", out var record) && record.ValueKind == JsonValueKind.Object)
            {
                RevenueRecords++;
                return;
            }
            if (!root.TryGetProperty("event", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
            {
                UnreadableLines++;
                return;
            }
            string name = nameElement.GetString()!;
            var counts = attribution ? _attribution : _analytics;
            counts[name] = counts.GetValueOrDefault(name) + 1;
            if (!attribution && name == AdImpression && root.TryGetProperty("params", out var parameters) && parameters.ValueKind == JsonValueKind.Object)
            {
                Impressions++;
                if (parameters.TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.Number)
                {
                    string currency = parameters.TryGetProperty("currency", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "";
                    _revenue[currency] = _revenue.GetValueOrDefault(currency) + value.GetDouble();
                }
            }
        }
        catch (JsonException)
        {
            UnreadableLines++;
        }
    }

    private static List<KeyValuePair<string, int>> Sorted(Dictionary<string, int> counts)
        => [.. counts.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal)];

    /// <summary>The summary as the `events` command prints it; names are quoted, so trailing blanks show.</summary>
    public void WriteTo(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("Analytics: " + Count(_analytics.Values.Sum(), "event"));
        Table(output, AnalyticsCounts);
        if (_revenue.Count == 0) output.WriteLine("Ad revenue: 0 from " + Count(Impressions, "impression"));
        foreach (var (currency, total) in _revenue.OrderBy(p => p.Key, StringComparer.Ordinal))
            output.WriteLine(string.Create(inv, $"Ad revenue: {total:0.######} {currency} from ") + Count(Impressions, "impression"));
        output.WriteLine("Attribution: " + Count(_attribution.Values.Sum(), "event") + ", " + Count(RevenueRecords, "revenue record"));
        Table(output, AttributionCounts);
        if (UnreadableLines > 0) output.WriteLine(Count(UnreadableLines, "line") + " could not be read");
    }

    private static string Count(int n, string noun) => n.ToString(CultureInfo.InvariantCulture) + " " + noun + (n == 1 ? "" : "s");

    private static void Table(TextWriter output, IReadOnlyList<KeyValuePair<string, int>> counts)
    {
        if (counts.Count == 0) return;
        var quoted = counts.Select(p => (Name: JsonSerializer.Serialize(p.Key, EventNameJson.Options), p.Value)).ToList();
        int width = quoted.Max(q => q.Name.Length);
        foreach (var (name, count) in quoted)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name.PadRight(width)}  {count,6}"));
    }

    private static class EventNameJson
    {
        public static readonly JsonSerializerOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    }
}
