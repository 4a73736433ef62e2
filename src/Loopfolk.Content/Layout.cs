using System.Numerics;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Content;

/// <summary>Small builders the scenes and stages share: rectangles placed by their bottom-left corner, and a slot's controls.</summary>
internal static class Layout
{
    /// <summary>A rectangle anchored and pivoted at its parent's bottom-left corner, at (x, y) with the given size.</summary>
    public static RectTransform Rect(Transform? parent, string name, float x, float y, float width, float height)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>
    /// A skeleton drawn in the interface, standing at (x, y) of <paramref name="parent"/> in skin "0" at
    /// <paramref name="scale"/> of its own size, behind the wrapper the stage drives it through.
    /// </summary>
    public static SkeletonAnim UiSkeleton(RectTransform parent, float x, float y, SkeletonData data, string? startingAnimation, float scale = 1f)
    {
        var body = Rect(parent, "Skeleton", x, y, 10, 10);
        body.pivot = new Vector2(0.5f, 0.5f);
        body.localScale = new Vector3(scale, scale, 1f);
        var graphic = body.gameObject.AddComponent<SkeletonGraphic>();
        graphic.initialSkinName = "0";
        graphic.startingAnimation = startingAnimation;
        graphic.skeletonDataAsset = data;
        graphic.raycastTarget = false;
        var anim = body.gameObject.AddComponent<SkeletonAnim>();
        anim.skeletonUI = graphic;
        return anim;
    }

    /// <summary>
    /// The ring a slot shows while its sound waits to enter on the next period end: a faint full circle of
    /// <paramref name="diameter"/> units centred at <paramref name="centre"/> (slot units) and over it an arc in
    /// <paramref name="color"/> that fills clockwise from the top as the period runs. Built before the slot's
    /// character, so it is drawn behind it; hidden until a sound waits.
    /// </summary>
    public static void QueueRing(SpriteFactory art, SoundSlotTheme slot, RectTransform slotRect, Vector2 centre, float diameter, Color color)
    {
        int size = (int)MathF.Round(diameter);
        float thickness = MathF.Round(diameter / 16f);
        var queue = Rect(slotRect, "Queue", centre.X - diameter / 2, centre.Y - diameter / 2, diameter, diameter);
        var track = queue.gameObject.AddComponent<Image>();
        track.sprite = art.Ring(size, thickness, color.WithAlpha(0.3f));
        track.raycastTarget = false;
        var ring = Rect(queue, "Ring", 0, 0, diameter, diameter).gameObject.AddComponent<Image>();
        ring.sprite = art.Ring(size, thickness, color);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2; // from the top
        ring.fillClockwise = true;
        ring.fillAmount = 0f;
        ring.raycastTarget = false;
        slot.objQueue = queue.gameObject;
        slot.imgQueueRing = ring;
        queue.gameObject.SetActive(false);
    }

    /// <summary>Three equal squares side by side, centred on <paramref name="centreX"/>, their tops at <paramref name="top"/>: a row of slot controls.</summary>
    public static Rect[] ControlRow(float centreX, float top, float size, float gap)
    {
        float left = centreX - (3 * size + 2 * gap) / 2;
        return [new(left, top - size, size, size), new(left + size + gap, top - size, size, size), new(left + 2 * (size + gap), top - size, size, size)];
    }

    /// <summary>The colours of a stage's slot controls: the face, its ring, and the lit face of a soloed slot.</summary>
    public readonly record struct ControlColors(Color Face, Color Ring, Color Lit);

    /// <summary>
    /// The mute, solo and delete buttons of a slot, hidden until a sound is placed, at <paramref name="places"/>
    /// (in that order, in the slot's own units from its bottom-left corner). Each is a disc of
    /// <paramref name="colors"/> behind a glyph whose sprites are exactly the button's size, so swapping them
    /// at their native size (as a toggle does) never moves or grows the glyph: a speaker for mute, headphones
    /// for solo (lit while soloed), a bin for delete.
    /// </summary>
    public static void SlotControls(SpriteFactory art, SoundSlotTheme slot, RectTransform slotRect, IReadOnlyList<Rect> places, ControlColors colors)
    {
        float xMin = places.Min(p => p.xMin), yMin = places.Min(p => p.yMin);
        var controls = Rect(slotRect, "Controls", xMin, yMin, places.Max(p => p.xMax) - xMin, places.Max(p => p.yMax) - yMin);
        slot.objButtonParent = controls.gameObject;
        int size = (int)MathF.Round(places[0].width);
        var face = art.Circle(size, colors.Face, colors.Ring, size / 22f);
        Rect At(int i) => new(places[i].x - xMin, places[i].y - yMin, places[i].width, places[i].height);

        slot.sprMuteOff = art.Badge(IconKind.SpeakerOn, size, Color.White);
        slot.sprMuteOn = art.Badge(IconKind.SpeakerMuted, size, Color.FromHex("#FF6B6B"));
        slot.btnMute = IconButton(controls, "BtnMute", At(0), face, slot.sprMuteOff, out slot.imgMute);
        slot.sprMuteOtherOff = art.Badge(IconKind.Headphones, size, Color.White);
        slot.sprMuteOtherOn = art.Badge(IconKind.Headphones, size, colors.Face, colors.Lit);
        slot.btnMuteOther = IconButton(controls, "BtnSolo", At(1), face, slot.sprMuteOtherOff, out slot.imgMuteOther);
        slot.btnDelete = IconButton(controls, "BtnDelete", At(2), face, art.Badge(IconKind.Trash, size, Color.White), out _);
        controls.gameObject.SetActive(false);
    }

    private static Button IconButton(RectTransform parent, string name, Rect place, Sprite face, Sprite glyph, out Image icon)
    {
        var rect = Rect(parent, name, place.x, place.y, place.width, place.height);
        rect.gameObject.AddComponent<Image>().sprite = face;
        var button = rect.gameObject.AddComponent<Button>();
        // Centred on the button, so a glyph swapped at its native size stays centred even if its sprite differed in size.
        var mark = Rect(rect, "Icon", 0, 0, glyph.width, glyph.height);
        mark.anchorMin = mark.anchorMax = mark.pivot = new Vector2(0.5f, 0.5f);
        mark.anchoredPosition = Vector2.Zero;
        icon = mark.gameObject.AddComponent<Image>();
        icon.sprite = glyph;
        icon.raycastTarget = false;
        return button;
    }
}
