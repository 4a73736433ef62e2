/*
 * Tests the sink that queues event lines and lets a writer thread append them to a file. TryWrite
 * only queues, so a test must call Flush or Dispose before it reads the file. HoldWriter keeps the
 * writer at a gate, which lets a test fill the queue on purpose. The cases cover order and
 * rotation, a full queue, a path that cannot be written, and closing with lines still queued. The
 * test framework creates a new instance for each test, so each has its own host and log.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Services.Analytics;

namespace Loopfolk.Game.Tests.Services;

public sealed class EventFileSinkTests : IDisposable
{
    /// <summary>
    /// An upper limit and not a fixed pause: Flush returns as soon as the queue is written.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private string PathOf(string name) => Path.Combine(_host.DataDir, name);

    /// <summary>
    /// Filters by the sink's area, so warnings from other parts of the host do not change the
    /// counts.
    /// </summary>
    private List<LogEntry> Warnings() => [.. _host.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Area == EventFileSink.Area)];

    [Fact]
    public void Lines_are_appended_in_order_and_a_full_file_rotates_keeping_the_three_newest()
    {
        string path = PathOf("analytics.jsonl");
        File.WriteAllText(path, "{\"from\":\"an earlier run\"}\n");
        using (var sink = new EventFileSink(path, _host.Context.Log, rotateBytes: 100))
        {
            // Lines of 41 bytes with their line break: two fit in 100 bytes, a third starts a new file. The
            // earlier run's line and line 0 share the first file: [old 0] [1 2] [3 4] [5 6] [7 8].
            for (int i = 0; i < 9; i++) Assert.True(sink.TryWrite($"{{\"n\":{i},\"pad\":\"{new string('x', 24)}\"}}"));
            Assert.True(sink.Flush(Wait));
        }

        // In a line such as {"n":7,...} the digit stands at index 5, so l[5..6] is "7". This works
        // for one-digit numbers only, which is why the loop stops at 8.
        string Numbers(string file) => string.Join(",", File.ReadAllLines(file).Select(l => l.Contains("\"n\":") ? l[5..6] : "old"));
        Assert.Equal("7,8", Numbers(path));
        Assert.Equal("5,6", Numbers(EventFileSink.RotatedPath(path, 1)));
        // The higher the number, the older the file. Five files were begun and three remain, so
        // [old 0] and [1 2] were deleted.
        Assert.Equal("3,4", Numbers(EventFileSink.RotatedPath(path, 2)));
        Assert.False(File.Exists(EventFileSink.RotatedPath(path, 3))); // older ones are gone
        Assert.Equal(PathOf("analytics.1.jsonl"), EventFileSink.RotatedPath(path, 1));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_full_queue_drops_events_with_one_warning_and_warns_again_only_after_it_drained()
    {
        string path = PathOf("analytics.jsonl");
        using var sink = new EventFileSink(path, _host.Context.Log, capacity: 4);
        var accepted = new List<string>();
        using (sink.HoldWriter())
        {
            foreach (string line in Enumerable.Range(0, 50).Select(i => $"{{\"n\":{i}}}"))
                if (sink.TryWrite(line)) accepted.Add(line);
            // The writer may take one line off the queue before it stops at the gate: 4 or 5 get in.
            Assert.InRange(accepted.Count, 4, 5);
            Assert.Equal(50 - accepted.Count, sink.DroppedLines);
            // Some 45 lines were dropped, yet they share a single warning.
            var warning = Assert.Single(Warnings());
            Assert.Contains("analytics.jsonl", warning.Message);
        }
        // Must come after the hold has ended, since a held writer cannot empty the queue.
        Assert.True(sink.Flush(Wait));
        Assert.Equal(accepted, File.ReadAllLines(path));

        // The flush emptied the queue, which arms the warning again. Ten lines overfill a capacity
        // of 4, so this round adds one warning, for two in all.
        using (sink.HoldWriter())
            for (int i = 0; i < 10; i++) sink.TryWrite("{}");
        Assert.True(sink.Flush(Wait));
        Assert.Equal(2, Warnings().Count);
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_its_lines_and_one_warning_and_the_sink_goes_on()
    {
        string path = PathOf("analytics.jsonl");
        Directory.CreateDirectory(path); // a folder where the file should be
        using var sink = new EventFileSink(path, _host.Context.Log);

        // TryWrite succeeds although the file cannot be opened, because the failure comes later,
        // on the writer thread.
        for (int i = 0; i < 3; i++) Assert.True(sink.TryWrite("{}"));
        Assert.True(sink.Flush(Wait));
        Assert.Single(Warnings());

        // Deletes only an empty folder, so it would throw if the sink had left anything inside.
        Directory.Delete(path);
        sink.TryWrite("{\"back\":true}");
        Assert.True(sink.Flush(Wait));
        // The three lines from before are lost and not written later: the file holds just the new
        // one.
        Assert.Equal(["{\"back\":true}"], File.ReadAllLines(path));
    }

    [Fact]
    public void Closing_writes_what_is_still_queued()
    {
        string path = PathOf("attribution.jsonl");
        var sink = new EventFileSink(path, _host.Context.Log);
        // Held without a using block, because the sink must be disposed while the hold is still in
        // force.
        var hold = sink.HoldWriter();
        for (int i = 0; i < 100; i++) sink.TryWrite("{}");

        sink.Dispose(); // lets the writer go and waits for it
        hold.Dispose();

        Assert.Equal(100, File.ReadAllLines(path).Length);
        // After closing, a write is refused with false and does not throw.
        Assert.False(sink.TryWrite("{}"));
    }
}
