using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Game.Engagement;

/// <summary>
/// Lays out a week of reminders once, at its first frame: three a day at hours that depend on the weekday,
/// each with a text chosen at random from the configuration. Nothing is posted to the system: the layout
/// goes to the debug log and to "reminders.json" in the data folder, which each start replaces whole.
/// </summary>
public sealed class NotificationManager : Behaviour
{
    public const string Area = "Reminders";
    public const string FileName = "reminders.json";
    public const int Days = 7;
    public const int PerDay = 3;

    // Hours of the first, second and third reminder, by weekday with Sunday first (minutes 0).
    private static readonly int[][] s_week =
    [
        [9, 14, 20],  // Sunday
        [12, 17, 21], // Monday to Friday
        [12, 17, 21],
        [12, 17, 21],
        [12, 17, 21],
        [12, 17, 21],
        [10, 15, 21], // Saturday
    ];

    /// <summary>The reminder texts to choose from.</summary>
    public NotificationConfig? _data;

    /// <summary>Where "now" and the local time zone come from.</summary>
    public TimeProvider clock = TimeProvider.System;

    /// <summary>Chooses the text of each reminder.</summary>
    public Random random = new();

    /// <summary>The reminders of the last layout.</summary>
    public IReadOnlyList<Reminder> Schedule { get; private set; } = [];

    /// <summary>The manager that lives across scene loads, or a new one with <paramref name="config"/> when there is none.</summary>
    public static NotificationManager Ensure(NotificationConfig config)
    {
        if (FindObjectOfType<NotificationManager>() is { } live) return live;
        var manager = new GameObject("NotificationManager").AddComponent<NotificationManager>();
        manager._data = config;
        return manager;
    }

    protected override void Start()
    {
        Schedule = LayOutWeek();
        Write(Schedule);
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>The first, second and third hour of a weekday (Sunday 0 to Saturday 6).</summary>
    public static IReadOnlyList<int> HoursOf(int weekday) => s_week[weekday];

    /// <summary>
    /// The 21 fire times of the week that starts today: from today's midnight in <paramref name="zone"/>, for
    /// each of seven days its three hours in order. Times earlier today are kept.
    /// </summary>
    public static IReadOnlyList<DateTimeOffset> FireTimes(DateTimeOffset now, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(now, zone);
        var today = local.Date;
        int todayWeekday = (int)local.DayOfWeek;
        var times = new List<DateTimeOffset>(Days * PerDay);
        for (int d = 0; d < Days; d++)
        {
            var day = today.AddDays(d);
            foreach (int hour in HoursOf((todayWeekday + d) % 7))
            {
                var at = day.AddHours(hour);
                times.Add(new DateTimeOffset(at, zone.GetUtcOffset(at)));
            }
        }
        return times;
    }

    /// <summary>Runs the send step for each fire time of the week; a step that fails is logged and the others still run.</summary>
    public IReadOnlyList<Reminder> LayOutWeek()
    {
        var now = clock.GetLocalNow();
        var laidOut = new List<Reminder>(Days * PerDay);
        foreach (var fireTime in FireTimes(now, clock.LocalTimeZone))
            if (SendNotification(fireTime, now) is { } reminder) laidOut.Add(reminder);
        for (int i = 0; i < laidOut.Count; i++)
        {
            var r = laidOut[i];
            Log.Debug(Area, string.Create(CultureInfo.InvariantCulture,
                $"Reminder {i + 1}/{laidOut.Count}: {r.FireTime:ddd yyyy-MM-dd HH:mm zzz} (in {FormatDelay(r.Delay)}): \"{r.Title}\" {r.Text}"));
        }
        return laidOut;
    }

    /// <summary>
    /// The send step for one fire time: a text chosen at random and the delay from <paramref name="now"/>.
    /// Nothing is handed to the system. Null, with an error logged, when there is no text to choose.
    /// </summary>
    public Reminder? SendNotification(DateTimeOffset fireTime, DateTimeOffset now)
    {
        var texts = _data?.NotiContents;
        string when = fireTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        if (texts is null)
        {
            Log.Error(Area, $"No reminder for {when}: there is no notification configuration.");
            return null;
        }
        if (texts.Count == 0)
        {
            Log.Error(Area, $"No reminder for {when}: the notification configuration has no texts.");
            return null;
        }
        var content = texts[random.Next(texts.Count)];
        if (content is null)
        {
            Log.Error(Area, $"No reminder for {when}: the chosen text is empty.");
            return null;
        }
        return new Reminder(fireTime, fireTime - now, content.Tittle, content.Des);
    }

    /// <summary>
    /// Writes the layout to the data folder on a worker: the disk's flush must not hold up a frame. The
    /// text is made here, with a plain writer, so no serializer is warmed up in the frame either.
    /// </summary>
    private void Write(IReadOnlyList<Reminder> schedule)
    {
        string folder = Application.persistentDataPath;
        if (string.IsNullOrEmpty(folder)) return; // no data folder (a bare test context): nothing is kept
        string path = Path.Combine(folder, FileName);
        byte[] bytes = ToJson(schedule);
        var log = gameObject.Context.Log;
        int count = schedule.Count;
        Written = gameObject.Context.Workers.Keep(Task.Run(() =>
        {
            if (AtomicFile.TryWrite(path, bytes, out string? error))
                log.Info(Area, $"{count} reminders laid out for the week in {FileName}; none is posted on a desktop");
            else
                log.Error(Area, $"Could not write {FileName}: {error}");
        }));
    }

    /// <summary>The write of the last layout to "reminders.json", once it has begun.</summary>
    public Task? Written { get; private set; }

    /// <summary>The layout as "reminders.json" holds it: an array of fire time (local, with its offset), title and text.</summary>
    public static byte[] ToJson(IReadOnlyList<Reminder> schedule)
    {
        using var buffer = new MemoryStream();
        // A file for people to read: apostrophes and accents stay as they are.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartArray();
            foreach (var r in schedule)
            {
                json.WriteStartObject();
                json.WriteString("fireTime", r.FireTime.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture));
                json.WriteString("title", r.Title);
                json.WriteString("text", r.Text);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return buffer.ToArray();
    }

    private static string FormatDelay(TimeSpan delay)
        => (delay < TimeSpan.Zero ? "-" : "") + delay.Duration().ToString(@"d\.hh\:mm", CultureInfo.InvariantCulture);

}
