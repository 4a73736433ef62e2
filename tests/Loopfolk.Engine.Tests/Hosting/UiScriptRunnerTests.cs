/*
 * Plays short UI scripts against a headless host and checks the exit code, the log and what the
 * script did to the UI. Most tests build a scene, step the host once, then call Run, which saves
 * the script in a temporary folder and plays it to its end. Two tests feed the script through a
 * named pipe from a second thread instead, so that lines can arrive while the host is already
 * running. The private behaviours at the end record key presses or change the scene at set times.
 */
using System.Numerics;
using System.Text.Json;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Tests.UI;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Tests.Hosting;

public sealed class UiScriptRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder of its own, made in
    /// the constructor and deleted with its contents in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "loopfolk-script-" + Guid.NewGuid().ToString("N"));

    public UiScriptRunnerTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Saves the script under a fixed name, replacing an earlier one, and returns the exit code of
    /// the run: 0 when every line played, 3 when a line was refused.
    /// </summary>
    private int Run(HeadlessHost host, string script)
    {
        string path = Path.Combine(_folder, "test.ui");
        File.WriteAllText(path, script);
        return host.RunScript(path, maxSeconds: 30);
    }

    /// <summary>
    /// Single also fails when the script logged more than one error, so a bad line must be reported
    /// exactly once.
    /// </summary>
    private static string ScriptError(HeadlessHost host)
        => Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Area == "Script").Message;

    /// <summary>A canvas with a panel holding a button "Panel/BtnOk" (counting clicks), a label and an input field.</summary>
    private static (Button Button, InputField Field) Scene()
    {
        var canvas = Ui.Canvas();
        var panel = Ui.Rect(canvas.transform, "Panel", 0, 0, 1080, 1920);
        // The dump test reads this rectangle back and the screenshot test takes its pixel from it,
        // so moving or resizing the button means changing both.
        var button = Ui.Button(panel, "BtnOk", 100, 1500, 400, 160);
        Ui.Label(button.transform, "Label", "OK", 400, 160);
        var fieldRect = Ui.Rect(panel, "Name", 100, 1000, 800, 120);
        fieldRect.gameObject.AddComponent<Image>();
        var text = Ui.Label(fieldRect, "Text", "", 800, 120);
        var field = fieldRect.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        return (button, field);
    }

    /// <summary>
    /// Each row pairs a faulty line with a fragment of the message it must log. Some lines are
    /// malformed; others are well formed but name an element that is not there, which shows only
    /// when the line is played.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown action")]
    [InlineData("wait soon", "wait takes")]
    [InlineData("wait -1", "wait takes")]
    [InlineData("key hyperspace", "unknown key")]
    [InlineData("key 3", "unknown key")]
    [InlineData("key shift+", "unknown key")]
    [InlineData("key shift+7", "unknown key")]
    [InlineData("drag 1 2 3", "drag takes")]
    [InlineData("click", "click takes")]
    [InlineData("click Panel/Nowhere", "no visible element at 'Panel/Nowhere'")]
    [InlineData("drag Panel/BtnOk Panel/Nowhere", "no visible element")]
    [InlineData("wait-for", "wait-for takes")]
    [InlineData("wait-for Panel/BtnOk 0", "wait-for takes")]
    [InlineData("wait-for Panel/Nowhere 0.5", "'Panel/Nowhere' was not shown within 0.5 s")]
    public void A_bad_line_stops_the_script_with_exit_code_3_and_its_line_number(string bad, string why)
    {
        using var host = new HeadlessHost();
        var (button, _) = Scene();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        // The comment and the blank line count too, which makes the bad line number 3. The click
        // after it would raise the counter if the script went on.
        int code = Run(host, $"# a comment\n\n{bad}\nclick Panel/BtnOk\n");

        Assert.Equal(3, code);
        string message = ScriptError(host);
        Assert.StartsWith("line 3:", message);
        Assert.Contains(why, message);
        Assert.Equal(0, clicks); // nothing after the bad line runs
    }

    [Fact]
    public void Wait_for_holds_the_script_until_the_element_is_fully_shown_and_takes_input()
    {
        using var host = new HeadlessHost();
        var (button, _) = Scene();
        // The group sits on the panel, the button's parent, so the button is hidden through its
        // ancestor and not by a setting of its own.
        var group = button.transform.parent!.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        button.interactable = false;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The panel fades in at 1 s; the button takes input from 2 s.
        host.Spawn<TaskProbeHost>().Run(() => group.alpha = 1f, 1f, () => button.interactable = true, 2f);
        host.Step();

        // Between 1 s and 2 s the button is visible but refuses input. A wait that looked only at
        // visibility would click in that gap and leave the counter at 0.
        int code = Run(host, "wait-for Panel/BtnOk 5\nclick Panel/BtnOk\n");

        Assert.Equal(0, code);
        Assert.Equal(1, clicks);
        // The lower bound shows that the wait lasted until the second change; the 0.3 s above it
        // leaves room for noticing the change and playing the click.
        Assert.InRange(host.Time.realtimeSinceStartupAsDouble, 2.0, 2.3);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)] // a graphic drawn over the button takes the pointer, as it would for a mouse
    public void A_click_goes_through_pointer_routing_to_the_button(bool covered, int expected)
    {
        using var host = new HeadlessHost();
        var (button, _) = Scene();
        // The button's grandparent is the canvas, so the cover becomes a later sibling of the
        // panel and is drawn over everything in it.
        if (covered) Ui.Image(button.transform.parent!.parent!, "Cover", 0, 0, 1080, 1920);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        // The exit code is 0 in both rows: a covered button can still be found by its path, so
        // only the click count tells whether the pointer reached it.
        Assert.Equal(0, Run(host, "click Panel/BtnOk\nwait 0.1\n"));
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_click_at_canvas_coordinates_presses_whatever_is_there_and_an_empty_spot_is_no_error()
    {
        using var host = new HeadlessHost();
        var (button, _) = Scene();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        var centre = ((RectTransform)button.transform).WorldRect.center;

        // Invariant formatting writes a decimal point whatever the culture of the machine, so the
        // script text is the same everywhere.
        string at = FormattableString.Invariant($"{centre.X} {centre.Y}");
        // The second click, at (1070, 10), lies in the bottom-right corner, away from the button;
        // it must neither fail the script nor add to the count.
        Assert.Equal(0, Run(host, $"click {at}\nclick 1070 10\nwait 0.1\n"));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_script_from_a_named_pipe_plays_each_line_as_it_comes_while_the_virtual_clock_waits_for_it()
    {
        using var host = new HeadlessHost();
        var (button, _) = Scene();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        string pipe = Path.Combine(_folder, "script.fifo");
        Assert.Equal(0, MakeFifo(pipe, 0b110_000_000));
        string dump = Path.Combine(_folder, "dump.json");
        int frames = 0;
        // The host's thread raises this counter while the driver thread reads it, hence the
        // interlocked increment here and the volatile reads there.
        host.AddBeforeFrame(_ => Interlocked.Increment(ref frames));
        int clicksSeenByDriver = -1;
        // Opening a named pipe blocks until its other end is opened as well, so the writer needs a
        // thread of its own while RunScript reads on this one.
        var driver = new Thread(() =>
        {
            // A driver that reads what the game shows before it chooses its next line.
            using var writer = new StreamWriter(pipe) { AutoFlush = true };
            writer.WriteLine("click Panel/BtnOk");
            writer.WriteLine($"dump-ui {dump}");
            // The dump can appear only after the runner has played two lines with the pipe still
            // open, which proves that it does not read to the end before it starts.
            SpinWait.SpinUntil(() => File.Exists(dump), TimeSpan.FromSeconds(20));
            int at = Volatile.Read(ref frames);
            SpinWait.SpinUntil(() => Volatile.Read(ref frames) >= at + 100, TimeSpan.FromSeconds(20)); // frames in which no line comes
            clicksSeenByDriver = Volatile.Read(ref clicks);
            // The second click depends on the content of the dump, so the final count of 2 also
            // shows that the driver could read the button's path from it.
            if (File.ReadAllText(dump).Contains("Panel/BtnOk", StringComparison.Ordinal)) writer.WriteLine("click Panel/BtnOk");
        });
        driver.Start();

        int code = host.RunScript(pipe, maxSeconds: 30);
        // The join makes the driver's last writes visible before they are asserted, and its limit
        // turns a stuck driver into a failure instead of a hang.
        Assert.True(driver.Join(TimeSpan.FromSeconds(30)));

        Assert.Equal(0, code);
        Assert.Equal(1, clicksSeenByDriver); // the first click was played before the driver wrote the second
        Assert.Equal(2, clicks);
        Assert.True(host.Log.Contains(LogLevel.Info, "Script finished: 3 actions"));
        Assert.True(frames > 100);
        Assert.InRange(host.Time.realtimeSinceStartupAsDouble, 0.0, 0.5); // six frames of clicks; those of waiting take no time
    }

    [Fact]
    public void A_bad_line_that_comes_through_a_pipe_stops_the_script_with_exit_code_3_after_the_lines_before_it()
    {
        using var host = new HeadlessHost();
        var (button, _) = Scene();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        string pipe = Path.Combine(_folder, "bad.fifo");
        Assert.Equal(0, MakeFifo(pipe, 0b110_000_000));
        var driver = new Thread(() => File.WriteAllText(pipe, "click Panel/BtnOk\n\njump 3\nclick Panel/BtnOk\n"));
        driver.Start();

        int code = host.RunScript(pipe, maxSeconds: 30);
        Assert.True(driver.Join(TimeSpan.FromSeconds(30)));

        Assert.Equal(3, code);
        Assert.StartsWith("line 3:", ScriptError(host));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Creates a named pipe through the C library, so the pipe tests need a Unix-like system. It
    /// returns 0 on success; the mode the callers pass, 0b110_000_000, is octal 600, read and write
    /// for the owner only.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    [Fact]
    public void Drags_by_path_and_by_coordinates_go_from_press_through_moves_to_release()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var list = Ui.Image(canvas.transform, "List", 0, 0, 1080, 1920).gameObject.AddComponent<DragProbe>();
        // Target spans 800..900 by 100..200, so a drag that names it ends at its centre, the (850,
        // 150) asserted at the end.
        Ui.Rect(canvas.transform, "Target", 800, 100, 100, 100);
        host.Step();

        Assert.Equal(0, Run(host, "drag 100 1800 100 300\ndrag List Target\n"));

        // The filter drops whatever else the probe notes, so the first four entries are the first
        // drag in order; the release is reported before the end of the drag.
        Assert.Equal(["List.Down", "List.BeginDrag", "List.Up", "List.EndDrag"], list.Journal.Where(j => j is "List.Down" or "List.BeginDrag" or "List.Up" or "List.EndDrag").Take(4));
        Assert.Equal(2, list.Journal.Count(j => j == "List.EndDrag"));
        Assert.Equal(new Vector2(850f, 150f), EventSystem.current!.pointer.position); // released over the second target
    }

    [Fact]
    public void Typed_text_and_keys_reach_the_focused_field()
    {
        using var host = new HeadlessHost();
        var (_, field) = Scene();
        string? submitted = null;
        field.onSubmit.AddListener(t => submitted = t);
        host.Step();

        // The click gives the field focus, without which the text would have nowhere to go. The
        // text runs to the end of its line, space included, and the upper-case KEY shows that
        // action names ignore case.
        Assert.Equal(0, Run(host, "click Panel/Name\ntype Hello world\nKEY Enter\n"));
        Assert.Equal("Hello world", submitted);
    }

    [Fact]
    public void Dump_ui_writes_every_visible_element_as_json()
    {
        using var host = new HeadlessHost();
        var (button, _) = Scene();
        button.interactable = false;
        // An inactive element beside the button; it must be missing from the dump, which lists
        // visible elements only.
        Ui.Image(button.transform.parent!, "Gone", 0, 0, 10, 10).gameObject.SetActive(false);
        host.Step();

        // The folder "out" does not exist yet, so the dump has to create it before writing.
        Assert.Equal(0, Run(host, $"dump-ui {Path.Combine(_folder, "out", "ui.json")}\n"));

        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, "out", "ui.json")));
        var items = json.RootElement.EnumerateArray().ToList();
        // Paths in the dump start at the canvas, while the scripts above reach the same button
        // with the shorter "Panel/BtnOk".
        var btn = Assert.Single(items, i => i.GetProperty("path").GetString() == "Canvas/Panel/BtnOk");
        Assert.Equal("Button", btn.GetProperty("type").GetString());
        Assert.False(btn.GetProperty("interactable").GetBoolean());
        var rect = btn.GetProperty("rect");
        Assert.Equal((100f, 1500f, 400f, 160f), (rect.GetProperty("x").GetSingle(), rect.GetProperty("y").GetSingle(), rect.GetProperty("width").GetSingle(), rect.GetProperty("height").GetSingle()));
        var label = Assert.Single(items, i => i.GetProperty("path").GetString() == "Canvas/Panel/BtnOk/Label");
        Assert.Equal("OK", label.GetProperty("text").GetString());
        Assert.DoesNotContain(items, i => i.GetProperty("path").GetString()!.EndsWith("Gone"));
    }

    [Fact]
    public void A_screenshot_is_a_png_of_the_screen_size_showing_the_ui()
    {
        using var host = new HeadlessHost();
        var (button, _) = Scene();
        button.GetComponent<Image>()!.color = Color.Red;
        host.Step();
        // A relative path checks that the script resolves it against the current directory; the
        // picture is then loaded by its full path.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(_folder, "shot.png"));

        Assert.Equal(0, Run(host, $"wait 0.05\nscreenshot {relative}\n"));

        var png = TextureIO.LoadPng(Path.Combine(_folder, "shot.png"));
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Near the button's bottom-right corner, clear of its label: canvas (480, 1520) → pixel (240, 200).
        int at = (200 * 540 + 240) * 4;
        // With four bytes a pixel and rows counted from the top, the index is 432,960; red, green
        // and blue follow one another from there.
        Assert.Equal((255, 0, 0), (png.Pixels[at], png.Pixels[at + 1], png.Pixels[at + 2]));
    }

    [Fact]
    public void A_key_joined_to_others_with_plus_is_pressed_while_they_are_held()
    {
        using var host = new HeadlessHost();
        var probe = host.Spawn<KeyProbe>();
        host.Step();

        // The second line presses the same key alone, which shows that Shift was released again
        // after the first.
        Assert.Equal(0, Run(host, "key shift+digit2\nkey digit2\n"));

        Assert.Equal(["Digit2 with Shift", "Digit2"], probe.Seen);
    }

    /// <summary>Notes each frame's press of the 2 key and whether Shift was held for it.</summary>
    private sealed class KeyProbe : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            var input = gameObject.Context.Input;
            // WentDown picks out the frame of the press, so a key held over several frames is
            // noted once.
            if (input.WentDown(InputKey.Digit2)) Seen.Add(input.IsDown(InputKey.Shift) ? "Digit2 with Shift" : "Digit2");
        }
    }

    /// <summary>Runs two actions at two moments of game time.</summary>
    private sealed class TaskProbeHost : Behaviour
    {
        /// <summary>
        /// Both tasks start at once, so both delays count from this call: 1 s and 2 s mean one
        /// second apart, not three seconds in all.
        /// </summary>
        public void Run(Action first, float firstSeconds, Action second, float secondSeconds)
        {
            StartTask(At(first, firstSeconds));
            StartTask(At(second, secondSeconds));
        }

        /// <summary>
        /// The action runs when the iterator is resumed after its wait, so nothing happens during
        /// the call to Run itself.
        /// </summary>
        private static System.Collections.IEnumerator At(Action action, float seconds)
        {
            yield return new Loopfolk.Engine.Tasks.WaitForSeconds(seconds);
            action();
        }
    }
}
