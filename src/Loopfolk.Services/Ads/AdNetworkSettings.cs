using System.Globalization;
using System.Text.Json;
using Loopfolk.Engine.Core;

namespace Loopfolk.Services.Ads;

/// <summary>
/// The knobs of the stand-in ad network: when it initialises, how it fills and fails each kind of ad, what
/// an impression earns, and the seed that makes a run repeatable. They come from the defaults, then from
/// "ads.json" in the data folder, then from <c>--ads key=value,...</c>; see <see cref="TrySet"/> for the keys.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string FileName = "ads.json";
    public const string Area = "Ads";

    private readonly Dictionary<AdKind, AdKnobs> _kinds;

    public AdNetworkSettings()
    {
        _kinds = new()
        {
            [AdKind.Interstitial] = new() { FillRate = 0.9, LoadLatencySeconds = 1.5, RevenuePerImpression = 0.012, ShowSeconds = 5 },
            [AdKind.Rewarded] = new() { FillRate = 0.9, LoadLatencySeconds = 2.0, RevenuePerImpression = 0.02, ShowSeconds = 8 },
            [AdKind.Banner] = new() { FillRate = 0.95, LoadLatencySeconds = 0.8, RevenuePerImpression = 0.0006, ShowSeconds = 30 },
            [AdKind.Mrec] = new() { FillRate = 0.95, LoadLatencySeconds = 1.0, RevenuePerImpression = 0.002, ShowSeconds = 30 },
            [AdKind.AppOpen] = new() { FillRate = 0.9, LoadLatencySeconds = 1.2, RevenuePerImpression = 0.008, ShowSeconds = 3 },
            [AdKind.Native] = new() { FillRate = 0.9, LoadLatencySeconds = 1.0, RevenuePerImpression = 0.003, ShowSeconds = 0 },
        };
    }

    /// <summary>Seeds the network's random choices; null picks a seed at start (and logs it).</summary>
    public int? Seed { get; set; }

    /// <summary>Real seconds each service takes to initialise.</summary>
    public double InitDelaySeconds { get; set; } = 1.5;

    /// <summary>Whether the network can be reached; offline, every load fails with a network error.</summary>
    public bool Online { get; set; } = true;

    /// <summary>Screen pixels per density-independent pixel, as the mediation service reports it.</summary>
    public float Density { get; set; } = 2f;

    /// <summary>How much a load's latency varies, as a fraction of it either way (0 makes it exact).</summary>
    public double LatencyJitter { get; set; } = 0.25;

    /// <summary>
    /// True when nothing happens by itself: loads and shows only change state, and every event comes from
    /// <see cref="AdNetwork.Deliver"/>. For tests that script the network's events.
    /// </summary>
    public bool Scripted { get; set; }

    public AdKnobs For(AdKind kind) => _kinds[kind];

    /// <summary>The kind names a knob key may start with ("rewarded.fill").</summary>
    public static readonly IReadOnlyDictionary<string, AdKind> KindNames = new Dictionary<string, AdKind>(StringComparer.OrdinalIgnoreCase)
    {
        ["interstitial"] = AdKind.Interstitial, ["inter"] = AdKind.Interstitial,
        ["rewarded"] = AdKind.Rewarded, ["reward"] = AdKind.Rewarded,
        ["banner"] = AdKind.Banner,
        ["mrec"] = AdKind.Mrec,
        ["appopen"] = AdKind.AppOpen, ["app_open"] = AdKind.AppOpen, ["aoa"] = AdKind.AppOpen,
        ["native"] = AdKind.Native,
    };

    /// <summary>
    /// Sets one knob. Network-wide keys: <c>seed</c> (integer), <c>init</c> (seconds), <c>online</c>
    /// (true/false), <c>density</c>, <c>jitter</c> (0 to 1). Per kind, for every kind or, with a kind prefix
    /// (<c>inter.</c>, <c>rewarded.</c>, <c>banner.</c>, <c>mrec.</c>, <c>appopen.</c>, <c>native.</c>), one:
    /// <c>fill</c> (0 to 1), <c>latency</c> (seconds), <c>fail</c> (the load failure code), <c>display_fail</c>
    /// (0 to 1), <c>revenue</c> (US dollars an impression), <c>show</c> (seconds on screen).
    /// </summary>
    public bool TrySet(string key, string value, out string? error)
    {
        error = null;
        key = key.Trim();
        value = value.Trim();
        switch (key.ToLowerInvariant())
        {
            case "seed":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return Fail(key, value, "an integer", out error);
                Seed = seed;
                return true;
            case "init":
                if (!TryNumber(value, 0, double.MaxValue, out double init)) return Fail(key, value, "a number of seconds", out error);
                InitDelaySeconds = init;
                return true;
            case "online":
                if (!TryBool(value, out bool online)) return Fail(key, value, "true or false", out error);
                Online = online;
                return true;
            case "density":
                if (!TryNumber(value, 0.5, 8, out double density)) return Fail(key, value, "a number from 0.5 to 8", out error);
                Density = (float)density;
                return true;
            case "jitter":
                if (!TryNumber(value, 0, 1, out double jitter)) return Fail(key, value, "a number from 0 to 1", out error);
                LatencyJitter = jitter;
                return true;
        }

        AdKind[] kinds = [.. _kinds.Keys];
        string knob = key;
        int dot = key.IndexOf('.');
        if (dot >= 0)
        {
            if (!KindNames.TryGetValue(key[..dot], out var kind))
            {
                error = $"'{key}': unknown ad kind '{key[..dot]}' (kinds: inter, rewarded, banner, mrec, appopen, native).";
                return false;
            }
            kinds = [kind];
            knob = key[(dot + 1)..];
        }
        Action<AdKnobs>? apply = null;
        switch (knob.ToLowerInvariant())
        {
            case "fill":
                if (!TryNumber(value, 0, 1, out double fill)) return Fail(key, value, "a number from 0 to 1", out error);
                apply = k => k.FillRate = fill;
                break;
            case "latency":
                if (!TryNumber(value, 0, 3600, out double latency)) return Fail(key, value, "a number of seconds", out error);
                apply = k => k.LoadLatencySeconds = latency;
                break;
            case "fail":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code)) return Fail(key, value, "an integer error code", out error);
                apply = k => k.LoadFailureCode = code;
                break;
            case "display_fail":
                if (!TryNumber(value, 0, 1, out double displayFail)) return Fail(key, value, "a number from 0 to 1", out error);
                apply = k => k.DisplayFailureRate = displayFail;
                break;
            case "revenue":
                if (!TryNumber(value, 0, 1000, out double revenue)) return Fail(key, value, "an amount of US dollars", out error);
                apply = k => k.RevenuePerImpression = revenue;
                break;
            case "show":
                if (!TryNumber(value, 0, 3600, out double show)) return Fail(key, value, "a number of seconds", out error);
                apply = k => k.ShowSeconds = show;
                break;
        }
        if (apply is null)
        {
            error = $"'{key}': unknown ad knob (knobs: seed, init, online, density, jitter, fill, latency, fail, display_fail, revenue, show).";
            return false;
        }
        foreach (var kind in kinds) apply(_kinds[kind]);
        return true;
    }

    /// <summary>Applies a list such as "fill=0.5,latency=2,rewarded.fill=0"; stops at the first bad item.</summary>
    public bool TryApply(string list, out string? error)
    {
        error = null;
        foreach (string item in list.Split(',', StringSplitOptions.TrimEntries))
        {
            if (item.Length == 0) continue;
            int eq = item.IndexOf('=');
            if (eq <= 0)
            {
                error = $"'{item}' is not key=value.";
                return false;
            }
            if (!TrySet(item[..eq], item[(eq + 1)..], out error)) return false;
        }
        return true;
    }

    /// <summary>
    /// The defaults with "ads.json" of <paramref name="dataDir"/> applied, when there is one. A file that is no
    /// JSON object leaves the defaults with one warning; entries it cannot use are named in one warning and
    /// the others apply.
    /// </summary>
    public static AdNetworkSettings Load(string dataDir, Logger log)
    {
        var settings = new AdNetworkSettings();
        string path = Path.Combine(dataDir, FileName);
        string text;
        try
        {
            if (!File.Exists(path)) return settings;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning(Area, $"{FileName} cannot be read ({e.Message}); the ad network keeps its defaults.");
            return settings;
        }
        settings.ApplyJson(text, log);
        return settings;
    }

    /// <summary>Applies the text of an "ads.json" file; see <see cref="Load"/>.</summary>
    public void ApplyJson(string text, Logger log)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            log.Warning(Area, $"{FileName} is not valid JSON ({e.Message}); the ad network keeps its defaults.");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            log.Warning(Area, $"{FileName} holds no JSON object; the ad network keeps its defaults.");
            return;
        }
        var bad = new List<string>();
        foreach (var property in root.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.Object && KindNames.ContainsKey(property.Name))
            {
                foreach (var inner in property.Value.EnumerateObject()) Apply(property.Name + "." + inner.Name, inner.Value, bad);
                continue;
            }
            Apply(property.Name, property.Value, bad);
        }
        if (bad.Count > 0) log.Warning(Area, $"{FileName}: {string.Join(" ", bad)} The other entries apply.");
    }

    private void Apply(string key, JsonElement value, List<string> bad)
    {
        string? text = value.ValueKind switch
        {
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.String => value.GetString(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => null,
        };
        if (text is null)
        {
            bad.Add($"'{key}' must be a number, a text or true/false.");
            return;
        }
        if (!TrySet(key, text, out string? error)) bad.Add(error!);
    }

    private static bool TryNumber(string text, double min, double max, out double value)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value >= min && value <= max;

    private static bool TryBool(string text, out bool value)
    {
        switch (text.ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on":
                value = true;
                return true;
            case "false" or "0" or "no" or "off":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    private static bool Fail(string key, string value, string expected, out string? error)
    {
        error = $"'{key}={value}': the value must be {expected}.";
        return false;
    }
}
