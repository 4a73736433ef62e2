using System.Text.Json;
using Loopfolk.Engine.Core;
using Loopfolk.Services.Analytics;

namespace Loopfolk.Services.RemoteConfig;

/// <summary>
/// The remote configuration service stand-in. It keeps defaults by key, fetches from its
/// <see cref="RemoteConfigServer"/> (always from the server: nothing is cached), and serves fetched values
/// only once they are activated. Fetches and activations end on a worker thread after their delays.
/// A served value is checked against the default of its key: an unknown key, or a value of another type
/// than its default's, is said in one warning naming the key and not served, so that key keeps its default.
/// </summary>
public sealed class RemoteConfigService(RemoteConfigServer? server, ServiceTimer timer, Logger log)
{
    public const string Area = "RemoteConfig";

    private readonly Lock _gate = new();
    private readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Dictionary<string, JsonElement> _active = new(StringComparer.Ordinal);
    private Dictionary<string, JsonElement>? _fetched;
    private FetchInfo _info = new(LastFetchStatus.Failure, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    private int _fetches;

    /// <summary>The server, or null when there is none.</summary>
    public RemoteConfigServer? Server => server;

    /// <summary>Fetches asked for so far.</summary>
    public int FetchesStarted => Volatile.Read(ref _fetches);

    /// <summary>What the service knows of its latest fetch.</summary>
    public FetchInfo Info
    {
        get { lock (_gate) return _info; }
    }

    /// <summary>
    /// Sets the value each key has while the server has served none for it: booleans, whole numbers
    /// (<see cref="int"/> or <see cref="long"/>), floating-point numbers or texts.
    /// </summary>
    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var list = defaults.ToList();
        lock (_gate)
        {
            foreach (var (key, value) in list)
            {
                if (value is not (bool or int or long or double or string))
                    throw new ArgumentException($"The default of \"{key}\" is a {value?.GetType().Name ?? "null"}, not a boolean, number or text.", nameof(defaults));
                _defaults[key] = value;
            }
        }
        var done = new TaskCompletionSource();
        timer.After(0, done.SetResult);
        return done.Task;
    }

    /// <summary>
    /// Fetches the server's values; <paramref name="cacheExpiration"/> is how old a cached fetch may be, and this
    /// service keeps none, so every fetch asks the server. The task ends after the server's delay: completed,
    /// faulted (no server, a damaged one, an error, throttling) or cancelled.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cacheExpiration, TimeSpan.Zero);
        Interlocked.Increment(ref _fetches);
        var done = new TaskCompletionSource();
        timer.After(server?.FetchDelaySeconds ?? 1.0, () => Complete(done));
        return done.Task;
    }

    /// <summary>Makes the values of the latest successful fetch the ones served; true when there were any to activate.</summary>
    public Task<bool> ActivateAsync()
    {
        var done = new TaskCompletionSource<bool>();
        timer.After(0, () =>
        {
            bool activated;
            lock (_gate)
            {
                activated = _fetched is not null;
                if (_fetched is not null) _active = _fetched;
                _fetched = null;
            }
            done.SetResult(activated);
        });
        return done.Task;
    }

    /// <summary>The served value of <paramref name="key"/>: the activated one, else its default, else an empty value.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.Remote);
            if (_defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, ValueSource.Default);
            return new ConfigValue(null, ValueSource.Static);
        }
    }

    private void Complete(TaskCompletionSource done)
    {
        var now = DateTime.UtcNow;
        lock (_gate)
        {
            var previous = _info;
            if (server is null || server.Damaged)
            {
                _info = previous with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                done.SetException(new IOException(server is null ? "There is no remote config server." : $"The remote config server {server.Name} is damaged."));
                return;
            }
            switch (server.Outcome)
            {
                case FetchOutcome.Success:
                    _fetched = Checked(server);
                    _info = previous with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.Invalid, FetchTime = now };
                    done.SetResult();
                    break;
                case FetchOutcome.Fail:
                    _info = previous with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                    done.SetException(new IOException("The remote config server failed."));
                    break;
                case FetchOutcome.Throttle:
                    _info = previous with
                    {
                        LastFetchStatus = LastFetchStatus.Failure,
                        LastFetchFailureReason = FetchFailureReason.Throttled,
                        ThrottledEndTime = now.AddSeconds(server.ThrottleSeconds),
                    };
                    done.SetException(new IOException("The remote config server is throttling fetches."));
                    break;
                case FetchOutcome.Pending:
                    _info = previous with { LastFetchStatus = LastFetchStatus.Pending, LastFetchFailureReason = FetchFailureReason.Invalid };
                    done.SetResult();
                    break;
                default:
                    _info = previous with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Invalid };
                    done.SetCanceled();
                    break;
            }
        }
    }

    /// <summary>The server's values that fit the defaults; the others are said once each and left out. Called under the lock.</summary>
    private Dictionary<string, JsonElement> Checked(RemoteConfigServer from)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (key, value) in from.Values)
        {
            string? problem = _defaults.Count == 0 ? null
                : !_defaults.TryGetValue(key, out var fallback) ? "is no configuration key; it is ignored"
                : Fits(value, fallback) ? null
                : $"should be {Describe(fallback)}; it keeps its fallback";
            if (problem is null)
            {
                values[key] = value;
                continue;
            }
            if (_warned.Add(key)) log.Warning(Area, $"{from.Name}: \"{key}\" {problem}.");
        }
        return values;
    }

    private static bool Fits(JsonElement value, object fallback) => fallback switch
    {
        bool => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        // Whole-number keys take any number in range (12.9 is read as 12 by the game).
        int => value.ValueKind == JsonValueKind.Number && value.GetDouble() is > int.MinValue - 1.0 and < int.MaxValue + 1.0,
        long => value.ValueKind == JsonValueKind.Number && value.GetDouble() is > long.MinValue and < long.MaxValue,
        double => value.ValueKind == JsonValueKind.Number,
        _ => value.ValueKind == JsonValueKind.String,
    };

    private static string Describe(object fallback) => fallback switch
    {
        bool => "true or false",
        int => "a number from -2147483648 to 2147483647",
        long or double => "a number",
        _ => "a text",
    };
}
