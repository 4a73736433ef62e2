/*
 * Types, pastes and presses keys into an InputField through the host's input calls and compares
 * the resulting text, focus and events. Fixture builds a canvas, the field with its label, and a
 * second image to press outside the field; each test makes its own. A test has to tap the field
 * before it types, since text reaches it only while it has focus.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly InputField Field;
        public readonly List<string> Events = [];
        /// <summary>
        /// Lies in the field's box, 100..900 × 100..200.
        /// </summary>
        public static readonly Vector2 Inside = new(150, 150);

        /// <summary>
        /// A limit of 0 means no limit. The text is set before the listeners are added, and Events
        /// gathers submit and end events in the order they are raised.
        /// </summary>
        public Fixture(string start = "", int limit = 0)
        {
            var canvas = Ui.Canvas();
            var box = Ui.Image(canvas.transform, "Name", 100, 100, 800, 100);
            var label = Ui.Label(box.transform, "Text", "", 780, 90);
            Field = box.gameObject.AddComponent<InputField>();
            Field.textComponent = label;
            Field.characterLimit = limit;
            Field.text = start;
            Field.onSubmit.AddListener(t => Events.Add($"submit:{t}"));
            Field.onEndEdit.AddListener(t => Events.Add($"end:{t}"));
            Ui.Image(canvas.transform, "Elsewhere", 100, 1000, 200, 200);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("", 0, "type:hello", "hello")]
    [InlineData("hello", 0, "key:Backspace key:Backspace", "hel")]
    [InlineData("hello", 0, "key:Home key:Delete", "ello")]
    [InlineData("hello", 0, "key:Left key:Left key:Backspace", "helo")]
    [InlineData("hello world", 0, "shift:Left shift:Left shift:Left shift:Left shift:Left type:there", "hello there")] // typing replaces the selection
    [InlineData("hello", 0, "ctrl:A type:x", "x")]
    [InlineData("hello", 0, "shift:Home key:Right type:!", "hello!")] // Right collapses a selection to its end
    [InlineData("ab", 0, "key:Home paste:XY", "XYab")]
    [InlineData("abc", 5, "type:defgh", "abcde")] // the limit cuts typing
    [InlineData("abcde", 5, "ctrl:A paste:0123456789", "01234")] // a paste over a selection is cut at the limit
    // Text elements: an emoji, a letter with its accents, a flag or a family is one character to every key.
    [InlineData("a😀b", 0, "key:Left key:Backspace", "ab")]
    [InlineData("a😀b", 0, "key:Home key:Right key:Delete", "ab")]
    [InlineData("ae\u0301\u0323x", 0, "key:Left key:Backspace", "ax")] // e with two combining marks
    [InlineData("🇫🇷🇩🇪", 0, "key:Backspace", "🇫🇷")]
    [InlineData("hi👨‍👩‍👧", 0, "key:Backspace", "hi")]
    [InlineData("😀", 0, "key:Left type:x", "x😀")]
    [InlineData("", 3, "type:😀😀😀😀", "😀😀😀")] // the limit counts emoji, not their UTF-16 halves
    [InlineData("ab", 3, "type:🇫🇷🇩🇪", "ab🇫🇷")]
    [InlineData("abc", 3, "type:\u0301", "abc\u0301")] // a mark that joins the last letter costs nothing
    public void Editing_keys_change_the_text(string start, int limit, string script, string expected)
    {
        using var f = new Fixture(start, limit);
        f.Host.Tap(Fixture.Inside + new Vector2(700, 0)); // right of the text: caret at the end
        Assert.True(f.Field.isFocused);

        // Each step is verb:argument and steps are split at spaces, so an argument can't hold a
        // space itself; text with one has to come in through start.
        foreach (var step in script.Split(' '))
        {
            // Cuts at the first colon, so later colons would stay in the argument.
            var (verb, arg) = (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]);
            switch (verb)
            {
                case "type": f.Host.TypeText(arg); break;
                case "paste": f.Host.Paste(arg); break;
                case "key": f.Host.PressKey(Enum.Parse<InputKey>(arg)); break;
                case "shift": f.Host.PressKey(Enum.Parse<InputKey>(arg), InputKey.Shift); break;
                case "ctrl": f.Host.PressKey(Enum.Parse<InputKey>(arg), InputKey.Control); break;
            }
        }

        Assert.Equal(expected, f.Field.text);
        // The label must follow the field, or the screen would show stale text.
        Assert.Equal(expected, f.Field.textComponent!.text);
    }

    [Fact]
    public void Half_a_surrogate_pair_typed_alone_becomes_a_whole_replacement_character()
    {
        using var f = new Fixture();
        f.Host.Tap(Fixture.Inside);
        // 0xD83D is only the first half of a pair. It has to count as one character: the first
        // Backspace takes b, the second takes what stands for the half, and a is left. Had the
        // half been dropped, the second Backspace would have taken a too.
        f.Host.TypeText("a" + (char)0xD83D);
        f.Host.TypeText("b");
        f.Host.PressKey(InputKey.Backspace);
        f.Host.PressKey(InputKey.Backspace);

        Assert.Equal("a", f.Field.text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_once()
    {
        using var f = new Fixture();
        f.Host.Tap(Fixture.Inside);
        f.Host.TypeText("Beat 1");
        f.Host.PressKey(InputKey.Enter);
        f.Host.TypeText("ignored");

        // Submit comes before end, and the loss of focus through Enter raises no second end. The
        // text typed afterwards finds no focused field.
        Assert.Equal(["submit:Beat 1", "end:Beat 1"], f.Events);
        Assert.False(f.Field.isFocused);
        Assert.Equal("Beat 1", f.Field.text);
    }

    [Fact]
    public void A_press_elsewhere_blurs_and_typing_without_focus_does_nothing()
    {
        using var f = new Fixture("a");
        f.Host.TypeText("x");
        Assert.Equal("a", f.Field.text);

        f.Host.Tap(Fixture.Inside);
        // The middle of Elsewhere. Losing focus this way raises end without submit.
        f.Host.Tap(new Vector2(200, 1100));
        f.Host.TypeText("y");

        Assert.False(f.Field.isFocused);
        Assert.Equal(["end:a"], f.Events);
        Assert.Equal("a", f.Field.text);
    }

    [Fact]
    public void Caret_blinks_on_unscaled_time_while_paused()
    {
        using var f = new Fixture();
        f.Host.Tap(Fixture.Inside);
        f.Host.Time.timeScale = 0f;
        var seen = new HashSet<bool>();
        // Both caret states must turn up within 90 frames; a caret on scaled time would stay in
        // one state at timeScale 0.
        for (int i = 0; i < 90; i++)
        {
            f.Host.Step();
            seen.Add(f.Field.CaretVisible);
        }
        Assert.Equal(2, seen.Count);
    }
}
