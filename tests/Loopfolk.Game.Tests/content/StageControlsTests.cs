/*
 * Checks the slot controls and the queue ring on real stages, by geometry and by simulated taps.
 * StageRender builds a theme's stage and places sounds on it; the tests then read world
 * rectangles, tap their centres on the host and look at the slots' state. The small helpers at the
 * end turn components into rectangles and centres, and read the ring's colour back from its
 * texture. Capture is off, since nothing here listens to the mix.
 */
using System.Numerics;
using Loopfolk.Content.Render;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Content;

/// <summary>The real stages with a sound on every character: where the controls stand, how big they are, and that a click reaches them.</summary>
public sealed class StageControlsTests
{
    public static TheoryData<int> Themes => [.. Enumerable.Range(0, GameManager.ThemeCount)];

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_character_s_controls_are_44_pixels_on_its_own_riser_clear_of_the_rest_and_each_click_toggles_once(int theme)
    {
        using var render = new StageRender(theme, capture: false);
        // Pairs are (sound, slot), so slot 0 gets sound 1, slot 1 sound 2 and so on; each
        // character needs a sound for its controls to be tested.
        render.Place([.. Enumerable.Range(0, StageLayout.SlotCount).Select(i => (i + 1, i))]);
        var host = render.Host;
        host.Step();
        var stage = render.Stage;
        // Rectangles are in world units, so this scale turns them into pixels of a 540 by 960
        // viewport before they are held against the 44 pixel minimum.
        float pixelsPerUnit = CanvasViewport.Reference(540, 960).Scale;

        var controls = new List<(string Name, Rect Rect)>();
        for (int i = 0; i < stage.slots.Count; i++)
        {
            var slot = stage.slots[i];
            var face = StageLayout.RiserFace(StageLayout.IsFront(i));
            foreach (var button in Buttons(slot))
            {
                var rect = WorldRect(button);
                Assert.True(rect.width * pixelsPerUnit >= 44 && rect.height * pixelsPerUnit >= 44, $"slot {i} {button.name}: {rect.width * pixelsPerUnit} px");
                Assert.True(Inside(rect, face), $"slot {i} {button.name} at {rect} is not on its riser's face {face}");
                controls.Add(($"slot {i} {button.name}", rect));
            }
        }
        // Apart from each other, and from every character's tap area (which would take their clicks).
        for (int a = 0; a < controls.Count; a++)
        {
            // Starting at a + 1 compares each pair once and no control with itself: seven slots of
            // three buttons make 21 controls and 210 pairs.
            for (int b = a + 1; b < controls.Count; b++)
                Assert.False(controls[a].Rect.Overlaps(controls[b].Rect), $"{controls[a].Name} overlaps {controls[b].Name}");
            foreach (var slot in stage.slots)
                Assert.False(controls[a].Rect.Overlaps(WorldRect(slot)), $"{controls[a].Name} overlaps {slot.name}");
        }

        // Mute and unmute every character by clicking, solo one, then delete them all: each click does its one thing,
        // and the glyphs that change keep to their buttons.
        for (int round = 0; round < 2; round++)
        {
            // The first round must leave each slot muted and the second unmuted. A tap that
            // toggled twice would leave the state as it was and fail.
            foreach (var slot in stage.slots)
            {
                host.Tap(Centre(slot.btnMute!));
                Assert.Equal(round == 0, slot.IsMute);
                Assert.True(Inside(WorldRect(slot.imgMute!), WorldRect(slot.btnMute!)), $"{slot.name}: the mute glyph left its button");
            }
        }
        // All slots are unmuted by now, so the mutes found on the others come from this one tap.
        var solo = stage.slots[StageLayout.SlotCount - 1];
        host.Tap(Centre(solo.btnMuteOther!));
        Assert.True(solo.IsMuteOthers);
        Assert.All(stage.slots.Where(s => s != solo), s => Assert.True(s.IsMute));
        Assert.True(Inside(WorldRect(solo.imgMuteOther!), WorldRect(solo.btnMuteOther!)), "the solo glyph left its button");
        foreach (var slot in stage.slots) host.Tap(Centre(slot.btnDelete!));
        host.StepSeconds(0.6); // the removal slides
        Assert.All(stage.slots, s => Assert.Null(s.CurrentSound));
        Assert.False(stage.IsPlaying);
    }

    [Fact]
    public void A_sound_dropped_on_a_running_stage_shows_a_ring_in_the_theme_s_colour_behind_its_character_until_it_enters()
    {
        using var render = new StageRender(8, capture: false);
        var stage = render.Stage;
        render.Place([(1, 0)]);
        render.Host.StepSeconds(2);
        render.Place([(2, 4)]); // StageRender restarts the clock for what it places: this one enters at once
        var waiting = stage.slots[5];
        Assert.False(stage.slots[4].objQueue!.activeSelf);

        // Set directly and not through Place, which would restart the clock and let the sound
        // enter without waiting.
        waiting.SetSound(3, stage.soundButtonUIs[3]);
        render.Host.StepSeconds(1);

        var ring = waiting.imgQueueRing!;
        Assert.True(waiting.objQueue!.activeInHierarchy);
        // The ring shows how far the loop has run, equal to three decimals.
        Assert.Equal(stage.PeriodFraction, ring.fillAmount, 3);
        var lane = StageLayout.LaneHalfWidth(5);
        var area = WorldRect(ring);
        Assert.True(MathF.Abs(area.center.X - StageLayout.CentreX(5)) < 1 && area.width / 2 < lane, $"the ring {area} leaves its lane");
        // Siblings are drawn in index order, so the lower index lies behind.
        Assert.True(waiting.objQueue.transform.GetSiblingIndex() < waiting.transSpawn!.GetSiblingIndex(), "the ring is drawn over its character");
        Assert.Equal(ThemeArt.Build(8, new SpriteFactory(name: "ring")).Highlight.ToBytes(), RingColour(ring.sprite!));

        // With the second already stepped this makes one whole loop since the drop, so the loop
        // point has been passed whatever the phase was at the drop.
        render.Host.StepSeconds(stage.timeLoop - 1);
        Assert.False(waiting.objQueue.activeSelf);
        Assert.True(waiting.CurrentSound!.audioSource!.isPlaying);
    }

    private static IEnumerable<Button> Buttons(SoundSlotTheme slot) => [slot.btnMute!, slot.btnMuteOther!, slot.btnDelete!];

    private static Rect WorldRect(Component c) => ((RectTransform)c.transform).WorldRect;

    private static Vector2 Centre(Component c) => WorldRect(c).center;

    /// <summary>
    /// Edges may touch; the 0.01 absorbs float rounding.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer)
        => inner.xMin >= outer.xMin - 0.01f && inner.xMax <= outer.xMax + 0.01f && inner.yMin >= outer.yMin - 0.01f && inner.yMax <= outer.yMax + 0.01f;

    /// <summary>The colour at the top of a ring sprite, half-way through its stroke, unpremultiplied.</summary>
    private static (byte, byte, byte, byte) RingColour(Sprite ring)
    {
        var r = ring.rect;
        var tex = ring.texture;
        // The middle column, and a row 1/32 of the height below the top edge, which falls within
        // the stroke.
        int x = (int)(r.x + r.width / 2), row = (int)(r.y + r.height / 32);
        int at = (row * tex.Width + x) * 4;
        byte a = tex.Pixels[at + 3];
        // Divides the alpha out with rounding: c = 64 at a = 128 gives (16320 + 64) / 128 = 128.
        // The limits keep zero alpha from dividing by zero and the result within a byte.
        byte Un(byte c) => (byte)Math.Min(255, (c * 255 + a / 2) / Math.Max(1, (int)a));
        return (Un(tex.Pixels[at]), Un(tex.Pixels[at + 1]), Un(tex.Pixels[at + 2]), a);
    }
}
