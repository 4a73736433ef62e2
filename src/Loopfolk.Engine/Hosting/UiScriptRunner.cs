using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Hosting;

/// <summary>
/// Plays a UI automation script, one action a line: <c>wait SECONDS</c>, <c>click PATH</c> or <c>click X Y</c>,
/// <c>wait-for PATH [SECONDS]</c> (until the element is fully shown and takes input),
/// <c>drag PATH PATH</c> or <c>drag X Y X Y</c> (canvas points), <c>key NAME</c> or <c>key NAME+NAME</c>, <c>type TEXT</c>,
/// <c>resize W H</c>, <c>screenshot FILE</c>, <c>dump-ui FILE</c>; blank lines and lines starting with # are skipped.
/// The host calls <see cref="Tick"/> once a frame, before the UI routes input: the runner writes the
/// frame's pointer, keys and text into the context's input, so actions take the real pointer path.
/// A bad line or a missing element ends the script with exit code 3; a file it cannot read or write
/// (the script itself, a screenshot, a dump) ends it with exit code 1. A script read from a named pipe
/// is played as its lines come (a driver can read a <c>dump-ui</c> and choose what to do next): the game
/// runs on while the next line is awaited, and the script ends when the writer closes the pipe.
/// </summary>
public sealed class UiScriptRunner
{
    /// <summary>The exit code of a script that stopped on an error.</summary>
    public const int ErrorExitCode = 3;

    /// <summary>The exit code of a script that stopped because a file could not be read or written.</summary>
    public const int IoErrorExitCode = 1;

    private const int DragFrames = 12;

    /// <summary>How long <c>wait-for</c> waits when its line gives no limit.</summary>
    public const float DefaultWaitForSeconds = 30f;

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private readonly EngineContext _context;
    private readonly IScreenshotTaker? _screenshots;
    private readonly List<Step> _steps = [];
    private int _next;
    private IEnumerator<bool>? _current;
    private Step _currentStep;
    private double _frameSeconds;

    // A script from a named pipe: a reader thread queues its lines as they come; null for a file read whole.
    private ConcurrentQueue<string>? _incoming;
    private volatile bool _incomingEnded;
    private volatile string? _incomingError;
    private int _lineCount;
    private int _played; // actions of a piped script already played and let go

    private UiScriptRunner(EngineContext context, IScreenshotTaker? screenshots)
    {
        _context = context;
        _screenshots = screenshots;
    }

    /// <summary>True once the script has run to its end or stopped on an error.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>0 after a complete run, <see cref="ErrorExitCode"/> after a script error, <see cref="IoErrorExitCode"/> after a file error; meaningful once finished.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Resizes the window to a width and height in pixels (<c>resize W H</c>); null on hosts that cannot.</summary>
    public Action<int, int>? ResizeWindow { get; set; }

    /// <summary>The error that stopped the script, with its line, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// True while a script read from a named pipe has played every line that came and waits for the next
    /// (a headless host holds its virtual clock meanwhile, as a driver answers in real time).
    /// </summary>
    public bool IsAwaitingLine => !IsFinished && _incoming is { IsEmpty: true } && !_incomingEnded && _current is null && _next >= _steps.Count;

    /// <summary>Reads a script file; a line that does not parse finishes the runner at once with the error.</summary>
    public static UiScriptRunner Load(string path, EngineContext context, IScreenshotTaker? screenshots)
    {
        if (IsNamedPipe(path)) return Follow(path, context, screenshots);
        string text;
        try
        {
            text = File.ReadAllText(Path.GetFullPath(path)); // a pipe is read too: --script <(...) works
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var failed = new UiScriptRunner(context, screenshots);
            failed.Fail(0, $"cannot read the script '{path}': {e.Message}", IoErrorExitCode);
            return failed;
        }
        return Parse(text, context, screenshots);
    }

    /// <summary>Parses a script's text; a line that does not parse finishes the runner at once with the error.</summary>
    public static UiScriptRunner Parse(string script, EngineContext context, IScreenshotTaker? screenshots)
    {
        var runner = new UiScriptRunner(context, screenshots);
        var lines = script.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                runner._steps.Add(ParseLine(i + 1, line));
            }
            catch (UiScriptError e)
            {
                runner.Fail(e.Line, e.Message);
                break;
            }
        }
        return runner;
    }

    /// <summary>
    /// A runner that plays the lines of a named pipe as they come; the pipe is opened and read on a
    /// thread of its own, since opening one waits for its writer.
    /// </summary>
    private static UiScriptRunner Follow(string path, EngineContext context, IScreenshotTaker? screenshots)
    {
        var runner = new UiScriptRunner(context, screenshots) { _incoming = new() };
        string full = Path.GetFullPath(path);
        var reader = new Thread(() =>
        {
            try
            {
                using var lines = new StreamReader(full);
                while (lines.ReadLine() is { } line) runner._incoming.Enqueue(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                runner._incomingError = $"cannot read the script '{path}': {e.Message}";
            }
            finally
            {
                runner._incomingEnded = true;
            }
        })
        {
            IsBackground = true,
            Name = "Script reader",
        };
        reader.Start();
        return runner;
    }

    /// <summary>True for a FIFO (a named pipe, or the <c>/dev/fd/N</c> of a shell's <c>&lt;(...)</c>).</summary>
    private static bool IsNamedPipe(string path)
    {
        try
        {
            return PathProbe.IsNamedPipe(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false; // Load says what is wrong with the name
        }
    }

    /// <summary>Parses the next action that came through the pipe, if one has; false when its line failed.</summary>
    private bool TakeIncomingLine()
    {
        while (_next >= _steps.Count && _incoming!.TryDequeue(out string? raw))
        {
            int number = ++_lineCount;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                var step = ParseLine(number, line);
                // Every action before this one has been played: a pipe that runs for hours keeps none of them.
                _played += _steps.Count;
                _steps.Clear();
                _next = 0;
                _steps.Add(step);
            }
            catch (UiScriptError e)
            {
                Fail(e.Line, e.Message);
                return false;
            }
        }
        return true;
    }

    /// <summary>Runs the script's part of the coming frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public void Tick(double frameSeconds)
    {
        if (IsFinished) return;
        _frameSeconds = frameSeconds;
        try
        {
            while (true)
            {
                if (_current is null)
                {
                    if (_next >= _steps.Count && _incoming is not null)
                    {
                        bool ended = _incomingEnded; // read before the queue: a line queued before the end is not missed
                        if (!TakeIncomingLine()) return;
                        if (_next >= _steps.Count)
                        {
                            if (!ended) return; // the driver has not written the next line yet
                            if (_incomingError is { } error)
                            {
                                Fail(0, error, IoErrorExitCode);
                                return;
                            }
                        }
                    }
                    if (_next >= _steps.Count)
                    {
                        Finish();
                        return;
                    }
                    _currentStep = _steps[_next++];
                    _current = Run(_currentStep).GetEnumerator();
                }
                if (_current.MoveNext()) return; // the action needs this frame
                _current = null;
            }
        }
        catch (UiScriptError e)
        {
            Fail(e.Line, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(_currentStep.Line, $"{_currentStep.Action} failed: {e.Message}", IoErrorExitCode);
        }
        catch (InvalidOperationException e)
        {
            Fail(_currentStep.Line, $"{_currentStep.Action} failed: {e.Message}");
        }
    }

    private static Step ParseLine(int number, string line)
    {
        int space = line.IndexOfAny([' ', '\t']);
        string action = (space < 0 ? line : line[..space]).ToLowerInvariant();
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        string[] args = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        UiScriptError Bad(string why) => new(number, $"line {number}: {why}: '{line}'");

        switch (action)
        {
            case "wait":
                if (args.Length != 1 || !TryNumber(args[0], out float seconds) || seconds < 0) throw Bad("wait takes a number of seconds");
                return new Step(number, action, [], seconds, default, default);
            case "click":
                if (args.Length == 2 && TryNumber(args[0], out float cx) && TryNumber(args[1], out float cy))
                    return new Step(number, action, [], 0, new Vector2(cx, cy), default); // a canvas point: whatever is there
                if (args.Length != 1) throw Bad("click takes one element path or two canvas coordinates");
                CheckElementPath(args[0], Bad);
                return new Step(number, action, args, 0, default, default);
            case "wait-for":
            {
                float limit = DefaultWaitForSeconds;
                if (args.Length is < 1 or > 2 || (args.Length == 2 && (!TryNumber(args[1], out limit) || limit <= 0)))
                    throw Bad("wait-for takes an element path and, optionally, a time limit in seconds");
                CheckElementPath(args[0], Bad);
                return new Step(number, action, [args[0]], limit, default, default);
            }
            case "drag":
                if (args.Length == 2)
                {
                    CheckElementPath(args[0], Bad);
                    CheckElementPath(args[1], Bad);
                    return new Step(number, action, args, 0, default, default);
                }
                if (args.Length == 4 && TryNumber(args[0], out float x0) && TryNumber(args[1], out float y0)
                    && TryNumber(args[2], out float x1) && TryNumber(args[3], out float y1))
                    return new Step(number, action, [], 0, new Vector2(x0, y0), new Vector2(x1, y1));
                throw Bad("drag takes two element paths or four canvas coordinates");
            case "key":
            {
                // "shift+digit1": the keys before the last are held while the last is pressed.
                string[] names = args.Length == 1 ? args[0].Split('+') : [];
                var keys = new string[names.Length];
                for (int i = 0; i < names.Length; i++)
                {
                    if (names[i].Length == 0 || char.IsDigit(names[i][0]) || !Enum.TryParse(names[i], ignoreCase: true, out InputKey key) || !Enum.IsDefined(key))
                        throw Bad($"unknown key (known: {string.Join(", ", Enum.GetNames<InputKey>())}, joined with + to hold some while the last is pressed)");
                    keys[i] = key.ToString();
                }
                if (keys.Length == 0) throw Bad("key takes a key name");
                return new Step(number, action, keys, 0, default, default);
            }
            case "type":
                if (rest.Length == 0) throw Bad("type takes the text to type");
                return new Step(number, action, [rest], 0, default, default);
            case "resize":
                if (args.Length != 2 || !int.TryParse(args[0], CultureInfo.InvariantCulture, out int w) || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int h)
                    || w < 100 || h < 100 || w > 8192 || h > 8192)
                    throw Bad("resize takes a width and a height in pixels (100 to 8192)");
                return new Step(number, action, [args[0], args[1]], 0, default, default);
            case "screenshot":
            case "dump-ui":
                if (rest.Length == 0) throw Bad($"{action} takes a file name");
                if (OutputPathProblem(rest) is string why) throw Bad($"{action}: {why}");
                return new Step(number, action, [rest], 0, default, default);
            default:
                throw Bad($"unknown action '{action}'");
        }
    }

    private IEnumerable<bool> Run(Step step)
    {
        var input = _context.Input;
        switch (step.Action)
        {
            case "wait":
            {
                double left = step.Seconds;
                while (left > 1e-9)
                {
                    left -= _frameSeconds;
                    yield return true;
                }
                break;
            }
            case "wait-for":
            {
                double waited = 0;
                while (!IsReady(step.Args[0]))
                {
                    if (waited >= step.Seconds)
                        throw new UiScriptError(step.Line, $"line {step.Line}: '{step.Args[0]}' was not shown within {step.Seconds.ToString(CultureInfo.InvariantCulture)} s");
                    waited += _frameSeconds;
                    yield return true;
                }
                break;
            }
            case "click":
            {
                var at = step.Args.Length == 1 ? Centre(step, step.Args[0]) : step.From;
                input.PointerPixels = ToPixels(at);
                input.PointerDown = false;
                yield return true; // hover frame
                input.PointerDown = true;
                yield return true; // press frame
                input.PointerDown = false;
                yield return true; // release frame
                break;
            }
            case "drag":
            {
                var from = step.Args.Length == 2 ? Centre(step, step.Args[0]) : step.From;
                var to = step.Args.Length == 2 ? Centre(step, step.Args[1]) : step.To;
                input.PointerPixels = ToPixels(from);
                input.PointerDown = false;
                yield return true;
                input.PointerDown = true;
                yield return true;
                for (int i = 1; i <= DragFrames; i++)
                {
                    input.PointerPixels = ToPixels(Vector2.Lerp(from, to, (float)i / DragFrames));
                    yield return true;
                }
                input.PointerDown = false;
                yield return true;
                break;
            }
            case "key":
            {
                var keys = step.Args.Select(Enum.Parse<InputKey>).ToArray();
                foreach (var held in keys) input.SetKeyDown(held, true);
                input.Press(keys[^1]);
                yield return true;
                foreach (var held in keys) input.SetKeyDown(held, false);
                break;
            }
            case "type":
                input.TypedChars.AddRange(step.Args[0]);
                yield return true;
                break;
            case "resize":
            {
                if (ResizeWindow is null) throw new UiScriptError(step.Line, $"line {step.Line}: this host cannot resize its window");
                ResizeWindow(int.Parse(step.Args[0], CultureInfo.InvariantCulture), int.Parse(step.Args[1], CultureInfo.InvariantCulture));
                yield return true; // the new size is read at the next frame's start
                yield return true;
                break;
            }
            case "screenshot":
            {
                if (_screenshots is null) throw new UiScriptError(step.Line, $"line {step.Line}: this host cannot take screenshots");
                string path = Prepare(step.Args[0]);
                if (_screenshots.SaveScreenshot(path)) _context.Log.Info("Script", $"Screenshot saved to {path}");
                // A window writes it while drawing this frame, so the next action waits for the next frame;
                // a run of screenshots is of one frame.
                if (!NextStepIsScreenshot()) yield return true;
                break;
            }
            case "dump-ui":
            {
                string path = Prepare(step.Args[0]);
                var elements = UiQuery.Dump().Select(e => new DumpedElement(
                    e.path, e.type, new DumpedRect(e.canvasRect.x, e.canvasRect.y, e.canvasRect.width, e.canvasRect.height),
                    e.text, e.interactable)).ToList();
                byte[] json = JsonSerializer.SerializeToUtf8Bytes(elements, s_json);
                AtomicFile.Write(path, stream => stream.Write(json));
                _context.Log.Info("Script", $"UI dump of {elements.Count} elements saved to {path}");
                break;
            }
        }
    }

    private bool NextStepIsScreenshot() => _next < _steps.Count && _steps[_next].Action == "screenshot";

    /// <summary>True once the element is on screen at full opacity and, if it is a control, takes input.</summary>
    private static bool IsReady(string path)
    {
        var go = UiQuery.Find(path);
        if (go is null || Opacity(go) < 0.999f) return false;
        return go.GetComponent<Selectable>() is not { } control || control.IsInteractable();
    }

    /// <summary>The product of the canvas-group opacities above an element.</summary>
    private static float Opacity(GameObject go)
    {
        float alpha = 1f;
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true } group) alpha *= group.alpha;
        return alpha;
    }

    private Vector2 Centre(Step step, string path)
    {
        var go = UiQuery.Find(path);
        if (go is null || Opacity(go) <= 0f) throw new UiScriptError(step.Line, $"line {step.Line}: no visible element at '{path}'");
        if (go.transform is not RectTransform rt) throw new UiScriptError(step.Line, $"line {step.Line}: '{path}' is not a UI element");
        return rt.WorldRect.center;
    }

    private Vector2 ToPixels(Vector2 canvas) => CanvasViewport.Reference(_context.Screen.width, _context.Screen.height).CanvasToPixels(canvas);

    private static string Prepare(string file)
    {
        string path = Path.GetFullPath(file); // relative to the current directory
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return path;
    }

    /// <summary>An element path names objects from the root, one name between each pair of slashes.</summary>
    private static void CheckElementPath(string path, Func<string, UiScriptError> bad)
    {
        if (path.Split('/').Any(part => part.Length == 0)) throw bad($"'{path}' is not an element path (a name is missing between slashes)");
    }

    /// <summary>Why a file name in a script cannot be a path (a NUL character, say), or null.</summary>
    private static string? OutputPathProblem(string file)
    {
        if (file.Contains('\0')) return "the file name holds a NUL character";
        try
        {
            Path.GetFullPath(file);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{file}' is not a usable file name: {e.Message}";
        }
    }

    private static bool TryNumber(string s, out float value) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private void Finish()
    {
        IsFinished = true;
        ExitCode = 0;
        _context.Log.Info("Script", $"Script finished: {_played + _steps.Count} actions");
    }

    private void Fail(int line, string message, int exitCode = ErrorExitCode)
    {
        IsFinished = true;
        ExitCode = exitCode;
        message = message.Replace("\0", "\\0", StringComparison.Ordinal); // one readable line, even for a NUL in the script
        Error = message;
        _current = null;
        _context.Log.Error("Script", line > 0 && !message.StartsWith("line ", StringComparison.Ordinal) ? $"line {line}: {message}" : message);
    }

    private readonly record struct Step(int Line, string Action, string[] Args, float Seconds, Vector2 From, Vector2 To);

    private sealed record DumpedRect(float x, float y, float width, float height);

    private sealed record DumpedElement(string path, string type, DumpedRect rect, string? text, bool? interactable);
}
