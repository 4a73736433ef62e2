/*
 * Builds a playable stage in code and runs it on a headless host, so tests can drag icons, step
 * frames and check the mixed audio sample by sample. The constructor makes the clips, the icon
 * looks and a GameManager whose only theme is a factory; the stage itself comes into being when
 * that theme is instantiated, normally through Play. Tests then move time through Host and read
 * the mix back through Left and CapturedFrames, which look at the samples the tap has gathered.
 * Positions given by SlotCentre and IconCentre rest on the same constants as the layout, so the
 * two must change together.
 */
using System.Numerics;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Stage;

/// <summary>
/// A tiny stage on the headless host: a row of 2D slots at y 1000 (200 × 200, 250 apart from x 100) and a
/// tray of icons at y 200 (100 × 100, 150 apart from x 100). Sound i is a ramp of one period whose height is
/// <c>0.05 × (i + 1)</c>, so the captured mix tells which voices play and from which frame.
/// </summary>
internal sealed class StageRig : IDisposable
{
    public const float SlotY = 1000f, SlotSize = 200f, SlotStep = 250f, IconY = 200f, IconSize = 100f, IconStep = 150f;

    public StageRig(int slots = 3, int icons = 4, float timeLoop = 0.5f, float frameSeconds = 1f / 60f, Action<ThemeManager>? configure = null, bool capture = true)
    {
        Host = new HeadlessHost(frameSeconds: frameSeconds);
        var audio = Host.Audio; // the game has its audio from the first frame
        if (capture) audio.AddTap(Capture);
        // The default 0.5 s loop gives 24,000 frames at 48 kHz; clip length and the expected ramp
        // both use this number.
        PeriodFrames = (int)Math.Round(timeLoop * 48_000);
        // Clips and looks must be filled before a stage is built, as BuildStage indexes all three
        // lists by icon number.
        for (int i = 0; i < icons; i++)
        {
            Clips.Add(Ramp(PeriodFrames, 0.05f * (i + 1)));
            AvailableLooks.Add(Sprite.Whole(Texture.White, $"available{i}"));
            UsedLooks.Add(Sprite.Whole(Texture.White, $"used{i}"));
        }
        var canvas = GameObject.Create<RectTransform>("Canvas").AddComponent<Canvas>();
        Canvas = canvas.transform;
        var managerObject = new GameObject("GameManager");
        Manager = managerObject.AddComponent<GameManager>();
        Manager.transSpawnTheme = Canvas;
        // The lambda runs per instantiation, so a replay gets new slots, icons and sounds while
        // the clips and looks are shared.
        Manager.themes = [new Prefab<ThemeManager>("stage", () => BuildStage(slots, icons, timeLoop, configure))];
    }

    public HeadlessHost Host { get; }
    public GameManager Manager { get; }
    public Transform Canvas { get; }
    public CaptureTap Capture { get; } = new();
    public int PeriodFrames { get; }
    public List<AudioClip> Clips { get; } = [];

    /// <summary>Per icon, its look while its sound can be placed and its look once the sound is on a character.</summary>
    public List<Sprite> AvailableLooks { get; } = [];

    public List<Sprite> UsedLooks { get; } = [];
    /// <summary>
    /// Read through the static GameManager.CurrentThemes rather than this rig's Manager; it throws
    /// while no stage is live, and so do Slot and Icon.
    /// </summary>
    public ThemeManager Stage => GameManager.CurrentThemes ?? throw new InvalidOperationException("No stage.");
    public SoundSlotTheme Slot(int i) => Stage.slots[i];
    public SoundButtonUI Icon(int i) => Stage.soundButtonUIs[i];

    /// <summary>
    /// Slot 1 spans x 350 to 550 and y 1000 to 1200, so its centre is (450, 1100).
    /// </summary>
    public static Vector2 SlotCentre(int i) => new(100 + i * SlotStep + SlotSize / 2, SlotY + SlotSize / 2);
    public static Vector2 IconCentre(int i) => new(100 + i * IconStep + IconSize / 2, IconY + IconSize / 2);

    /// <summary>Plays the theme and runs its first frame.</summary>
    public ThemeManager Play()
    {
        Manager.PlayTheme(0);
        Host.Step();
        return Stage;
    }

    /// <summary>Drags icon <paramref name="icon"/> so its centre lands on <paramref name="at"/>.</summary>
    public void DragIcon(int icon, Vector2 at) => Host.Drag(IconCentre(icon), at, 6);

    /// <summary>
    /// Samples are interleaved in stereo, so frame 3 has its left value at index 6. With capture
    /// off the list stays empty and any index throws.
    /// </summary>
    public float Left(long frame) => Capture.Samples[(int)(frame * 2)];
    public long CapturedFrames => Capture.Samples.Count / 2;

    public void Dispose() => Host.Dispose();

    public static AudioClip Ramp(int frames, float height)
    {
        var data = new float[frames];
        // Counting from i + 1 keeps the first sample above zero, so a test can find the start of a
        // sound as the first non-zero frame; the last sample equals the full height. RampAt
        // multiplies and divides in this same order, which lets tests compare floats exactly.
        for (int i = 0; i < frames; i++) data[i] = height * (i + 1) / frames;
        return AudioClip.Create($"ramp{height}", frames, 1, 48_000, data);
    }

    /// <summary>The value frame <paramref name="f"/> of a ramp clip of this rig has at its position.</summary>
    public float RampAt(int sound, long position) => 0.05f * (sound + 1) * (position + 1) / PeriodFrames;

    private ThemeManager BuildStage(int slotCount, int iconCount, float timeLoop, Action<ThemeManager>? configure)
    {
        // At 1080 wide the stage holds four slots (the last ends at x 1050) or six icons (ending
        // at 950); more would run past its edge.
        var root = Rect(null, "Stage", 0, 0, 1080, 1920);
        var stage = root.gameObject.AddComponent<ThemeManager>();
        stage.timeLoop = timeLoop;
        for (int i = 0; i < slotCount; i++)
        {
            var rect = Rect(root, $"Slot{i}", 100 + i * SlotStep, SlotY, SlotSize, SlotSize);
            var slot = rect.gameObject.AddComponent<SoundSlotTheme>();
            slot.rectSlot = rect;
            var queue = Rect(rect, "Queue", 0, 0, SlotSize, SlotSize);
            slot.objQueue = queue.gameObject;
            slot.imgQueueRing = queue.gameObject.AddComponent<Image>();
            slot.imgQueueRing.raycastTarget = false;
            queue.gameObject.SetActive(false);
            slot.transSpawn = rect;
            var look = Rect(rect, "Default", 0, 0, SlotSize, SlotSize);
            slot.imgDefault = look.gameObject.AddComponent<Image>();
            slot.imgDefault.raycastTarget = false;
            slot.rectVisualDefault = look;
            // The controls span y -90 to -10 relative to the slot, outside its square, so they
            // don't overlap the drop area.
            var controls = Rect(rect, "Controls", 0, -90, SlotSize, 80);
            slot.objButtonParent = controls.gameObject;
            slot.btnMute = Rect(controls, "Mute", 0, 0, 60, 80).gameObject.AddComponent<Button>();
            slot.btnMute.gameObject.AddComponent<Image>();
            slot.btnMuteOther = Rect(controls, "Solo", 70, 0, 60, 80).gameObject.AddComponent<Button>();
            slot.btnMuteOther.gameObject.AddComponent<Image>();
            slot.btnDelete = Rect(controls, "Delete", 140, 0, 60, 80).gameObject.AddComponent<Button>();
            slot.btnDelete.gameObject.AddComponent<Image>();
            controls.gameObject.SetActive(false);
            stage.slots.Add(slot);
        }
        for (int i = 0; i < iconCount; i++)
        {
            // Declared inside the loop so that each factory captures its own clip; capturing i
            // instead would give every factory the final count.
            var clip = Clips[i];
            string name = $"Sound{i}";
            stage.soundBasePrefabs.Add(new Prefab<SoundBase>(name, () =>
            {
                var rect = Rect(null, name, 0, 0, SlotSize, SlotSize);
                var sound = rect.gameObject.AddComponent<SoundBase>();
                sound.m_RectTransform = rect;
                sound.audioSource = rect.gameObject.AddComponent<AudioSource>();
                sound._sounds = [clip];
                return sound;
            }));
            var iconRect = Rect(root, $"Icon{i}", 100 + i * IconStep, IconY, IconSize, IconSize);
            var icon = iconRect.gameObject.AddComponent<SoundButtonUI>();
            var drag = Rect(iconRect, "Drag", 0, 0, IconSize, IconSize);
            icon.rectDrag = drag;
            icon.imgIcon = drag.gameObject.AddComponent<Image>();
            icon.objLock = Rect(drag, "Lock", 0, 0, 30, 30).gameObject;
            stage.AddIcon(icon, AvailableLooks[i], UsedLooks[i]);
        }
        // Runs last, on every build, so a test's callback finds the slots, sound prefabs and icons
        // in place and can replace them.
        configure?.Invoke(stage);
        return stage;
    }

    public static RectTransform Rect(Transform? parent, string name, float x, float y, float width, float height)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        // With anchors and pivot at zero, x and y place the rectangle's own zero corner relative
        // to the parent's, so nested offsets simply add up.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }
}

/// <summary>Appends every buffer of the final mix.</summary>
internal sealed class CaptureTap : IAudioTap
{
    public List<float> Samples { get; } = [];

    /// <summary>
    /// AddRange copies the values, so the captured mix doesn't depend on what later happens to the
    /// buffer.
    /// </summary>
    public void OnAudioFilterRead(float[] data, int channels) => Samples.AddRange(data);
}
