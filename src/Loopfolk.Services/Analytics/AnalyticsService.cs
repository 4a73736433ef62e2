using Loopfolk.Engine.Core;

namespace Loopfolk.Services.Analytics;

/// <summary>
/// The analytics service stand-in: every event goes to the debug log and, unless the sinks are off, as one
/// JSON line to "analytics.jsonl" in the data folder. Sending is the background writer's work; this returns
/// at once.
/// </summary>
public sealed class AnalyticsService(EventFileSink? sink, string runId, PersonalDataFilter filter, Logger log)
{
    public const string Area = "Analytics";
    public const string FileName = "analytics.jsonl";

    /// <summary>The file sink, or null when the sinks are off.</summary>
    public EventFileSink? Sink => sink;

    /// <summary>Raised on the caller's thread for every event logged, after it was queued.</summary>
    public event Action<AnalyticsEvent>? Logged;

    /// <summary>Logs <paramref name="name"/> with its parameters in order; a null name throws <see cref="ArgumentNullException"/>.</summary>
    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var time = DateTime.UtcNow;
        string line = EventLine.Format(time, name, parameters, runId, filter);
        log.Debug(Area, parameters.Length == 0 ? name : $"{name} ({string.Join(", ", parameters.ToArray())})");
        sink?.TryWrite(line);
        Logged?.Invoke(new AnalyticsEvent(time, name, parameters.ToArray()));
    }
}
