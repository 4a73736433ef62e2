using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Loopfolk.Services.Analytics;

/// <summary>
/// The JSON line of one event: {"time", "event", "params" (in the order sent), "run"}. Texts are written
/// as they are, blanks included, with only the escapes JSON needs.
/// </summary>
public static class EventLine
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Writes one event line.</summary>
    public static string Format(DateTime timeUtc, string name, ReadOnlySpan<AnalyticsParameter> parameters, string runId, PersonalDataFilter? filter = null)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteString("time", FormatTime(timeUtc));
            json.WriteString("event", name);
            if (parameters.Length > 0)
            {
                json.WriteStartObject("params");
                foreach (var p in parameters)
                {
                    if (p.IsNumber)
                    {
                        if (double.IsFinite(p.Number)) json.WriteNumber(p.Name, p.Number);
                        else json.WriteNull(p.Name); // JSON has no NaN or infinity
                    }
                    else json.WriteString(p.Name, filter is null ? p.Text : filter.Clean(p.Text!));
                }
                json.WriteEndObject();
            }
            json.WriteString("run", runId);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes one line holding an object under <paramref name="kind"/> (an attribution revenue record, say).</summary>
    public static string FormatRecord(DateTime timeUtc, string kind, Action<Utf8JsonWriter> body, string runId)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteString("time", FormatTime(timeUtc));
            json.WriteStartObject(kind);
            body(json);
            json.WriteEndObject();
            json.WriteString("run", runId);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Times are UTC with milliseconds: "2026-12-24T10:15:30.123Z".</summary>
    public static string FormatTime(DateTime timeUtc)
        => timeUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
