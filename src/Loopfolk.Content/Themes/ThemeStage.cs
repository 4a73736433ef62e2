using System.Numerics;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Content.Themes.Music;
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
/// The stage templates of the nine themes: the theme's backdrop, seven characters on their places, a tray
/// of twenty icons, and per icon the performing character with its synthesized loops. Everything a stage
/// draws comes from its theme's own sprite factory.
/// </summary>
public static class ThemeStage
{
    /// <summary>
    /// The template of theme <paramref name="themeIndex"/>. It builds from the theme's content in
    /// <paramref name="library"/>, making the content first (and waiting for it) if it is not held.
    /// </summary>
    public static Prefab<ThemeManager> Template(int themeIndex, ThemeLibrary library)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(themeIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(themeIndex, GameManager.ThemeCount);
        ArgumentNullException.ThrowIfNull(library);
        return new Prefab<ThemeManager>(ThemeArt.ThemeId(themeIndex), () => Build(themeIndex, library.Get(themeIndex)));
    }

    private static ThemeManager Build(int themeIndex, ThemeContent content)
    {
        var music = content; // its score and sounds
        var art = content.Art;
        var factory = content.Factory;
        var root = Rect(null, art.ThemeId, 0, 0, 1080, 1920);
        var stage = root.gameObject.AddComponent<ThemeManager>();
        stage.timeLoop = (float)music.Score.TimeLoopSeconds;
        stage.isThemeJingleBell = music.Score.Alternating == AlternatingKind.First;
        stage.isThemeTentraGame = music.Score.Alternating == AlternatingKind.Second;
        stage.SpecialTutorialTentraGame = themeIndex == 0;
        stage.SpecialTutorial3D = themeIndex == 2;
        stage.SpecialTutorial = themeIndex == 6;

        Backdrop(root, art);
        for (int i = 0; i < art.SlotLayout.Count; i++) stage.slots.Add(BuildSlot(factory, root, art, i));

        var panel = StageLayout.TrayPanel;
        var tray = Rect(root, "Tray", panel.x, panel.y, panel.width, panel.height);
        tray.gameObject.AddComponent<Image>().color = Color.Clear; // catches drops on the tray; the backdrop paints its panel
        for (int id = 0; id < ThemeArtSet.SoundCount; id++)
        {
            int sound = id;
            var score = music.Sounds[id];
            stage.soundBasePrefabs.Add(new Prefab<SoundBase>(score.Name, () => BuildSound(art, sound, score, content.Clips(sound))));
            stage.AddIcon(BuildIcon(factory, tray, id), available: art.IconOn[id], used: art.IconOff[id]);
        }
        stage._tutorial = Hint(factory, tray, stage.TutorialIcon);
        factory.Seal(); // the theme's art and the stage's own pieces are all drawn: the window keeps them on the GPU only
        return stage;
    }

    /// <summary>
    /// Level of one sound in the stage's mix, its voice's gain. Each loop is made as loud as the others on its
    /// own; a full stage sums seven of them, which at this level peaks a few decibels under full scale instead
    /// of leaning on the output limiter.
    /// </summary>
    public const float MixLevel = 0.35f;

    /// <summary>The backdrop is drawn in the world, behind the stage's 3D figures and its interface.</summary>
    private static void Backdrop(RectTransform root, ThemeArtSet art)
    {
        var data = new SkeletonDataBuilder("backdrop").Bone("root").Slot("bg", "root", "bg")
            .Region("bg", "bg", art.Background[0], 540, 960, width: 1080, height: 1920).Build();
        var go = new GameObject("Backdrop", root);
        var backdrop = go.AddComponent<SkeletonAnimation>();
        backdrop.skeletonDataAsset = data;
        backdrop.sortingOrder = -1000;
    }

    private static SoundSlotTheme BuildSlot(SpriteFactory factory, RectTransform root, ThemeArtSet art, int i)
    {
        var area = art.SlotLayout[i];
        var rect = Rect(root, $"Slot{i}", area.x, area.y, area.width, area.height);
        var slot = rect.gameObject.AddComponent<SoundSlotTheme>();
        slot.rectSlot = rect;
        rect.gameObject.AddComponent<Image>().color = Color.Clear; // the character's tap area
        slot.btnSlot = rect.gameObject.AddComponent<Button>();
        QueueRing(factory, slot, rect, new Vector2(area.width / 2f, area.height * 0.45f), QueueRingSize, art.Highlight);
        slot.transSpawn = Rect(rect, "Spawn", 0, 0, area.width, area.height);
        var look = Rect(rect, "Default", 0, 0, area.width, area.height);
        slot.rectVisualDefault = look;
        if (art.SlotFigure is { } figure)
        {
            var go = new GameObject("Figure3D", look);
            go.transform.localPosition = new Vector3(area.width / 2f, 0f, 0f);
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = figure.Controller;
            var renderer = go.AddComponent<FigureRenderer>();
            renderer.height = StageLayout.FigureHeight;
            renderer.sortingOrder = i < 3 ? 0 : 10; // the front row stands before the back one
            figure.ApplyTo(renderer);
            slot.default3D = animator;
            slot.renderer3D = renderer;
        }
        else
        {
            slot.defaultSkeleton = UiSkeleton(look, area.width / 2f - 4f, -4f, art.SlotRig, "idle", StageLayout.CharacterScale);
        }
        var places = StageLayout.Controls(i).Select(c => new Rect(c.x - area.x, c.y - area.y, c.width, c.height)).ToArray();
        var colors = new ControlColors(Shade(art.Platform, 0.3f), Color.Lerp(art.Platform, Color.White, 0.45f), art.Highlight);
        SlotControls(factory, slot, rect, places, colors);
        return slot;
    }

    /// <summary>The waiting ring round a character: wider than the character's body, narrower than its lane.</summary>
    private const float QueueRingSize = 240f;

    private static Color Shade(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);

    private static SoundBase BuildSound(ThemeArtSet art, int id, ThemeSoundEntry score, IReadOnlyList<AudioClip> clips)
    {
        var area = art.SlotLayout[0];
        var rect = Rect(null, score.Name, 0, 0, area.width, area.height);
        var sound = rect.gameObject.AddComponent<SoundBase>();
        sound.m_RectTransform = rect;
        sound.audioSource = rect.gameObject.AddComponent<AudioSource>();
        sound.level = MixLevel;
        sound._sounds = [.. clips];
        var visual = art.Sounds[id];
        // One name per clip, and always one for state 1, which alternating stages ask for.
        sound._soundAnims = [.. Enumerable.Repeat(visual.DanceName, Math.Max(2, clips.Count))];
        sound.isLoopSpecial = score.IsLoopSpecial;
        sound.timeExit = (float)score.TimeExitSeconds;
        switch (visual.Kind)
        {
            case SoundVisualKind.Skeletal:
                sound.skeletonAnim = UiSkeleton(rect, area.width / 2f - 4f, -4f, visual.Skeleton!, null, StageLayout.CharacterScale);
                break;
            case SoundVisualKind.FlatImage:
            {
                var sprite = visual.Sprite!;
                float w = sprite.width / 0.7f * StageLayout.CharacterScale, h = sprite.height / 0.7f * StageLayout.CharacterScale;
                var image = Rect(rect, "Picture", (area.width - w) / 2f, 0, w, h).gameObject.AddComponent<Image>();
                image.sprite = sprite;
                image.raycastTarget = false;
                sound.imgVisual = image;
                break;
            }
            default:
            {
                var go = new GameObject("Figure3D", rect);
                go.transform.localPosition = new Vector3(area.width / 2f, 0f, 0f);
                var animator = go.AddComponent<Animator>();
                animator.runtimeAnimatorController = visual.Controller;
                var renderer = go.AddComponent<FigureRenderer>();
                renderer.height = StageLayout.FigureHeight;
                renderer.sortingOrder = 20;
                visual.ApplyTo(renderer);
                sound.anim3D = animator;
                sound.renderer3D = renderer;
                break;
            }
        }
        return sound;
    }

    private static SoundButtonUI BuildIcon(SpriteFactory factory, RectTransform tray, int id)
    {
        const float size = 136f, step = 150f, margin = 8f;
        int row = id / 7, col = id % 7;
        int inRow = row < 2 ? 7 : 6;
        float rowStep = (tray.sizeDelta.Y - 2 * margin) / 3f; // three rows fill the tray
        float x = (tray.sizeDelta.X - inRow * step) / 2f + col * step + (step - size) / 2f;
        float y = tray.sizeDelta.Y - margin - (row + 1) * rowStep + (rowStep - size) / 2f;
        var rect = Rect(tray, $"Icon{id}", x, y, size, size);
        var icon = rect.gameObject.AddComponent<SoundButtonUI>();
        var drag = Rect(rect, "Drag", 0, 0, size, size);
        icon.rectDrag = drag;
        icon.imgIcon = drag.gameObject.AddComponent<Image>();
        var badge = Rect(drag, "Lock", size - 52f, size - 52f, 56, 56);
        var lockImage = badge.gameObject.AddComponent<Image>();
        lockImage.sprite = factory.Icon(IconKind.Lock, 64, Color.FromHex("#FFD93D"));
        lockImage.raycastTarget = false;
        icon.objLock = badge.gameObject;
        return icon;
    }

    /// <summary>A pointing hand that taps over the tutorial's icon.</summary>
    private static SkeletonAnim Hint(SpriteFactory factory, RectTransform tray, int icon)
    {
        var hand = factory.Icon(IconKind.Pointer, 120, Color.White);
        var data = new SkeletonDataBuilder("hint").Bone("root").Bone("hand", "root").Slot("hand", "hand", "hand")
            .Region("hand", "hand", hand, 40, -50, width: 120, height: 120)
            .Skin("0", _ => { })
            .Animation("idle", a => a.Translate("hand", (0f, 0f, 0f), (0.4f, 0f, -24f), (0.8f, 0f, 0f)))
            .Build();
        var target = tray.Find($"Icon{icon}") as RectTransform;
        var anchor = target?.anchoredPosition ?? Vector2.Zero;
        var body = Rect(tray, "Hint", anchor.X + 68f, anchor.Y + 40f, 10, 10);
        var graphic = body.gameObject.AddComponent<SkeletonGraphic>();
        graphic.initialSkinName = "0";
        graphic.startingAnimation = "idle";
        graphic.skeletonDataAsset = data;
        graphic.raycastTarget = false;
        var anim = body.gameObject.AddComponent<SkeletonAnim>();
        anim.skeletonUI = graphic;
        body.gameObject.SetActive(false);
        return anim;
    }
}
