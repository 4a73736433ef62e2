/*
 * Registers one scene per theme that lays out a still stage for judging the art: backdrop, slots
 * and icon tray. A scene's preload step builds the theme's art on a worker, and its build step
 * asks for the same theme and factory again and creates the objects. Placed decides which slots
 * perform; the others idle, and the tray shows the placed sounds with their off icons. Performing
 * and empty slots both branch on how the theme's art is made, as skeletons or as figures with an
 * animator, with a flat image as a third case for sounds. The choices depend only on the theme
 * index, so a preview looks the same on each visit.
 */
using System.Globalization;
using System.Numerics;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Stage;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// Scenes "art-preview-0" to "art-preview-8": one theme's backdrop, its seven slots (four performing a sound of
/// each group, three empty and idling, one of those highlighted) and the tray of twenty icons, the placed ones off.
/// </summary>
public static class ArtPreviewScene
{
    public const string NamePrefix = "art-preview-";

    public static string NameOf(int themeIndex) => NamePrefix + themeIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>The slots that perform, and the sound each one plays, for a theme.</summary>
    public static IReadOnlyList<(int Slot, int Sound)> Placed(int themeIndex) =>
    [
        (0, 0 + themeIndex % 5),
        (1, themeIndex == 1 ? ThemeArt.FlatSoundInOriginal : 5 + (themeIndex + 2) % 5),
        (3, 10 + (themeIndex + 1) % 5),
        (5, 15 + (themeIndex + 3) % 5),
    ];

    /// <summary>
    /// Has to be a slot that Placed leaves empty (2, 4 or 6), because only the empty slots look at
    /// it.
    /// </summary>
    public const int HighlightedSlot = 4;

    /// <summary>Registers the nine preview scenes, drawing into <paramref name="factory"/> (a fresh one when null).</summary>
    public static void Register(EngineContext context, SpriteFactory? factory = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        var art = factory ?? new SpriteFactory(name: "art-preview");
        for (int i = 0; i < GameManager.ThemeCount; i++)
        {
            // A copy for each pass: the lambdas run later, and capturing i itself would give them
            // all its final value.
            int theme = i;
            context.Scenes.Register(new SceneDefinition(NameOf(theme), _ => Build(ThemeArt.Build(theme, art)),
                (progress, _) => Task.Run(() =>
                {
                    // The set is dropped here; the scene's build step requests it again with the
                    // same arguments.
                    ThemeArt.Build(theme, art);
                    progress.Report(1f);
                })));
        }
    }

    private static void Build(ThemeArtSet set)
    {
        var backdrop = new SkeletonDataBuilder("backdrop").Bone("root").Slot("bg", "root", "bg");
        backdrop.Region("bg", "bg", set.Background[0], 540, 960, width: 1080, height: 1920);
        var bg = new GameObject("Background").AddComponent<SkeletonAnimation>();
        bg.skeletonDataAsset = backdrop.Build();
        // Far below the figures' orders of 0 and 10, so the backdrop stays behind them.
        bg.sortingOrder = -1000;

        var canvas = GameObject.Create<RectTransform>("Canvas").AddComponent<Canvas>();
        var root = canvas.transform;
        var placed = Placed(set.ThemeIndex);
        // Seeded with the theme index, so the empty slots get the same idles each time.
        var random = new Random(set.ThemeIndex);
        for (int slot = 0; slot < set.SlotLayout.Count; slot++)
        {
            var rect = set.SlotLayout[slot];
            var feet = new Vector3(rect.center.X, rect.y, 0);
            // The explicit fallback matters: a default tuple would be (0, 0), and an empty slot
            // would then perform sound 0. With −1 it goes to Empty instead.
            int sound = placed.FirstOrDefault(p => p.Slot == slot, (Slot: -1, Sound: -1)).Sound;
            int order = slot < 3 ? 0 : 10; // the front row overlaps the back one
            // The upper bound is exclusive, so the idles run from "idle_1" to "idle_6".
            if (sound < 0) Empty(set, slot, feet, order, random.Next(1, 7));
            else Perform(set, root, slot, sound, feet, rect, order);
        }

        const float icon = 136f, step = 152f;
        // Three equal rows share the tray's height after a margin of 12 at the top and at the
        // bottom.
        float rowStep = (set.TrayArea.height - 24f) / 3f;
        for (int id = 0; id < ThemeArtSet.SoundCount; id++)
        {
            int row = id / 7, col = id % 7;
            // Twenty icons fall into rows of 7, 7 and 6, and each row is centred by its own count:
            // the first icon's x is (1080 − 1064) / 2 + 8 = 16 in a full row and 84 + 8 = 92 in
            // the last.
            int inRow = row < 2 ? 7 : 6;
            float x = (1080f - inRow * step) / 2f + col * step + (step - icon) / 2f;
            // The y axis points up, so rows are counted down from the tray's top edge; (row + 1)
            // steps down give the row's lower edge, and the icon is centred in it.
            float y = set.TrayArea.yMax - 12f - (row + 1) * rowStep + (rowStep - icon) / 2f;
            bool used = placed.Any(p => p.Sound == id);
            var image = Rect(root, $"Icon{id}", x, y, icon, icon).gameObject.AddComponent<Image>();
            image.sprite = used ? set.IconOff[id] : set.IconOn[id];
        }
    }

    private static void Empty(ThemeArtSet set, int slot, Vector3 feet, int order, int idle)
    {
        string idleName = "idle_" + idle.ToString(CultureInfo.InvariantCulture);
        // A theme with a slot figure idles through an animator; the rest use the slot rig below,
        // where the highlight is a skin and not a tint.
        if (set.SlotFigure is { } figure)
        {
            var go = new GameObject($"Slot{slot}");
            go.transform.position = feet;
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = figure.Controller;
            animator.Play(idleName, 0, 0f);
            var renderer = go.AddComponent<FigureRenderer>();
            renderer.height = StageLayout.FigureHeight;
            renderer.sortingOrder = order;
            figure.ApplyTo(renderer);
            // Halves the colour the figure already has, so 0.8 becomes 0.4, and leaves the
            // highlighted slot at full brightness.
            if (slot != HighlightedSlot) renderer.material.color *= new Color(0.5f, 0.5f, 0.5f);
            return;
        }
        var skeleton = new GameObject($"Slot{slot}").AddComponent<SkeletonAnimation>();
        skeleton.transform.position = feet;
        skeleton.transform.localScale = new Vector3(StageLayout.CharacterScale, StageLayout.CharacterScale, 1f);
        skeleton.initialSkinName = slot == HighlightedSlot ? "0_white" : "0";
        skeleton.startingAnimation = idleName;
        skeleton.sortingOrder = order;
        skeleton.skeletonDataAsset = set.SlotRig;
    }

    private static void Perform(ThemeArtSet set, Transform root, int slot, int sound, Vector3 feet, Rect rect, int order)
    {
        var visual = set.Sounds[sound];
        // The kind decides which fields of the visual are read: Skeleton, Sprite, or Controller
        // for the remaining kinds.
        switch (visual.Kind)
        {
            case SoundVisualKind.Skeletal:
            {
                var skeleton = new GameObject($"Slot{slot}").AddComponent<SkeletonAnimation>();
                skeleton.transform.position = feet;
                skeleton.transform.localScale = new Vector3(StageLayout.CharacterScale, StageLayout.CharacterScale, 1f);
                skeleton.initialSkinName = "0";
                skeleton.startingAnimation = visual.DanceName;
                skeleton.sortingOrder = order;
                skeleton.skeletonDataAsset = visual.Skeleton;
                break;
            }
            case SoundVisualKind.FlatImage:
            {
                var sprite = visual.Sprite!;
                // Dividing by 0.7 before applying the character scale makes a sprite 70 pixels
                // wide 100 × CharacterScale wide. The image is centred on the slot and stands on
                // its lower edge.
                float w = sprite.width / 0.7f * StageLayout.CharacterScale, h = sprite.height / 0.7f * StageLayout.CharacterScale;
                var image = Rect(root, $"Slot{slot}", rect.center.X - w / 2, rect.y, w, h).gameObject.AddComponent<Image>();
                image.sprite = sprite;
                break;
            }
            default:
            {
                var go = new GameObject($"Slot{slot}");
                go.transform.position = feet;
                var animator = go.AddComponent<Animator>();
                animator.runtimeAnimatorController = visual.Controller;
                animator.SetBool(visual.DanceName, true);
                // Starts the dance state at its beginning at once, without waiting for a
                // transition; the state and the bool set above share one name.
                animator.Play(visual.DanceName, 0, 0f);
                var renderer = go.AddComponent<FigureRenderer>();
                renderer.height = StageLayout.FigureHeight;
                renderer.sortingOrder = order;
                visual.ApplyTo(renderer);
                break;
            }
        }
    }
}
