using System.Diagnostics.Tracing;
using System.Globalization;

namespace Loopfolk.FrameProbe;

/// <summary>
/// Tells where the managed allocation of the process goes: the runtime reports a sample each time a thread has
/// allocated about 100 KB, with the type of the object that crossed the mark; the sampler counts the samples by
/// thread and type while it is on. Small allocations show only over a long span, and only in proportion.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    public const string Variable = "LOOPFOLK_PROBE_ALLOCATIONS";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Lock _gate = new();
    private readonly Dictionary<(string Thread, string Type), (int Samples, long Bytes)> _samples = [];
    private volatile bool _counting;

    public void Start() => _counting = true;

    public void Stop() => _counting = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            return;
        string type = Payload(e, "TypeName") as string ?? "?";
        long bytes = Payload(e, "AllocationAmount64") is ulong amount ? (long)amount : Convert.ToInt64(Payload(e, "AllocationAmount") ?? 0L, CultureInfo.InvariantCulture);
        string thread = ThreadName(e.OSThreadId);
        lock (_gate)
        {
            var s = _samples.GetValueOrDefault((thread, type));
            _samples[(thread, type)] = (s.Samples + 1, s.Bytes + bytes);
        }
    }

    /// <summary>"thread-name type samples bytes" for each pair seen, most samples first.</summary>
    public IEnumerable<string> Lines()
    {
        lock (_gate)
        {
            return _samples.OrderByDescending(s => s.Value.Samples)
                .Select(s => FormattableString.Invariant($"{s.Key.Thread} {s.Key.Type.Replace(' ', '_')} {s.Value.Samples} {s.Value.Bytes}"))
                .ToList();
        }
    }

    private static object? Payload(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames!.IndexOf(name);
        return i >= 0 && e.Payload is { } payload && i < payload.Count ? payload[i] : null;
    }

    private static string ThreadName(long tid)
    {
        if (tid == Environment.ProcessId) return "main";
        try
        {
            return File.ReadAllText($"/proc/self/task/{tid}/comm").Trim().Replace(' ', '_');
        }
        catch (IOException)
        {
            return $"thread-{tid}";
        }
    }
}
