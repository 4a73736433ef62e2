/*
 * Checks two decorations built in code on a headless host: a button that shrinks while held, and a
 * marquee of light bulbs. The button test drives the pointer and steps time past the effect before
 * reading the scale. The marquee test reads positions and bulb states straight after building,
 * with no step in between.
 */
using System.Numerics;
using Loopfolk.Content.Effects;
using Loopfolk.Content.Panels;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;

namespace Loopfolk.Game.Tests.Content;

public sealed class DecorTests
{
    [Fact]
    public void A_pill_button_with_press_scale_shrinks_while_held_and_still_clicks()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // The presses below aim at the button's centre: 340 + 400 / 2 = 540 and 800 + 140 / 2 =
        // 870.
        var button = UiKit.PillButton(new SpriteFactory(512), canvas.transform, "BtnPlay", "Play", 340, 800, 400, 140, UiKit.Orange);
        Decor.PressScale(button, scaleDownFactor: 0.9f, seconds: 0.1f);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        host.PointerDown(new Vector2(540, 870));
        // Twice the effect's 0.1 seconds, so the scale has settled at its end value and can be
        // compared exactly.
        host.StepSeconds(0.2);
        Assert.Equal(new Vector3(0.9f), button.transform.localScale); // the effect's scale, not the button's own 0.95
        host.PointerUp(new Vector2(540, 870));
        host.StepSeconds(0.2);

        Assert.Equal(Vector3.One, button.transform.localScale);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_marquee_rings_its_rectangle_with_twinkling_bulbs_over_a_running_bottom_row()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var area = new Rect(100, 600, 600, 240);

        var marquee = Decor.BulbMarquee(new SpriteFactory(512), canvas.transform, area, bulbSize: 30f);

        // Widened by a hundredth on each side so that float rounding at the edge does not count as
        // leaving.
        var inside = Rect.MinMax(area.xMin - 0.01f, area.yMin - 0.01f, area.xMax + 0.01f, area.yMax + 0.01f);
        foreach (var bulb in marquee.topBulbs.Concat(marquee.midBulbs))
        {
            var box = ((RectTransform)bulb.transform).WorldRect;
            Assert.True(inside.Contains(box.min) && inside.Contains(box.max), $"{bulb.name} at {box} leaves the marquee");
            Assert.False(bulb.IsOpen);
        }
        // The first bulb sets the height that the whole row must share.
        float bottomRow = ((RectTransform)marquee.midBulbs[0].transform).WorldRect.center.Y;
        Assert.All(marquee.midBulbs, b => Assert.Equal(bottomRow, ((RectTransform)b.transform).WorldRect.center.Y));
        Assert.True(marquee.midBulbs.Count >= 2);
        // At least one and fewer than all, so the top bulbs can never be all lit or all dark by
        // this number.
        Assert.InRange(marquee.topBulbOpenNum, 1, marquee.topBulbs.Count - 1);
    }
}
