using Loopfolk.Engine.Core;

namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// Where things stand on the 1080 × 1920 stage canvas (y up): the tray at the bottom, the game screen's bar at
/// the top, and between them three characters on the back riser and four on the front one, each with its
/// mute, solo and delete controls on the face of its own riser, under its feet.
/// </summary>
/// <remarks>
/// The four front lanes are 266 units wide, too narrow for three 88-unit controls side by side with room
/// between neighbours, so a front character's controls stand in two lines (mute and solo over delete); the
/// back lanes take them in one line. The heights follow from that: tray, front riser face, front characters,
/// back riser face, back characters and the bar add up to the canvas.
/// </remarks>
internal static class StageLayout
{
    public const float CanvasWidth = 1080f, CanvasHeight = 1920f;

    /// <summary>The game screen's bar across the top; a backdrop paints nothing but its sky under it.</summary>
    public const float TopBarHeight = 220f;

    public const float TrayHeight = 480f;

    /// <summary>The characters' rigs are drawn at this share of their own size on the stage.</summary>
    public const float CharacterScale = 0.88f;

    /// <summary>A 3D figure's height on the stage: they are broader than the rigs, so they stand a little lower to keep their swinging arms in their lanes.</summary>
    public const float FigureHeight = 300f;

    /// <summary>A character's place: the rig's 250 × 470 box at <see cref="CharacterScale"/>.</summary>
    public const float SlotWidth = 220f, SlotHeight = 414f;

    /// <summary>A control's side: 44 pixels on the 540 × 960 window, the smallest target a finger or a quick mouse hits reliably.</summary>
    public const float ControlSize = 88f;

    public const float ControlGap = 8f;

    /// <summary>Half the depth of a riser's deck, the oval the characters stand on.</summary>
    public const float DeckHalfDepth = 24f;

    public const float FrontFloor = 706f, BackFloor = 1256f;

    /// <summary>Where the risers' faces end below their decks: the front one on the tray, the back one behind the front characters' heads.</summary>
    public const float FrontFaceBottom = TrayHeight, BackFaceBottom = 1110f;

    /// <summary>The back riser's share of the canvas width; the front one spans it all.</summary>
    public const float BackRiserWidth = 0.96f;

    public const int BackCount = 3, SlotCount = 7;

    private const float BackPitch = 332.5f, FrontPitch = 266f;

    /// <summary>Space kept between a riser's deck and the controls on its face, and under them.</summary>
    private const float FaceMargin = 6f;

    public static Rect Tray => new(0, 0, CanvasWidth, TrayHeight);

    /// <summary>The tray's dark rounded panel, inset in the tray band, behind the sound icons.</summary>
    public static Rect TrayPanel => new(16, Tray.y + 8, CanvasWidth - 32, TrayHeight - 24);

    public const float TrayPanelCornerRadius = 40f;

    /// <summary>The tray panel's fill (straight alpha): dark, and see-through enough to keep the band's colour.</summary>
    public static readonly Color TrayPanelFill = new(0.08f, 0.08f, 0.14f, 0.72f);

    public static Rect TopBar => new(0, CanvasHeight - TopBarHeight, CanvasWidth, TopBarHeight);

    public static bool IsFront(int slot) => slot >= BackCount;

    /// <summary>The centre line of a slot's lane.</summary>
    public static float CentreX(int slot)
        => IsFront(slot) ? CanvasWidth / 2 + (slot - BackCount - 1.5f) * FrontPitch : CanvasWidth / 2 + (slot - 1) * BackPitch;

    /// <summary>Half the width of a slot's lane: a character reaching further than this crosses into its neighbour's.</summary>
    public static float LaneHalfWidth(int slot) => (IsFront(slot) ? FrontPitch : BackPitch) / 2f;

    /// <summary>Slots in a fixed order: back row left to right, then front row left to right.</summary>
    public static IReadOnlyList<Rect> Slots()
    {
        var slots = new List<Rect>(SlotCount);
        for (int i = 0; i < SlotCount; i++)
            slots.Add(new Rect(CentreX(i) - SlotWidth / 2, IsFront(i) ? FrontFloor : BackFloor, SlotWidth, SlotHeight));
        return slots;
    }

    /// <summary>The visible face of a row's riser (below its deck), on which that row's controls stand.</summary>
    public static Rect RiserFace(bool front)
    {
        float width = front ? CanvasWidth : CanvasWidth * BackRiserWidth;
        float bottom = front ? FrontFaceBottom : BackFaceBottom;
        float top = (front ? FrontFloor : BackFloor) - DeckHalfDepth;
        return new Rect((CanvasWidth - width) / 2, bottom, width, top - bottom);
    }

    /// <summary>Where a slot's mute, solo and delete controls stand, in that order, in canvas units.</summary>
    public static Rect[] Controls(int slot)
    {
        float cx = CentreX(slot), s = ControlSize, g = ControlGap;
        float top = (IsFront(slot) ? FrontFloor : BackFloor) - DeckHalfDepth - FaceMargin;
        if (!IsFront(slot))
        {
            float left = cx - (3 * s + 2 * g) / 2;
            return [new(left, top - s, s, s), new(left + s + g, top - s, s, s), new(left + 2 * (s + g), top - s, s, s)];
        }
        return [new(cx - g / 2 - s, top - s, s, s), new(cx + g / 2, top - s, s, s), new(cx - s / 2, top - 2 * s - g, s, s)];
    }
}
