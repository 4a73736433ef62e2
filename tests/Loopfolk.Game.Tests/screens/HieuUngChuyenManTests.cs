/*
 * Checks the entrance and exit effects of HieuUngChuyenMan: the move with or without bounce, the
 * fade, the scale and the completion callback. Make builds a heading with every effect off, and
 * each test switches on what it needs, runs one frame, then calls Show or Hide and samples the
 * state at fractions of the effect's time. With T = 1 s for moves and 0.4 s for scaling, the
 * expected values can be worked out by hand.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Tests.Runtime;

namespace Loopfolk.Game.Tests.Screens;

public sealed class HieuUngChuyenManTests
{
    /// <summary>
    /// The two points differ only in x, so a plain move is horizontal, while the overshoot, On ×
    /// 1.1 = (110, 220), also shifts the height.
    /// </summary>
    private static readonly Vector2 On = new(100f, 200f);
    private static readonly Vector2 Off = new(-1000f, 200f);

    /// <summary>A heading with an image and a text, moving over T = 1 s; nothing switched on.</summary>
    private static HieuUngChuyenMan Make()
    {
        var rt = TestUi.Rect(TestUi.Canvas().transform, "Heading", On, new Vector2(400f, 100f));
        var image = rt.gameObject.AddComponent<Image>();
        var text = TestUi.Rect(rt, "Label", new Vector2(200f, 50f), new Vector2(400f, 100f)).gameObject.AddComponent<Text>();
        var effect = rt.gameObject.AddComponent<HieuUngChuyenMan>();
        effect.offScreenPosition = Off;
        effect.onScreenPosition = On;
        effect.TimeToPerformEffects = 1f;
        effect.TimeToPerformEffectsScale = 0.4f;
        effect.targetImage = image;
        effect._txtColor = text;
        return effect;
    }

    private static Vector2 Pos(HieuUngChuyenMan e) => ((RectTransform)e.transform).anchoredPosition;

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void The_completion_runs_once_per_effect_that_plays(bool move, bool scale, int expected)
    {
        using var host = new HeadlessHost();
        var e = Make();
        e.isMoving = move;
        e.isScale = scale;
        // Bounce is on in all four cases, which shows that its two-legged move still completes
        // once, and that bounce alone, with no move or scale, completes nothing.
        e.IsNhun = true;
        host.Step();
        int shows = 0, hides = 0;

        e.Show(() => shows++);
        host.StepSeconds(2);
        e.Hide(() => hides++);
        host.StepSeconds(2);

        // With move and scale both on the callback runs twice, so a caller must not take one call
        // to mean that everything has ended.
        Assert.Equal((expected, expected), (shows, hides));
    }

    [Fact]
    public void A_bounced_entrance_overshoots_at_the_share_of_time_and_settles()
    {
        using var host = new HeadlessHost();
        var e = Make();
        e.isMoving = e.IsNhun = true;
        e.ParameterNhun = 1.1f;
        e.PercentTimeForNhun = 0.5f;
        host.Step();

        e.Show();
        Assert.Equal(Off, Pos(e));
        // Half of the time goes to reaching the overshoot, since the share is 0.5; the other half
        // brings the heading back to On.
        host.StepSeconds(0.5);
        Assert.True(Vector2.Distance(On * 1.1f, Pos(e)) < 0.5f, $"at {Pos(e)}");
        host.StepSeconds(0.5);
        Assert.True(Vector2.Distance(On, Pos(e)) < 0.01f);

        e.Hide(); // back through the overshoot point over T × (1 − P), then off screen
        host.StepSeconds(0.5);
        Assert.True(Vector2.Distance(On * 1.1f, Pos(e)) < 0.5f);
        host.StepSeconds(0.5);
        Assert.True(Vector2.Distance(Off, Pos(e)) < 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fade_covers_the_image_always_and_the_text_only_without_bounce(bool bounce)
    {
        using var host = new HeadlessHost();
        var e = Make();
        e.isMoving = e.isFaded = true;
        e.IsNhun = bounce;
        host.Step();
        int done = 0;

        e.Show(() => done++);
        Assert.Equal(0f, e.targetImage!.color.a);
        // With bounce the text is left out of the fade and keeps its full alpha from the start.
        Assert.Equal(bounce ? 1f : 0f, e._txtColor!.color.a);
        host.StepSeconds(0.5);
        // Linear: halfway without bounce; with bounce it starts with the second leg, at T × P.
        Assert.Equal(bounce ? 0f : 0.5f, e.targetImage.color.a, 2);
        Assert.Equal(bounce ? 1f : 0.5f, e._txtColor.color.a, 2);
        host.StepSeconds(0.5);
        Assert.Equal(bounce ? 0.5f : 1f, e.targetImage.color.a, 2);
        Assert.Equal(1f, e._txtColor.color.a, 2);
        // At 1 s the plain fade is over. The bounced one began at 0.5 s and is half done, so its
        // completion has to wait until 1.5 s.
        Assert.Equal(bounce ? 0 : 1, done);
        host.StepSeconds(0.5);
        Assert.Equal(1f, e.targetImage.color.a);
        Assert.Equal(1, done); // with bounce the sequence ends T × P + T after the start
    }

    [Fact]
    public void The_default_scale_overshoots_by_a_fifth_in_half_the_time_and_ignores_the_time_scale()
    {
        using var host = new HeadlessHost();
        var e = Make();
        e.isScale = true;
        host.Step();
        // Game time is stopped before Show, so the scale can only change if it runs on unscaled
        // time.
        host.Time.timeScale = 0f;

        e.Show();
        Assert.Equal(Vector3.Zero, e.transform.localScale);
        host.StepSeconds(0.2);
        // 0.2 s is half of the 0.4 s set in Make: the scale peaks at 1.2 there and uses the other
        // half to settle at 1.
        Assert.Equal(1.2f, e.transform.localScale.X, 3);
        host.StepSeconds(0.2);
        Assert.Equal(1f, e.transform.localScale.X, 3);

        // Hiding does not shrink at once: it grows from 1 to 1.2 first, then drops to 0.
        e.Hide();
        host.StepSeconds(0.2);
        Assert.Equal(1.2f, e.transform.localScale.X, 3);
        host.StepSeconds(0.2);
        Assert.Equal(0f, e.transform.localScale.X, 3);
    }
}
