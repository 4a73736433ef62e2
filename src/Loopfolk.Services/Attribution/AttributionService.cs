using System.Globalization;
using Loopfolk.Engine.Core;
using Loopfolk.Services.Analytics;

namespace Loopfolk.Services.Attribution;

/// <summary>
/// The attribution service stand-in: named events with no values and ad revenue records go to the debug
/// log and, unless the sinks are off, as JSON lines to "attribution.jsonl" in the data folder. Names are
/// kept byte for byte, trailing blanks included.
/// </summary>
public sealed class AttributionService(EventFileSink? sink, string runId, PersonalDataFilter filter, Logger log)
{
    public const string Area = "Attribution";
    public const string FileName = "attribution.jsonl";

    /// <summary>The file sink, or null when the sinks are off.</summary>
    public EventFileSink? Sink => sink;

    /// <summary>Raised for every event name sent.</summary>
    public event Action<string>? EventSent;

    /// <summary>Raised for every revenue record sent.</summary>
    public event Action<AdRevenueRecord>? RevenueSent;

    /// <summary>Sends the event <paramref name="name"/>, which carries no values.</summary>
    public void SendEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string line = EventLine.Format(DateTime.UtcNow, name, [], runId);
        log.Debug(Area, $"\"{name}\""); // quoted: some names end in blanks
        sink?.TryWrite(line);
        EventSent?.Invoke(name);
    }

    /// <summary>Sends one ad's revenue.</summary>
    public void SendAdRevenue(AdRevenueRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        string line = EventLine.FormatRecord(DateTime.UtcNow, "revenue", json =>
        {
            json.WriteString("monetization_network", record.MonetizationNetwork);
            json.WriteString("mediation_network", record.MediationNetwork);
            json.WriteString("currency", record.Currency);
            if (double.IsFinite(record.Revenue)) json.WriteNumber("revenue", record.Revenue);
            else json.WriteNull("revenue");
            json.WriteStartObject("additional");
            foreach (var (key, value) in record.Additional) json.WriteString(key, filter.Clean(value ?? ""));
            json.WriteEndObject();
        }, runId);
        log.Debug(Area, string.Create(CultureInfo.InvariantCulture,
            $"Ad revenue {record.Revenue} {record.Currency} from {record.MonetizationNetwork} via {record.MediationNetwork}"));
        sink?.TryWrite(line);
        RevenueSent?.Invoke(record);
    }
}
