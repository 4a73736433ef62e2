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
    /// A skeleton drawn in the interface, standing at (x, y) of <paramref name="parent"/> in skin "0", behind
    /// the wrapper the stage drives it through.
    /// </summary>
    public static SkeletonAnim UiSkeleton(RectTransform parent, float x, float y, SkeletonData data, string? startingAnimation)
    {
        var body = Rect(parent, "Skeleton", x, y, 10, 10);
        body.pivot = new Vector2(0.5f, 0.5f);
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
    /// The mute, solo and delete buttons of a slot in a hidden row at (x, y) of <paramref name="slotRect"/>,
    /// each a 72-unit circle of <paramref name="background"/> behind a white icon.
    /// </summary>
    public static void SlotControls(SpriteFactory art, SoundSlotTheme slot, RectTransform slotRect, float x, float y, Sprite background)
    {
        var controls = Rect(slotRect, "Controls", x, y, 240, 80);
        slot.objButtonParent = controls.gameObject;
        slot.btnMute = IconButton(art, controls, "BtnMute", 0, background, IconKind.SpeakerOn, out slot.imgMute);
        slot.sprMuteOff = art.Icon(IconKind.SpeakerOn, 72, Color.White);
        slot.sprMuteOn = art.Icon(IconKind.SpeakerMuted, 72, Color.FromHex("#FF6B6B"));
        slot.btnMuteOther = IconButton(art, controls, "BtnSolo", 84, background, IconKind.Heart, out slot.imgMuteOther);
        slot.sprMuteOtherOff = art.Icon(IconKind.Heart, 72, Color.White);
        slot.sprMuteOtherOn = art.Icon(IconKind.Heart, 72, Color.FromHex("#FFD93D"));
        slot.btnDelete = IconButton(art, controls, "BtnDelete", 168, background, IconKind.Trash, out _);
        controls.gameObject.SetActive(false);
    }

    private static Button IconButton(SpriteFactory art, RectTransform parent, string name, float x, Sprite background, IconKind kind, out Image? icon)
    {
        var rect = Rect(parent, name, x, 0, 72, 72);
        rect.gameObject.AddComponent<Image>().sprite = background;
        var button = rect.gameObject.AddComponent<Button>();
        icon = Rect(rect, "Icon", 12, 12, 48, 48).gameObject.AddComponent<Image>();
        icon.sprite = art.Icon(kind, 72, Color.White);
        icon.raycastTarget = false;
        return button;
    }
}
