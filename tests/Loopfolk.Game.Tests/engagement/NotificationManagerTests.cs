/*
 * Checks the week of reminders that NotificationManager lays out: three a day for seven days, in
 * the player's time zone, with texts picked at random and the result written as JSON to the host's
 * data folder. The first test calls the static FireTimes alone. The others spawn a manager, step
 * the host so that it builds its schedule, and await Written before they read the file.
 */
using System.Globalization;
using System.Text.Json;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Engagement;

namespace Loopfolk.Game.Tests.Engagement;

public sealed class NotificationManagerTests
{
    /// <summary>A clock that stands at one moment in one time zone.</summary>
    private sealed class StoppedClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
    {
        /// <summary>
        /// The base class builds its local time from these two overrides, so both the moment and
        /// the zone are fixed whatever the computer's settings.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone => zone;
    }

    /// <summary>
    /// Built by hand, 330 minutes ahead of UTC, so it does not depend on the zones installed. It
    /// has no daylight saving, so its base offset holds on every date.
    /// </summary>
    private static readonly TimeZoneInfo Kolkata = TimeZoneInfo.CreateCustomTimeZone("test+05:30", TimeSpan.FromMinutes(330), "test+05:30", "test+05:30");

    /// <summary>
    /// Sets the configuration, clock and random source after the spawn, so callers must not step
    /// the host before this returns. With no texts given, the configuration holds an empty array.
    /// The fixed seed makes the picks repeat from run to run.
    /// </summary>
    private static NotificationManager Manager(HeadlessHost host, DateTimeOffset now, TimeZoneInfo zone, params NotiContent[] texts)
    {
        var manager = host.Spawn<NotificationManager>();
        manager._data = new NotificationConfig { _notiContents = texts };
        manager.clock = new StoppedClock(now, zone);
        manager.random = new Random(7);
        return manager;
    }

    private static readonly NotiContent[] Texts =
    [
        new() { Tittle = "Mix time!", Des = "The stage is waiting." },
        new() { Tittle = "Loops miss you", Des = "Drop a sound, it's fun." },
    ];

    /// <summary>Day by day from the first day: the weekday and its three hours, as "Wed 12 17 21".</summary>
    private static List<string> Week(IReadOnlyList<DateTimeOffset> times) =>
        [.. times.Chunk(3).Select(day => day[0].ToString("ddd", CultureInfo.InvariantCulture) + " " + string.Join(" ", day.Select(t => t.Hour)))];

    /// <summary>
    /// In the second row 23:30 UTC plus 5:30 is 05:00 on the 24th, so the week must start on
    /// Thursday although it is still Wednesday in UTC.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23T08:00:00+00:00", "UTC", "Wed")]           // a Wednesday morning
    [InlineData("2026-12-23T23:30:00+00:00", "test+05:30", "Thu")]    // already Thursday where the player is
    public void A_week_started_on_a_wednesday_follows_the_weekday_table(string now, string zoneId, string firstDay)
    {
        var zone = zoneId == "UTC" ? TimeZoneInfo.Utc : Kolkata;
        var times = NotificationManager.FireTimes(DateTimeOffset.Parse(now, CultureInfo.InvariantCulture), zone);

        string[] table = ["Wed 12 17 21", "Thu 12 17 21", "Fri 12 17 21", "Sat 10 15 21", "Sun 9 14 20", "Mon 12 17 21", "Tue 12 17 21"];
        // The table is turned to begin at the first day. For "Thu" the start is 1, so the expected
        // week runs from Thursday to Tuesday and ends with Wednesday.
        int start = Array.FindIndex(table, d => d.StartsWith(firstDay, StringComparison.Ordinal));
        Assert.Equal([.. table[start..], .. table[..start]], Week(times));
        // The hours are whole in the player's own zone, even when its offset from UTC is not.
        Assert.All(times, t => Assert.Equal((0, 0, zone.BaseUtcOffset), (t.Minute, t.Second, t.Offset)));
        Assert.Equal(TimeSpan.FromDays(6), times[^1].Date - times[0].Date);
    }

    [Fact]
    public async Task Started_on_a_sunday_afternoon_the_past_times_of_today_are_laid_out_too_and_written_to_the_data_folder()
    {
        using var host = new HeadlessHost();
        var now = new DateTimeOffset(2026, 12, 27, 15, 0, 0, TimeSpan.Zero); // a Sunday, 15:00
        // An older file is already there, so the test also shows that writing replaces it.
        File.WriteAllText(Path.Combine(host.DataDir, NotificationManager.FileName), "stale");
        var manager = Manager(host, now, TimeZoneInfo.Utc, Texts);
        host.Step();
        // The file is ready only when this task ends. It is read after the step, since the manager
        // does its work in the frame.
        await manager.Written!.WaitAsync(TestContext.Current.CancellationToken);

        var schedule = manager.Schedule;
        Assert.Equal(21, schedule.Count);
        Assert.Equal([9, 14, 20], schedule.Take(3).Select(r => r.FireTime.Hour));
        // Sunday's hours are 9, 14 and 20. Counted from 15:00 they give -6, -1 and 5 hours, so a
        // past time keeps its negative delay and is neither dropped nor moved to another week.
        Assert.Equal([TimeSpan.FromHours(-6), TimeSpan.FromHours(-1), TimeSpan.FromHours(5)], schedule.Take(3).Select(r => r.Delay));
        Assert.All(schedule, r => Assert.Contains(Texts, t => t.Tittle == r.Title && t.Des == r.Text));
        Assert.True(schedule.Select(r => r.Title).Distinct().Count() > 1); // chosen at random, not always the first

        using var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(host.DataDir, NotificationManager.FileName)));
        var entries = file.RootElement.EnumerateArray().ToList();
        Assert.Equal(21, entries.Count);
        Assert.Equal("2026-12-27T09:00:00+00:00", entries[0].GetProperty("fireTime").GetString());
        Assert.Equal(schedule[0].Title, entries[0].GetProperty("title").GetString());
        Assert.Equal(schedule[0].Text, entries[0].GetProperty("text").GetString()); // "it's" stays readable
        // The wildcard would also find a leftover file with a longer name, so the finished file
        // must be the only one.
        Assert.Equal(["reminders.json"], Directory.GetFiles(host.DataDir, "reminders*").Select(Path.GetFileName));
        Assert.Equal(21, host.Log.Entries.Count(e => e.Area == NotificationManager.Area && e.Level == LogLevel.Debug));
    }

    [Fact]
    public async Task With_no_texts_each_of_the_21_steps_logs_an_error_and_the_game_goes_on()
    {
        using var host = new HeadlessHost();
        var manager = Manager(host, DateTimeOffset.Now, TimeZoneInfo.Local);
        var bare = host.Spawn<NotificationManager>(); // no configuration at all
        host.StepSeconds(0.1);
        // Both managers write to the same file. Both schedules are empty, so the order in which
        // they finish does not change its content.
        await manager.Written!.WaitAsync(TestContext.Current.CancellationToken);
        await bare.Written!.WaitAsync(TestContext.Current.CancellationToken);

        Assert.Empty(manager.Schedule);
        Assert.Empty(bare.Schedule);
        // Two managers with 21 steps each give 42 errors, so one failed step does not stop the
        // rest.
        Assert.Equal(42, host.Log.Entries.Count(e => e.Area == NotificationManager.Area && e.Level == LogLevel.Error));
        // An empty schedule is still written, as an empty array.
        Assert.Equal("[]", File.ReadAllText(Path.Combine(host.DataDir, NotificationManager.FileName)));
    }
}
