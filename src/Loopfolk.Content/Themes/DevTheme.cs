/*
 * Builds a complete theme out of code-drawn art and synthesised clips. Template wraps Build in a
 * prefab; Build makes the manager, then the eight slots, then the tray, and adds a prefab and an
 * icon for each sound in one pass. A sound's position in s_sounds ties its parts together: it
 * picks the clips, the icon's place and the kind of visual, while its group number picks the
 * colour and the rig. The skeletons come from Rig, whose dances take their length from TimeLoop,
 * the same value the manager gets.
 */
using System.Numerics;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Stage;
using Torvi.Runtime;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Themes;

/// <summary>
/// The development theme: eight characters (two skeletal, five flat, one 3D figure) and a tray of eight
/// sounds in four colour groups (drums, bass, harmony, lead), one with two clips and one self-timed. The
/// placed sounds show every kind of visual: "Hat" is a flat image, "Chords" a 3D figure, the rest dancing
/// skeletons in their group's colour.
/// </summary>
public static class DevTheme
{
    /// <summary>
    /// The period in seconds, given to the manager and to the dance animations alike. Keep it a
    /// whole number of beats, because Beats and Bobs truncate the count: 8 / 0.5 gives 16.
    /// </summary>
    public const float TimeLoop = 8f;
    private static readonly Color[] s_groups = [Color.FromHex("#FF6B6B"), Color.FromHex("#4D96FF"), Color.FromHex("#6BCB77"), Color.FromHex("#FFD93D")];
    public const int SlotCount = 8;
    private const float W = 250, H = 420; // a character's place
    /// <summary>
    /// This and the next three constants are positions in s_sounds: 1 is Hat, 3 Chords, 4 Melody
    /// and 6 Sweep. Reordering that table means changing them too, or another sound gets the flat
    /// image, the figure or the self-timed flag.
    /// </summary>
    public const int FlatSound = 1;
    public const int FigureSound = 3;
    public const int TwoClipSound = 4;
    public const int SelfTimedSound = 6;
    /// <summary>
    /// Runs parallel to s_clips, entry by entry, and Group indexes both s_groups and the rigs made
    /// from it. A row without a clip array at the same position fails when its prefab's factory
    /// reads clips[index].
    /// </summary>
    private static readonly (string Name, int Group)[] s_sounds =
        [("Kick", 0), ("Hat", 0), ("Bass", 1), ("Chords", 2), ("Melody", 3), ("Voice", 3), ("Sweep", 2), ("Lead B", 3)];

    /// <summary>The loops, made once per process on first use.</summary>
    private static readonly Lazy<AudioClip[][]> s_clips = new(() =>
    [
        [DevSounds.Kick()], [DevSounds.Hat()], [DevSounds.Bass()], [DevSounds.Chords()],
        [DevSounds.Melody(3), DevSounds.Melody(11)], [DevSounds.Voice()], [DevSounds.Sweep()], [DevSounds.Melody(23)],
    ]);

    /// <summary>
    /// The prefab receives a factory that captures art, so art must stay usable for as long as the
    /// prefab can build.
    /// </summary>
    public static Prefab<ThemeManager> Template(SpriteFactory art) => new("DevTheme", () => Build(art));

    private static ThemeManager Build(SpriteFactory art)
    {
        var root = Rect(null, "DevTheme", 0, 0, 1080, 1920);
        var stage = root.gameObject.AddComponent<ThemeManager>();
        stage.timeLoop = TimeLoop;
        var rig = Rig(art, Color.FromHex("#F28C6B"));
        // One skeleton per group, in the order of s_groups, built here once and shared by the
        // sounds of that group.
        var groupRigs = s_groups.Select(c => Rig(art, c)).ToArray();
        var figure = new AnimatorController().State("0", 1f).State("1", 0.5f).State("2", 0.5f);
        // Each sound's name is registered twice, as a bool and as a state, so the slot's figure
        // has a parameter and a state to match any sound.
        foreach (var (name, _) in s_sounds) figure.Bool(name);
        foreach (var (name, _) in s_sounds) figure.State(name, 0.5f);

        for (int i = 0; i < SlotCount; i++)
        {
            // Two rows of four. Columns start at 15, 280, 545 and 810, so the last one ends at
            // 1060 of the 1080 width; slot 5 lands at (280, 700).
            float x = 15 + (i % 4) * 265, y = i < 4 ? 1250 : 700;
            stage.slots.Add(BuildSlot(art, root, i, x, y, rig, figure));
        }
        var clips = s_clips.Value;
        var tray = Rect(root, "Tray", 20, 40, 1040, 420);
        // The panel is drawn at 96 by 96 and shown at 1040 by 420; the sliced type set next keeps
        // its rounded corners from stretching.
        tray.gameObject.AddComponent<Image>().sprite = art.Panel(96, 96, new PanelStyle { Fill = Color.FromHex("#242A4A"), CornerRadius = 36 });
        ((Image)tray.gameObject.GetComponent<Image>()!).type = ImageType.Sliced;
        for (int i = 0; i < s_sounds.Length; i++)
        {
            var (name, group) = s_sounds[i];
            // The factory below may run after the loop has ended. A for loop has a single i, which
            // would then be 8 and past the end of clips, so each pass captures its own copy.
            int index = i;
            stage.soundBasePrefabs.Add(new Prefab<SoundBase>(name, () => BuildSound(art, index, name, group, clips[index], groupRigs[group])));
            stage.AddIcon(BuildIcon(art, tray, i, name, group),
                available: art.Circle(180, s_groups[group], Color.White, 6),
                used: art.Circle(180, s_groups[group].WithAlpha(0.3f), Color.White.WithAlpha(0.4f), 6));
        }
        return stage;
    }

    private static SoundSlotTheme BuildSlot(SpriteFactory art, RectTransform root, int i, float x, float y, SkeletonData rig, AnimatorController figure)
    {
        var rect = Rect(root, $"Slot{i}", x, y, W, H);
        var slot = rect.gameObject.AddComponent<SoundSlotTheme>();
        slot.rectSlot = rect;
        var pedestal = Rect(rect, "Pedestal", (W - 240) / 2, -20, 240, 60).gameObject.AddComponent<Image>();
        pedestal.sprite = art.Circle(240, Color.Black.WithAlpha(0.25f));
        // Decorative images give up raycasts so that taps reach the clear image on the slot
        // itself.
        pedestal.raycastTarget = false;
        slot.btnSlot = rect.gameObject.AddComponent<Button>();
        rect.gameObject.AddComponent<Image>().color = Color.Clear; // the character's tap area
        QueueRing(art, slot, rect, new Vector2(W / 2, H / 2), 240, Color.FromHex("#FFD93D"));
        slot.transSpawn = Rect(rect, "Spawn", 0, 0, W, H);
        var look = Rect(rect, "Default", 0, 0, W, H);
        slot.rectVisualDefault = look;
        // Slots 0 and 5 are skeletal, slot 2 is the 3D figure and the other five are flat. Each
        // branch fills only the fields of its own kind, so code reading a slot must allow for the
        // others being unset.
        if (i is 0 or 5)
        {
            slot.defaultSkeleton = UiSkeleton(look, W / 2, 40, rig, "idle");
        }
        else if (i == 2)
        {
            var go = new GameObject("Figure3D", look);
            go.transform.localPosition = new Vector3(W / 2, 30, 0);
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = figure;
            var renderer = go.AddComponent<FigureRenderer>();
            renderer.height = 330;
            renderer.material.color = new Color(0.5f, 0.5f, 0.5f, 1f);
            slot.default3D = animator;
            slot.renderer3D = renderer;
        }
        else
        {
            var img = Rect(look, "Image", (W - 200) / 2, 40, 200, 300).gameObject.AddComponent<Image>();
            slot.sprNormal = art.Panel(200, 300, new PanelStyle { Fill = Color.FromHex("#8E7DBE"), CornerRadius = 90 });
            slot.sprHighligh = art.Panel(200, 300, new PanelStyle { Fill = Color.FromHex("#C9B8FF"), CornerRadius = 90, Outline = Color.White, OutlineWidth = 8 });
            img.sprite = slot.sprNormal;
            img.raycastTarget = false;
            slot.imgDefault = img;
        }
        // A row under the character; 80-unit controls keep neighbouring rows apart at this theme's 265-unit spacing.
        SlotControls(art, slot, rect, ControlRow(W / 2, -24, 80, 4), new ControlColors(Color.FromHex("#5B4BA8"), Color.White, Color.FromHex("#FFD93D")));
        return slot;
    }

    private static SoundBase BuildSound(SpriteFactory art, int index, string name, int group, AudioClip[] clips, SkeletonData rig)
    {
        // Has no parent: the sound is the root of its own prefab, sized like a character's place
        // so that the offsets below match those in BuildSlot.
        var rect = Rect(null, name, 0, 0, W, H);
        var sound = rect.gameObject.AddComponent<SoundBase>();
        sound.m_RectTransform = rect;
        sound.audioSource = rect.gameObject.AddComponent<AudioSource>();
        // The spread makes a new collection for each instance, while the clips in it stay shared
        // through s_clips.
        sound._sounds = [.. clips];
        // Names pair with clips by position, so Melody's second clip goes with "dance_2". Any
        // other clip count gets the one name "dance". The names must match the animations in Rig
        // and, for the figure, its controller.
        sound._soundAnims = clips.Length == 2 ? ["dance", "dance_2"] : ["dance"];
        if (index == SelfTimedSound) sound.isLoopSpecial = true;
        if (index == FlatSound)
        {
            var body = Rect(rect, "Body", (W - 200) / 2, 40, 200, 300);
            var img = body.gameObject.AddComponent<Image>();
            img.sprite = art.Panel(200, 300, new PanelStyle { Fill = s_groups[group], CornerRadius = 90, Outline = Color.White, OutlineWidth = 6 });
            img.raycastTarget = false;
            var note = Rect(body, "Note", 50, 150, 100, 100).gameObject.AddComponent<Image>();
            note.sprite = art.Icon(IconKind.MusicNote, 100, Color.White);
            note.raycastTarget = false;
            sound.imgVisual = img;
        }
        else if (index == FigureSound)
        {
            var go = new GameObject("Figure3D", rect);
            go.transform.localPosition = new Vector3(W / 2, 30, 0);
            var animator = go.AddComponent<Animator>();
            // The state and the bool share the name "dance", the same one that _soundAnims holds
            // and SetMotion maps to a movement below.
            animator.runtimeAnimatorController = new AnimatorController().State("idle", 1f).State("dance", 1f).Bool("dance");
            var figure = go.AddComponent<FigureRenderer>();
            figure.height = 330;
            figure.material.color = Color.White; // tinted grey while muted
            figure.SetMotion("dance", FigureMotion.Dance);
            sound.anim3D = animator;
            sound.renderer3D = figure;
        }
        else
        {
            sound.skeletonAnim = UiSkeleton(rect, W / 2, 40, rig, "idle");
        }
        return sound;
    }

    private static SoundButtonUI BuildIcon(SpriteFactory art, RectTransform tray, int i, string name, int group)
    {
        // Columns start at 30, 280, 530 and 780 and rows at 215 and 15, so icons 230 wide and 190
        // high end at 1010 and 405, inside the 1040 by 420 tray.
        float x = 30 + (i % 4) * 250, y = i < 4 ? 215 : 15;
        var rect = Rect(tray, $"Icon{i}", x, y, 230, 190);
        var icon = rect.gameObject.AddComponent<SoundButtonUI>();
        // The label and the lock are children of this rect, so they travel with it when it is
        // moved and the outer rect keeps the place in the tray.
        var drag = Rect(rect, "Drag", 25, 10, 180, 180);
        icon.rectDrag = drag;
        // No sprite is set here; Build passes the two circles, drawn at this rect's size of 180,
        // to AddIcon.
        icon.imgIcon = drag.gameObject.AddComponent<Image>();
        // The offset of -25 cancels the drag rect's own 25, so the text is centred over the icon's
        // full 230 width.
        var label = Rect(drag, "Label", -25, 60, 230, 60).gameObject.AddComponent<Text>();
        label.text = name;
        label.fontSize = 40;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.White;
        label.outlineWidth = 3;
        label.outlineColor = Color.Black.WithAlpha(0.6f);
        label.raycastTarget = false;
        var badge = Rect(drag, "Lock", 120, 120, 70, 70);
        badge.gameObject.AddComponent<Image>().sprite = art.Icon(IconKind.Lock, 70, Color.FromHex("#FFD93D"));
        badge.gameObject.GetComponent<Image>()!.raycastTarget = false;
        icon.objLock = badge.gameObject;
        _ = group;
        return icon;
    }

    /// <summary>
    /// A two-bone character: skins "0" (its colour) and "0_white" (the highlight), a breathing idle, six
    /// idle variations and two dances one period long, on the beat (120 BPM).
    /// </summary>
    private static SkeletonData Rig(SpriteFactory art, Color colour)
    {
        var body = art.Panel(160, 220, new PanelStyle { Fill = colour, CornerRadius = 70, Outline = Color.White, OutlineWidth = 5 });
        var bodyWhite = art.Panel(160, 220, new PanelStyle { Fill = Color.White, CornerRadius = 70 });
        var head = art.Circle(140, Color.FromHex("#FFD7B5"), Color.FromHex("#5A3A2A"), 5);
        // The hip is 110 above the root, half the body's height, and the head 150 above the hip.
        // Both skins fill the same "body" slot under the same name, so changing skin recolours the
        // body while the head and the animations carry on.
        var builder = new SkeletonDataBuilder("dev-character")
            .Bone("root").Bone("hip", "root", 0, 110).Bone("head", "hip", 0, 150)
            .Slot("body", "hip", "body").Slot("head", "head", "head")
            .Region("head", "head", head, width: 140, height: 140)
            .Skin("0", s => s.Region("body", "body", body, width: 160, height: 220))
            .Skin("0_white", s => s.Region("body", "body", bodyWhite, width: 160, height: 220))
            .Animation("idle", a => a.Scale("hip", (0f, 1f, 1f), (0.5f, 1.02f, 0.98f), (1f, 1f, 1f)))
            .Animation("dance", a => a.Rotate("hip", Beats(8f, 0f)).Translate("head", Bobs(16f)), duration: TimeLoop)
            .Animation("dance_2", a => a.Rotate("hip", Beats(4f, 12f)).Translate("head", Bobs(28f)), duration: TimeLoop);
        for (int k = 1; k <= 6; k++)
        {
            // Declared inside the loop so that each lambda keeps its own value. The tilts run from
            // 4 to 24 degrees, and each variation starts and ends upright.
            float tilt = 4f * k;
            builder.Animation($"idle_{k}", a => a.Rotate("head", (0f, 0f), (0.4f, tilt), (0.8f, 0f)));
        }
        return builder.Build();
    }

    private const float BeatSeconds = 0.5f;

    /// <summary>A sway of <paramref name="degrees"/> either way on every beat of a period, leaning by <paramref name="lean"/>.</summary>
    private static (float, float)[] Beats(float degrees, float lean)
    {
        int beats = (int)(TimeLoop / BeatSeconds);
        // The extra key falls exactly on the period's end with the value of the first, so the sway
        // repeats without a jump.
        var keys = new (float, float)[beats + 1];
        // Even beats are upright, and the lean is added on odd beats only. Beats(8, 0) gives 0, 8,
        // 0, -8, and Beats(4, 12) gives 0, 16, 0, 8, which stays on one side.
        for (int b = 0; b <= beats; b++) keys[b] = (b * BeatSeconds, b == beats ? 0f : (b % 2 == 0 ? 0f : (b % 4 == 1 ? degrees : -degrees) + lean));
        return keys;
    }

    /// <summary>The head bobbing up by <paramref name="height"/> from its setup place on every off-beat of a period.</summary>
    private static (float, float, float)[] Bobs(float height)
    {
        // Counts half beats: 32 for this period, so 33 keys. Odd ones, at 0.25 s, 0.75 s and so
        // on, carry the height; the last is even and brings the head back to its place.
        int halves = (int)(TimeLoop / BeatSeconds) * 2;
        var keys = new (float, float, float)[halves + 1];
        for (int h = 0; h <= halves; h++) keys[h] = (h * BeatSeconds / 2, 0f, h % 2 == 1 ? height : 0f);
        return keys;
    }
}
