using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Loopfolk.Engine.Core;

namespace Loopfolk.FrameProbe;

/// <summary>
/// Times every frame of the game it is loaded into, from the first handler of the frame's input phase to the
/// end of its post-frame phase (input routing, updates, tweens, layout, drawing and the present, the audio batch;
/// not the host's wait for the next frame): the main thread's CPU, the wall time and the managed bytes allocated
/// on the main thread. A UI script sets marks with <c>dump-ui .../mark-NAME.json</c>; the probe sees the line the
/// script logs for it. Between <c>mark-measure-begin</c> and <c>mark-measure-end</c> it also reads the CPU of every
/// thread of the process from /proc and the process's garbage collections, and at the end writes its figures to
/// the file named by <see cref="OutputVariable"/> as "key value..." lines. A pair <c>mark-click-X</c> and
/// <c>mark-playable-X</c> gives the time from the first to the second.
/// <para>
/// Managed allocation is counted over whole frames (the host's wait between frames included) from a moment
/// after the begin mark to the end mark, from the first frame's start to the last one's end: the main thread's
/// bytes, and the whole process's (so every other thread's too). With <see cref="AllocationSampler.Variable"/> set
/// to 1 the probe also tells where: the bytes each frame handler allocated, the frames that allocated, and the
/// runtime's allocation samples by thread and type.
/// </para>
/// </summary>
internal sealed partial class FrameProbe : ILogSink
{
    public const string OutputVariable = "LOOPFOLK_PROBE_OUT";
    private const int Capacity = 1 << 18; // 72 minutes at 60 frames a second; frames past it are not kept
    private const int SettleFrames = 30; // after the begin mark, before allocation is counted

    private readonly EngineContext _context;
    private readonly string _outputPath;
    private readonly double[] _cpuMs = new double[Capacity];
    private readonly double[] _wallMs = new double[Capacity];
    private readonly double[] _startSeconds = new double[Capacity];
    private readonly long[] _bytes = new long[Capacity];
    private readonly List<Mark> _marks = [];
    private readonly long _ticksPerSecond = SystemClockTicks();
    private int _frames;
    private bool _inFrame;
    private long _cpu0, _wall0, _bytes0;
    private bool _inputFirst;
    private Snapshot? _begin;
    private bool _written;
    private readonly bool _sampling = Environment.GetEnvironmentVariable(AllocationSampler.Variable) == "1";
    private AllocationSampler? _sampler; // made at the first mark: a listener made while the runtime starts can hang it
    private int _allocationFrom = -1; // the frame whose start opens the allocation window
    private long _allocationMain0, _allocationTotal0, _allocationWall0; // at the start of that frame
    private long _allocationMain1, _allocationTotal1, _allocationWall1; // at the end of the latest frame
    private int _allocationFrames;

    private FrameProbe(EngineContext context, string outputPath)
    {
        _context = context;
        _outputPath = outputPath;
    }

    public static void AttachWhenReady(string outputPath)
    {
        var clock = Stopwatch.StartNew();
        while (!EngineContext.HasCurrent)
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) return;
            Thread.Sleep(2);
        }
        var context = EngineContext.Current;
        var probe = new FrameProbe(context, outputPath);
        context.MainThreadQueue.Post(probe.Install);
    }

    private void Install()
    {
        _inputFirst = TryInsertFirst(_context.Loop, FramePhase.Input, BeginFrame);
        if (!_inputFirst) _context.Loop.AddHandler(FramePhase.Input, BeginFrame);
        _context.Loop.AddHandler(FramePhase.PostFrame, EndFrame);
        _context.Log.AddSink(this);
        if (_sampling) WrapHandlers();
    }

    // Where the main thread allocates, with AllocationSampler.Variable set: by frame handler, and the frames that did.
    private readonly Dictionary<string, long> _handlerBytes = [];
    private readonly List<(int Frame, long Bytes, long InHandlers)> _allocatingFrames = new(4096);
    private long _handlersBytesThisFrame;

    /// <summary>Wraps every frame handler of the loop so that the bytes each one allocates on the main thread are counted.</summary>
    private void WrapHandlers()
    {
        var field = typeof(FrameLoop).GetField("_handlers", BindingFlags.NonPublic | BindingFlags.Instance);
        if (field?.GetValue(_context.Loop) is not List<Action>[] lists) return;
        for (int p = 0; p < lists.Length; p++)
        {
            var list = lists[p];
            for (int i = 0; i < list.Count; i++)
            {
                var inner = list[i];
                if (inner == BeginFrame || inner == EndFrame) continue;
                string key = $"{(FramePhase)p}:{inner.Method.DeclaringType?.Name}.{inner.Method.Name}";
                _handlerBytes[key] = 0;
                list[i] = () =>
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    inner();
                    long b1 = GC.GetAllocatedBytesForCurrentThread();
                    if (_allocationFrom >= 0 && !_written)
                    {
                        _handlerBytes[key] += b1 - b0;
                        _handlersBytesThisFrame += b1 - b0;
                    }
                };
            }
        }
    }

    /// <summary>Puts the handler before the host's own input handlers, so that the span covers the input routing too.</summary>
    private static bool TryInsertFirst(FrameLoop loop, FramePhase phase, Action handler)
    {
        var field = typeof(FrameLoop).GetField("_handlers", BindingFlags.NonPublic | BindingFlags.Instance);
        if (field?.GetValue(loop) is not List<Action>[] lists || (int)phase >= lists.Length) return false;
        lists[(int)phase].Insert(0, handler);
        return true;
    }

    private void BeginFrame()
    {
        _inFrame = true;
        if (_frames == _allocationFrom)
        {
            _allocationTotal0 = GC.GetTotalAllocatedBytes(precise: true);
            _allocationWall0 = Stopwatch.GetTimestamp();
            _allocationMain0 = GC.GetAllocatedBytesForCurrentThread();
        }
        _bytes0 = GC.GetAllocatedBytesForCurrentThread();
        _wall0 = Stopwatch.GetTimestamp();
        _cpu0 = ThreadCpuNanoseconds();
    }

    private void EndFrame()
    {
        if (!_inFrame) return; // the frame the probe was installed in
        long cpu1 = ThreadCpuNanoseconds();
        long wall1 = Stopwatch.GetTimestamp();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        _inFrame = false;
        if (_frames >= Capacity) return;
        _cpuMs[_frames] = (cpu1 - _cpu0) / 1e6;
        _wallMs[_frames] = (wall1 - _wall0) * 1000.0 / Stopwatch.Frequency;
        _startSeconds[_frames] = (double)_wall0 / Stopwatch.Frequency;
        _bytes[_frames] = bytes1 - _bytes0;
        if (_sampling && _allocationFrom >= 0 && _frames >= _allocationFrom && bytes1 > _bytes0 && _allocatingFrames.Count < _allocatingFrames.Capacity)
            _allocatingFrames.Add((_frames, bytes1 - _bytes0, _handlersBytesThisFrame));
        _handlersBytesThisFrame = 0;
        if (_allocationFrom >= 0 && _frames >= _allocationFrom && !_written)
        {
            // Read at each frame's end, so that the last reading comes before the end mark's UI dump and log line.
            _allocationMain1 = GC.GetAllocatedBytesForCurrentThread();
            _allocationTotal1 = GC.GetTotalAllocatedBytes(precise: true);
            _allocationWall1 = Stopwatch.GetTimestamp();
            _allocationFrames = _frames + 1 - _allocationFrom;
        }
        _frames++;
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Area != "Script" || _written) return;
        var match = MarkPattern().Match(entry.Message);
        if (!match.Success) return;
        string name = match.Groups[1].Value;
        // The script runs before the frame: the mark stands between the frames kept so far and the next one.
        _marks.Add(new Mark(name, _frames, (double)Stopwatch.GetTimestamp() / Stopwatch.Frequency));
        if (name == "measure-begin")
        {
            if (_sampling) _sampler ??= new AllocationSampler();
            _begin = Snapshot.Take(_ticksPerSecond);
            // The log sinks write the mark's own line on threads of theirs just after it, and the script's UI dump
            // leaves garbage behind: the allocation window opens once that is done, so that it holds the game's alone.
            _allocationFrom = _frames + SettleFrames;
            _sampler?.Start();
        }
        else if (name == "measure-end")
        {
            _sampler?.Stop();
            WriteFigures(Snapshot.Take(_ticksPerSecond));
        }
    }

    private void WriteFigures(Snapshot end)
    {
        _written = true;
        var text = new StringBuilder();
        void Line(string key, FormattableString value) => text.Append(key).Append(' ').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Line("input_first", $"{(_inputFirst ? "yes" : "no")}");
        var begin = _marks.FindLast(m => m.Name == "measure-begin");
        var stop = _marks[^1];
        if (begin is not null && _begin is { } start && stop.Frame > begin.Frame)
        {
            int from = begin.Frame, to = stop.Frame, n = to - from;
            double seconds = stop.Seconds - begin.Seconds;
            var cpu = Sorted(_cpuMs, from, to);
            var wall = Sorted(_wallMs, from, to);
            var intervals = new double[n - 1];
            for (int i = from + 1; i < to; i++) intervals[i - from - 1] = (_startSeconds[i] - _startSeconds[i - 1]) * 1000;
            Array.Sort(intervals);
            long bytes = 0;
            for (int i = from; i < to; i++) bytes += _bytes[i];
            Line("frames", $"{n}");
            Line("seconds", $"{seconds:F2}");
            Line("fps", $"{n / seconds:F1}");
            Line("cpu_ms", $"p50 {Percentile(cpu, 0.5):F3} p90 {Percentile(cpu, 0.9):F3} p99 {Percentile(cpu, 0.99):F3} max {cpu[^1]:F3} mean {cpu.Average():F3}");
            Line("wall_ms", $"p50 {Percentile(wall, 0.5):F3} p90 {Percentile(wall, 0.9):F3} p99 {Percentile(wall, 0.99):F3} max {wall[^1]:F3}");
            if (intervals.Length > 0)
                Line("interval_ms", $"p50 {Percentile(intervals, 0.5):F3} p99 {Percentile(intervals, 0.99):F3} max {intervals[^1]:F3}");
            Line("main_bytes_per_frame", $"{(double)bytes / n:F1}");
            if (_allocationFrames > 0)
            {
                // From the first frame's start to the last one's end: the host's waits between frames count too.
                int frames = _allocationFrames;
                double allocationSeconds = (double)(_allocationWall1 - _allocationWall0) / Stopwatch.Frequency;
                long main = _allocationMain1 - _allocationMain0;
                double others = (_allocationTotal1 - _allocationTotal0 - main) / allocationSeconds;
                Line("allocation_frames", $"{frames}");
                Line("main_bytes_per_whole_frame", $"{(double)main / frames:F1}");
                Line("other_threads_bytes_per_second", $"{others:F0}");
                Line("process_bytes_per_second", $"{(_allocationTotal1 - _allocationTotal0) / allocationSeconds:F0}");
                Line("process_bytes_per_frame", $"{(double)(_allocationTotal1 - _allocationTotal0) / frames:F1}");
            }
            Line("gc", $"gen0 {end.Gen0 - start.Gen0} gen1 {end.Gen1 - start.Gen1} gen2 {end.Gen2 - start.Gen2}");
            Line("process_cpu_per_second", $"{(end.ProcessTicks - start.ProcessTicks) / (double)_ticksPerSecond / seconds:F3}");
            foreach (var (group, ticks, threads) in start.GroupsUntil(end))
                Line("thread", $"{ticks / (double)_ticksPerSecond / seconds:F3} {threads} {group}");
        }
        foreach (var click in _marks.Where(m => m.Name.StartsWith("click-", StringComparison.Ordinal)))
        {
            string what = click.Name["click-".Length..];
            var ready = _marks.Find(m => m.Name == "playable-" + what && m.Frame >= click.Frame);
            if (ready is null) continue;
            double longest = 0;
            for (int i = Math.Max(1, click.Frame); i < Math.Min(ready.Frame + 1, _frames); i++)
                longest = Math.Max(longest, (_startSeconds[i] - _startSeconds[i - 1]) * 1000);
            Line("click", $"{what} {(ready.Seconds - click.Seconds) * 1000:F0} {ready.Frame - click.Frame} {longest:F1}");
        }
        foreach (var (key, b) in _handlerBytes)
            if (b > 0) Line("handler_bytes", $"{key} {b}");
        foreach (var (frame, b, inHandlers) in _allocatingFrames) Line("allocating_frame", $"{frame} {b} handlers {inHandlers}");
        if (_sampler is not null)
            foreach (string sample in _sampler.Lines()) text.Append("allocation_sample ").Append(sample).Append('\n');
        string temporary = $"{_outputPath}.{Environment.ProcessId}-{Random.Shared.Next():x8}.tmp";
        File.WriteAllText(temporary, text.ToString());
        File.Move(temporary, _outputPath, overwrite: true);
    }

    private static double[] Sorted(double[] values, int from, int to)
    {
        var part = values[from..to];
        Array.Sort(part);
        return part;
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    [GeneratedRegex(@"mark-([A-Za-z0-9_-]+)\.json")]
    private static partial Regex MarkPattern();

    private sealed record Mark(string Name, int Frame, double Seconds);

    /// <summary>The process's CPU (all threads, living and ended), each living thread's, and the collector's counts.</summary>
    private sealed class Snapshot
    {
        public long ProcessTicks;
        public readonly Dictionary<int, (string Name, long Ticks)> Threads = [];
        public int Gen0, Gen1, Gen2;

        public static Snapshot Take(long ticksPerSecond)
        {
            var s = new Snapshot
            {
                Gen0 = GC.CollectionCount(0),
                Gen1 = GC.CollectionCount(1),
                Gen2 = GC.CollectionCount(2),
            };
            s.ProcessTicks = ReadStat("/proc/self/stat")?.Ticks ?? 0;
            foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
                if (int.TryParse(Path.GetFileName(task), out int tid) && ReadStat(Path.Combine(task, "stat")) is { } stat)
                    s.Threads[tid] = stat;
            return s;
        }

        /// <summary>CPU ticks of each group of threads from this snapshot to <paramref name="end"/>: the main thread, then by name.</summary>
        public IEnumerable<(string Group, long Ticks, int Threads)> GroupsUntil(Snapshot end)
        {
            int self = Environment.ProcessId;
            var groups = new Dictionary<string, (long Ticks, int Threads)>();
            foreach (var (tid, (name, ticks)) in end.Threads)
            {
                long before = Threads.TryGetValue(tid, out var b) && b.Name == name ? b.Ticks : 0;
                string group = tid == self ? "main" : GroupName(name);
                var g = groups.GetValueOrDefault(group);
                groups[group] = (g.Ticks + ticks - before, g.Threads + 1);
            }
            return groups.OrderByDescending(g => g.Key == "main").ThenByDescending(g => g.Value.Ticks)
                .Select(g => (g.Key, g.Value.Ticks, g.Value.Threads));
        }

        /// <summary>Threads of one pool share a name up to a number: "llvmpipe-3" is one of "llvmpipe-*".</summary>
        private static string GroupName(string name)
        {
            string trimmed = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
            return trimmed.Length < name.Length ? trimmed + "*" : name;
        }

        private static (string Name, long Ticks)? ReadStat(string path)
        {
            try
            {
                string text = File.ReadAllText(path);
                int open = text.IndexOf('('), close = text.LastIndexOf(')');
                string name = text[(open + 1)..close].Replace(' ', '_');
                var fields = text[(close + 2)..].Split(' ');
                // After the name: state is field 3 of stat(5), utime 14 and stime 15.
                return (name, long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
            {
                return null; // a thread that ended while it was read
            }
        }
    }

    private static long SystemClockTicks()
    {
        long ticks = SysConf(2); // _SC_CLK_TCK
        return ticks > 0 ? ticks : 100;
    }

    private static long ThreadCpuNanoseconds()
    {
        ClockGetTime(3, out var t); // CLOCK_THREAD_CPUTIME_ID
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SysConf(int name);
}
