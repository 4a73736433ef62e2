/*
 * Drives a TorviButton with simulated pointer input and checks its press animation, its events and
 * its idle loop over time. Make builds a button with one animated channel and counts its events in
 * a Fixture; the tests then step the host to chosen moments and read scale, colour, position and
 * counts. The order under test is down and up, then the animation out and back, then onClick.
 * Times are counted in frames of 1/60 s, and pointer calls use up frames as well.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Runtime;

public sealed class TorviButtonTests
{
    private static readonly Vector2 At = new(540f, 960f);

    private sealed class Fixture
    {
        public required TorviButton Button;
        public int Clicks, Downs, Ups;
    }

    /// <summary>A 300-unit button in the middle of a canvas, pressing with only a 0.2 s scale to 0.9; its image is on a child when <paramref name="ownImage"/> is false.</summary>
    private static Fixture Make(bool ownImage = true)
    {
        var rt = TestUi.Rect(TestUi.Canvas().transform, "Btn", At, new Vector2(300f, 300f));
        // The child is centred at (150, 150) in a 300-unit parent, so it covers the button exactly
        // and a tap at the centre hits the same spot in both layouts.
        if (ownImage) rt.gameObject.AddComponent<Image>();
        else TestUi.Rect(rt, "Art", new Vector2(150f, 150f), new Vector2(300f, 300f)).gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<TorviButton>();
        // Both arrays are indexed by the TypeAnimation value: the status entry switches the
        // channel on and the info entry holds its tween.
        button.animatedButtonStatus[(int)TypeAnimation.Scale] = true;
        button.animatedButtonInfo[(int)TypeAnimation.Scale] = new TweenInfo { duration = 0.2f, endValueV2 = new Vector2(0.9f, 0.9f) };
        var f = new Fixture { Button = button };
        button.onClick.AddListener(() => f.Clicks++);
        button.onDown.AddListener(() => f.Downs++);
        button.onUp.AddListener(() => f.Ups++);
        return f;
    }

    [Fact]
    public void A_click_shrinks_returns_and_only_then_raises_onClick()
    {
        using var host = new HeadlessHost();
        var f = Make();
        host.Step();

        host.Tap(At); // the click lands on the second frame of the tap
        // The 0.2 s covers both legs, about 0.1 s down to 0.9 and 0.1 s back, so this is the
        // turning point, 0.15 s is on the way back and 0.25 s is past the end.
        host.StepSeconds(0.1);
        Assert.Equal(0.9f, f.Button.transform.localScale.X, 2);
        Assert.Equal(0, f.Clicks);
        host.StepSeconds(0.05);
        Assert.InRange(f.Button.transform.localScale.X, 0.905f, 0.995f);
        Assert.Equal(0, f.Clicks);
        host.StepSeconds(0.1);
        Assert.Equal(1, f.Clicks);
        Assert.Equal(1f, f.Button.transform.localScale.X, 3);
        Assert.Equal((1, 1), (f.Downs, f.Ups));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Quick_second_clicks_count_only_with_multipleClick(bool multipleClick, int clicks)
    {
        using var host = new HeadlessHost();
        var f = Make();
        f.Button.multipleClick = multipleClick;
        host.Step();

        host.Tap(At);
        host.StepSeconds(0.05);
        // This tap falls inside the 0.2 s animation of the first one, which is what makes it a
        // quick second click.
        host.Tap(At);
        host.StepSeconds(1);

        Assert.Equal(clicks, f.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_but_reports_down_and_up()
    {
        using var host = new HeadlessHost();
        var f = Make();
        f.Button.interactable = false;
        host.Step();

        host.PointerDown(At);
        Assert.True(f.Button.IsPressing);
        host.PointerUp(At);
        Assert.False(f.Button.IsPressing);
        host.StepSeconds(1);

        Assert.Equal((0, 1, 1), (f.Clicks, f.Downs, f.Ups));
        // An ignored click must not start the press animation either.
        Assert.Equal(Vector3.One, f.Button.transform.localScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no image on the button's own object: the colour channel does nothing
    public void The_colour_channel_tints_the_own_image_and_restores_it(bool ownImage)
    {
        using var host = new HeadlessHost();
        var f = Make(ownImage);
        var b = f.Button;
        b.animatedButtonStatus[(int)TypeAnimation.Color] = true;
        b.animatedButtonInfo[(int)TypeAnimation.Color] = new TweenInfo { duration = 0.2f, endValueC = Color.Red };
        var image = b.GetComponentInChildren<Image>()!;
        host.Step();

        host.Tap(At);
        host.StepSeconds(0.1);
        // Halfway through the 0.2 s the tint is at its full value; an image on a child keeps its
        // white.
        Assert.Equal(ownImage ? Color.Red : Color.White, image.color);
        host.StepSeconds(0.15);
        Assert.Equal(Color.White, image.color);
        // The click is still raised when the colour channel has no image to work on.
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void The_idle_loop_pauses_during_a_click_and_resumes_where_it_paused()
    {
        using var host = new HeadlessHost();
        var f = Make();
        var b = f.Button;
        b.loopButtonStatus[(int)TypeAnimation.Move] = true;
        // The 2 s cover the way there and back, so the button moves 100 units in 1 s, or 100/60
        // per frame.
        b.loopButtonInfo[(int)TypeAnimation.Move] = new TweenInfo { duration = 2f, endValueV2 = new Vector2(0f, 100f), ease = Loopfolk.Engine.Tweening.Ease.Linear };
        host.Step();
        float restY = b.transform.localPosition.Y;

        host.StepSeconds(0.3);
        host.PointerDown(At);
        host.PointerUp(At); // the click pauses the loop in this frame's input step
        float pausedY = b.transform.localPosition.Y;
        // At 100 units per second, 0.3 s gives about 30 units, and the pointer frames add a
        // little; the range leaves room for that.
        Assert.InRange(pausedY - restY, 25f, 40f);
        host.StepSeconds(0.15);
        // Compared without tolerance, since a paused loop must not move at all; 0.15 s is still
        // within the click animation.
        Assert.Equal(pausedY, b.transform.localPosition.Y);
        Assert.Equal(0, f.Clicks);

        // NaN cannot match pausedY, so the later check also fails if the listener never runs.
        float atClick = float.NaN;
        b.onClick.AddListener(() => atClick = b.transform.localPosition.Y);
        host.StepSeconds(0.1);
        Assert.Equal(1, f.Clicks);
        Assert.Equal(pausedY, atClick); // still where it paused when the click is raised
        float before = b.transform.localPosition.Y;
        host.Step();
        Assert.Equal(100f / 60f, b.transform.localPosition.Y - before, 2); // then moves on at its speed, no jump
        // Long enough to pass a turning point: a loop that kept going one way would leave the 0 to
        // 100 range.
        host.StepSeconds(2);
        Assert.InRange(b.transform.localPosition.Y - restY, 0f, 100f); // still looping, yoyo within its range
    }

    [Fact]
    public void Destroying_the_button_drops_its_listeners()
    {
        using var host = new HeadlessHost();
        var f = Make();
        host.Step();
        EngineObject.Destroy(f.Button.gameObject);
        host.Step();
        // Make added one listener to each event. Counts cannot be negative, so a sum of 0 means
        // that all three are empty.
        Assert.Equal(0, f.Button.onClick.ListenerCount + f.Button.onDown.ListenerCount + f.Button.onUp.ListenerCount);
    }
}
