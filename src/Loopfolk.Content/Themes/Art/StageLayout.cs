using Loopfolk.Engine.Core;

namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// Where the seven characters stand on the 1080 × 1920 canvas: four on the front riser and three on the back
/// one, in the band between the tray (bottom 30 %) and the button bar (top 8 %).
/// </summary>
internal static class StageLayout
{
    public const float CanvasWidth = 1080f, CanvasHeight = 1920f;
    public const float SlotWidth = 250f, SlotHeight = 470f;
    public const float FrontFloor = 600f, BackFloor = 1135f;

    public static Rect Tray => new(0, 0, CanvasWidth, CanvasHeight * 0.3f);

    public static Rect TopBar => new(0, CanvasHeight * 0.92f, CanvasWidth, CanvasHeight * 0.08f);

    /// <summary>Slots in a fixed order: back row left to right, then front row left to right.</summary>
    public static IReadOnlyList<Rect> Slots()
    {
        var slots = new List<Rect>(7);
        float backGap = (CanvasWidth - 3 * SlotWidth) / 4f, frontGap = (CanvasWidth - 4 * SlotWidth) / 5f;
        for (int i = 0; i < 3; i++) slots.Add(new Rect(backGap + i * (SlotWidth + backGap), BackFloor, SlotWidth, SlotHeight));
        for (int i = 0; i < 4; i++) slots.Add(new Rect(frontGap + i * (SlotWidth + frontGap), FrontFloor, SlotWidth, SlotHeight));
        return slots;
    }
}
