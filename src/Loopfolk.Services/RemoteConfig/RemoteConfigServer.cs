using System.Globalization;
using System.Text.Json;
using Loopfolk.Engine.Core;

namespace Loopfolk.Services.RemoteConfig;

/// <summary>
/// The remote configuration "server": one JSON object in a file, read once when the game starts. Its keys
/// are the values it serves (such as "inter_ad_capping_time": 5) and a few knobs that make the stand-in
/// behave like a server in trouble, so every outcome of a fetch can be tried:
/// <list type="bullet">
/// <item>"fetch_delay_seconds": how long a fetch takes (1 s);</item>
/// <item>"fetch_outcome": "success" (the default), "fail", "throttle", "pending" or "cancel";</item>
/// <item>"throttle_seconds": how long a throttled server refuses fetches (3600 s);</item>
/// <item>"consent_required": whether the user must be asked for ad consent (false);</item>
/// <item>"platform_check_seconds" and "platform_ready_after_checks": how long a check of the analytics
/// platform takes (0.2 s) and the first check that finds it ready (1; 0 never does).</item>
/// </list>
/// A file that is not a JSON object serves nothing and each fetch fails; a knob of the wrong type keeps its
/// default. Either is said in one warning naming it.
/// </summary>
public sealed class RemoteConfigServer
{
    public const string Area = "RemoteConfig";

    /// <summary>The file looked for in the data folder when no other is given.</summary>
    public const string DefaultFileName = "remote-config.json";

    /// <summary>Files larger than this are no configuration (1 MB).</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public const string KnobFetchDelay = "fetch_delay_seconds";
    public const string KnobFetchOutcome = "fetch_outcome";
    public const string KnobThrottleSeconds = "throttle_seconds";
    public const string KnobConsentRequired = "consent_required";
    public const string KnobPlatformCheckSeconds = "platform_check_seconds";
    public const string KnobPlatformReadyAfterChecks = "platform_ready_after_checks";

    /// <summary>Every knob: these keys are never served as values.</summary>
    public static readonly IReadOnlySet<string> Knobs = new HashSet<string>(StringComparer.Ordinal)
    {
        KnobFetchDelay, KnobFetchOutcome, KnobThrottleSeconds, KnobConsentRequired, KnobPlatformCheckSeconds, KnobPlatformReadyAfterChecks,
    };

    private static readonly Dictionary<string, FetchOutcome> Outcomes = new(StringComparer.Ordinal)
    {
        ["success"] = FetchOutcome.Success,
        ["fail"] = FetchOutcome.Fail,
        ["throttle"] = FetchOutcome.Throttle,
        ["pending"] = FetchOutcome.Pending,
        ["cancel"] = FetchOutcome.Cancel,
    };

    private RemoteConfigServer(string name) => Name = name;

    /// <summary>The file's name as given, for messages.</summary>
    public string Name { get; }

    /// <summary>True when the file could not be read as a JSON object: it serves nothing.</summary>
    public bool Damaged { get; private init; }

    /// <summary>The values served, by key, in the file's order (knobs left out).</summary>
    public IReadOnlyList<KeyValuePair<string, JsonElement>> Values { get; private init; } = [];

    public double FetchDelaySeconds { get; private init; } = 1.0;
    public FetchOutcome Outcome { get; private init; } = FetchOutcome.Success;
    public double ThrottleSeconds { get; private init; } = 3600;
    public bool? ConsentRequired { get; private init; }
    public double PlatformCheckSeconds { get; private init; } = 0.2;
    public int PlatformReadyAfterChecks { get; private init; } = 1;

    /// <summary>A server that serves <paramref name="json"/> (tests, and the file once read).</summary>
    public static RemoteConfigServer FromJson(string json, string name, Logger log)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Warning(Area, $"{name} is not valid JSON ({e.Message}); the server serves nothing.");
            return new RemoteConfigServer(name) { Damaged = true };
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning(Area, $"{name} holds no JSON object; the server serves nothing.");
                return new RemoteConfigServer(name) { Damaged = true };
            }
            return Read(document.RootElement, name, log);
        }
    }

    /// <summary>
    /// Reads the server file: <paramref name="path"/> when given (null when it cannot be read, with the reason in
    /// <paramref name="problem"/>), else "remote-config.json" in <paramref name="dataDir"/> when it exists, else no server.
    /// </summary>
    public static RemoteConfigServer? Open(string? path, string? dataDir, Logger log, out string? problem)
    {
        problem = null;
        string? file = path;
        if (file is null)
        {
            if (string.IsNullOrEmpty(dataDir)) return null;
            file = Path.Combine(dataDir, DefaultFileName);
            if (!File.Exists(file)) return null;
        }
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                problem = Directory.Exists(file) ? $"The remote config file {file} is a folder." : $"The remote config file {file} does not exist.";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                log.Warning(Area, $"{file} is larger than {MaxFileBytes / 1024} KB; the server serves nothing.");
                return new RemoteConfigServer(file) { Damaged = true };
            }
            return FromJson(File.ReadAllText(file), file, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (path is not null)
            {
                problem = $"The remote config file {file} cannot be read: {e.Message}";
                return null;
            }
            // The data folder's own file is looked for, not asked for: it costs a warning, not the start.
            log.Warning(Area, $"{file} cannot be read ({e.Message}); the server serves nothing.");
            return new RemoteConfigServer(file) { Damaged = true };
        }
    }

    private static RemoteConfigServer Read(JsonElement root, string name, Logger log)
    {
        var values = new List<KeyValuePair<string, JsonElement>>();
        double fetchDelay = 1.0, throttle = 3600, platformCheck = 0.2;
        int readyAfter = 1;
        bool? consent = null;
        var outcome = FetchOutcome.Success;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            string key = property.Name;
            var value = property.Value;
            if (!seen.Add(key))
            {
                log.Warning(Area, $"{name}: \"{key}\" is given twice; the first one is used.");
                continue;
            }
            switch (key)
            {
                case KnobFetchDelay:
                    fetchDelay = Seconds(value, key, fetchDelay);
                    break;
                case KnobThrottleSeconds:
                    throttle = Seconds(value, key, throttle);
                    break;
                case KnobPlatformCheckSeconds:
                    platformCheck = Seconds(value, key, platformCheck);
                    break;
                case KnobPlatformReadyAfterChecks:
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= 0) readyAfter = n;
                    else Bad(key, "a whole number from 0 up");
                    break;
                case KnobConsentRequired:
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) consent = value.GetBoolean();
                    else Bad(key, "true or false");
                    break;
                case KnobFetchOutcome:
                    if (value.ValueKind == JsonValueKind.String && Outcomes.TryGetValue(value.GetString()!, out var o)) outcome = o;
                    else Bad(key, "one of " + string.Join(", ", Outcomes.Keys.Select(k => $"\"{k}\"")));
                    break;
                default:
                    values.Add(new(key, value.Clone()));
                    break;
            }
        }
        return new RemoteConfigServer(name)
        {
            Values = values,
            FetchDelaySeconds = fetchDelay,
            ThrottleSeconds = throttle,
            PlatformCheckSeconds = platformCheck,
            PlatformReadyAfterChecks = readyAfter,
            ConsentRequired = consent,
            Outcome = outcome,
        };

        double Seconds(JsonElement value, string key, double fallback)
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double s) && s >= 0 && double.IsFinite(s)) return s;
            Bad(key, "a number of seconds from 0 up");
            return fallback;
        }

        void Bad(string key, string expected) => log.Warning(Area, string.Create(CultureInfo.InvariantCulture,
            $"{name}: \"{key}\" should be {expected}; its default is used."));
    }
}
