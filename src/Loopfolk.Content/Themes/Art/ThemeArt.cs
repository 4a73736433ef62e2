/*
 * Turns a theme index into a complete art set: backdrop, empty-slot figures, a visual and two
 * icons per sound, and a list of the sprites involved. Build resolves the look and goes through
 * the cache, so Make does the drawing only on the first request for a factory and index. Make
 * chooses among a 3D figure, one flat picture and a skeletal rig for each sound, then gathers the
 * sprites. The dance name links the parts: it has to be the same in the visual, the animator and
 * the motion table.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using SkiaSharp;

namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// Draws and rigs the art of the nine themes at run time. <see cref="Build"/> runs on any thread (scene
/// preparation calls it on a worker); each theme is built once per sprite factory and then served from a cache.
/// </summary>
public static class ThemeArt
{
    /// <summary>Seconds of one dance: a stage loop of four bars at 120 beats a minute.</summary>
    public const float DanceSeconds = CharacterRig.DanceSeconds;

    /// <summary>In theme 1 this sound is a flat picture instead of a rig, so that path of the game is used too.</summary>
    public const int FlatSoundInOriginal = 9;

    /// <summary>
    /// Keys are held weakly, so an entry can go once its factory is unreachable, although the
    /// cached sets refer back to that factory. An ordinary static dictionary would keep both alive.
    /// </summary>
    private static readonly ConditionalWeakTable<SpriteFactory, ConcurrentDictionary<int, Lazy<ThemeArtSet>>> s_cache = new();

    public static string ThemeId(int themeIndex) => ThemeLook.For(themeIndex).Id;

    public static SoundGroup GroupOf(int soundId) => ThemeLook.GroupOf(soundId);

    /// <summary>The dance animation (or animator state) name of a group: "dance_beats", "dance_effects", "dance_melodies", "dance_voices".</summary>
    public static string DanceName(SoundGroup group) => CharacterRig.DanceName(group);

    /// <summary>Theme <paramref name="themeIndex"/>'s art, drawn into <paramref name="factory"/> the first time it is asked for.</summary>
    public static ThemeArtSet Build(int themeIndex, SpriteFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var look = ThemeLook.For(themeIndex);
        var perFactory = s_cache.GetValue(factory, _ => new ConcurrentDictionary<int, Lazy<ThemeArtSet>>());
        // Racing callers may create several Lazy objects, but GetOrAdd returns the one that was
        // stored, so Make runs once and the other callers wait for its result. An exception from
        // Make is kept too and is thrown again on later calls for the same factory and index.
        return perFactory.GetOrAdd(themeIndex, _ => new Lazy<ThemeArtSet>(() => Make(look, factory), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    private static ThemeArtSet Make(ThemeLook look, SpriteFactory factory)
    {
        var clock = Stopwatch.StartNew();
        var used = new List<Sprite>();
        // On a page of its own: the backdrop covers the canvas, so the renderer draws it opaque, without blending.
        var background = factory.GetAlone($"art:{look.Id}:background", 540, 960, c =>
        {
            // Halves the 1080 × 1920 stage units to fit the 540 × 960 sprite, so the painter can
            // work in stage coordinates.
            c.Scale(0.5f);
            BackgroundPainter.Draw(c, look);
        });
        used.Add(background);

        var rig = new CharacterRig(look, factory);
        // No sound id is passed: this is the rig of a slot without a sound.
        var slotRig = rig.Build(null);
        var sounds = new SoundVisual[ThemeArtSet.SoundCount];
        var iconsOn = new Sprite[ThemeArtSet.SoundCount];
        var iconsOff = new Sprite[ThemeArtSet.SoundCount];
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Theme {look.Index} \"{look.Id}\": {look.Mood}.\n");
        for (int id = 0; id < ThemeArtSet.SoundCount; id++)
        {
            var costume = Costume.For(id);
            string dance = DanceName(costume.Group);
            // The family is tested first, so the flat picture can only appear in a theme that
            // isn't drawn in 3D.
            if (look.Family == ArtFamily.Figure3D) sounds[id] = Figure(look, id, dance);
            else if (look.Index == 1 && id == FlatSoundInOriginal) sounds[id] = Flat(look, factory, id, dance);
            else sounds[id] = new SoundVisual { Kind = SoundVisualKind.Skeletal, Group = costume.Group, DanceName = dance, Skeleton = rig.Build(id) };
            // A for loop has one variable for all its rounds, and a lambda run later would read
            // its final value; the copy fixes the id for the two icon painters.
            int sid = id;
            iconsOn[id] = factory.Get($"art:{look.Id}:icon:{id}:on", IconPainter.Size, IconPainter.Size, c => IconPainter.Draw(c, look, sid, on: true));
            iconsOff[id] = factory.Get($"art:{look.Id}:icon:{id}:off", IconPainter.Size, IconPainter.Size, c => IconPainter.Draw(c, look, sid, on: false));
            text.Append(CultureInfo.InvariantCulture, $"  {id,2} {costume.Group,-8} {sounds[id].Kind,-9} {costume.Role}, {dance}\n");
        }

        used.AddRange(iconsOn);
        used.AddRange(iconsOff);
        // Starts with the backdrop and icons already listed. Add returns false for a known sprite,
        // so one shared by several rigs enters the list once, at its first use.
        var seen = new HashSet<Sprite>(used);
        void Collect(SkeletonData? data)
        {
            // Flat pictures and 3D figures carry no skeleton.
            if (data is null) return;
            foreach (var skin in data.Skins)
            {
                foreach (var (_, _, attachment) in skin.Attachments)
                {
                    if (seen.Add(attachment.Sprite)) used.Add(attachment.Sprite);
                }
            }
        }
        Collect(slotRig);
        foreach (var s in sounds)
        {
            Collect(s.Skeleton);
            if (s.Sprite is { } flat && seen.Add(flat)) used.Add(flat);
        }

        // The clock is read last, so the time includes gathering the sprites. A set served from
        // the cache still reports the time of its first build.
        return new ThemeArtSet
        {
            ThemeIndex = look.Index,
            ThemeId = look.Id,
            Background = [background],
            SlotLayout = StageLayout.Slots(),
            TrayArea = StageLayout.Tray,
            Highlight = ThemeLook.ToColor(look.Vivid),
            Platform = ThemeLook.ToColor(look.Stage),
            SlotRig = slotRig,
            SlotFigure = look.Family == ArtFamily.Figure3D ? SlotFigure(look) : null,
            Sounds = sounds,
            IconOn = iconsOn,
            IconOff = iconsOff,
            Describe = text.ToString(),
            AllSprites = used,
            BuildMilliseconds = clock.Elapsed.TotalMilliseconds,
        };
    }

    private static SoundVisual Flat(ThemeLook look, SpriteFactory factory, int id, string dance)
    {
        var painter = new CharacterPainter(look);
        var cloth = look.CostumeColor(id);
        var skin = look.SkinTone(id);
        var costume = Costume.For(id);
        // A cut-out standee of the character in one piece, feet at the bottom centre.
        var sprite = factory.Get($"art:{look.Id}:flat:{id}", 182, 308, c =>
        {
            // The painting is laid out on 260 × 440 units, which 0.7 brings to 182 × 308. Each
            // part is drawn from its own origin, and Restore undoes its offset before the next.
            // Offsets mirror about x = 130: a body 160 wide starts at 50, a head 180 wide at 40.
            // The order runs from back to front, so the body covers the shoulders and the hands
            // cover the arm ends.
            c.Scale(0.7f);
            c.Save(); c.Translate(0, 394); CharacterPainter.Shadow(c, 260, 46); c.Restore();
            c.Save(); c.Translate(55, 300); painter.Leg(c, 56, 124, ThemeLook.Darken(cloth, 0.45f), false); c.Restore();
            c.Save(); c.Translate(149, 300); painter.Leg(c, 56, 124, ThemeLook.Darken(cloth, 0.45f), false); c.Restore();
            c.Save(); c.Translate(18, 176); painter.Limb(c, 44, 150, cloth, false); c.Restore();
            c.Save(); c.Translate(198, 176); painter.Limb(c, 44, 150, cloth, false); c.Restore();
            c.Save(); c.Translate(50, 150); painter.Body(c, 160, 176, cloth, costume.Group, id, false); c.Restore();
            c.Save(); c.Translate(40, 0); painter.Head(c, 180, 176, skin, id, false); c.Restore();
            c.Save(); c.Translate(75, 60); painter.Eyes(c, 110, 56, false); c.Restore();
            c.Save(); c.Translate(97, 110); painter.Mouth(c, 66, 44, true); c.Restore();
            c.Save(); c.Translate(10, 300); painter.Hand(c, 60, 60, skin, PropKind.None, false); c.Restore();
            c.Save(); c.Translate(190, 300); painter.Hand(c, 60, 60, skin, PropKind.None, false); c.Restore();
        }, pivot: new System.Numerics.Vector2(0.5f, 0f));
        return new SoundVisual { Kind = SoundVisualKind.FlatImage, Group = costume.Group, DanceName = dance, Sprite = sprite };
    }

    private static SoundVisual Figure(ThemeLook look, int id, string dance)
    {
        var group = GroupOf(id);
        // The dance name is both a state and the bool that steers it: true leads into the dance,
        // false from there back to idle. The key in Motions below must match it, since ApplyTo
        // hands that key on as the state name.
        var controller = new AnimatorController()
            .State("idle", 2f)
            .State("idle_1", 2.4f)
            .State(dance, DanceSeconds)
            .Bool(dance)
            .Transition(null, dance, dance, true)
            .Transition(dance, "idle", dance, false);
        var motion = group switch
        {
            // Arm swings of 30 degrees at most keep the arms in a front lane (ThemeArtTests measures them).
            SoundGroup.Beats => new FigureMotion(24f, 0.06f, 4f, 30f, 4f),
            SoundGroup.Effects => new FigureMotion(14f, 0.06f, 6f, 30f, 2f),
            SoundGroup.Melodies => new FigureMotion(10f, 0.04f, 6f, 26f, 2f),
            _ => new FigureMotion(8f, 0.05f, 6f, 30f, 1f),
        };
        // The remainder is the sound's place within its group, so five figures of one group bob
        // differently: id 7 has place 2 and gets 3 units more, id 9 has place 4 and gets 6. Cycles
        // are multiplied by 4 because the state lasts four bars.
        motion = motion with { bobUnits = motion.bobUnits + id % 5 * 1.5f, cyclesPerState = motion.cyclesPerState * 4 }; // the moves are per bar
        return new SoundVisual
        {
            Kind = SoundVisualKind.Figure3D, Group = group, DanceName = dance, Controller = controller,
            FigureColor = ThemeLook.ToColor(ThemeLook.Lighten(look.CostumeColor(id), 0.1f)),
            Motions = new Dictionary<string, FigureMotion>
            {
                ["idle"] = FigureMotion.Idle,
                ["idle_1"] = new(3f, 0.015f, 6f, 12f, 1f),
                [dance] = motion,
            },
        };
    }

    private static SoundVisual SlotFigure(ThemeLook look)
    {
        var controller = new AnimatorController();
        var motions = new Dictionary<string, FigureMotion>();
        // Seven idle variants, each livelier and longer than the last: the state takes 2 seconds
        // for 0 and 3.2 for 6.
        for (int i = 0; i <= 6; i++)
        {
            var m = new FigureMotion(3f + i, 0.015f + i * 0.003f, 2f + i, 6f + 3f * i, 1f);
            // Each variant is registered under two names with the same length and motion: "0" and
            // "idle", "1" and "idle_1", up to "6" and "idle_6". Only the first has no suffix,
            // which matches the DanceName given below.
            string n = i.ToString(CultureInfo.InvariantCulture), idle = i == 0 ? "idle" : $"idle_{i}";
            controller.State(n, 2f + 0.2f * i).State(idle, 2f + 0.2f * i);
            motions[n] = m;
            motions[idle] = m;
        }
        return new SoundVisual
        {
            Kind = SoundVisualKind.Figure3D, Group = SoundGroup.Beats, DanceName = "idle", Controller = controller,
            FigureColor = ThemeLook.ToColor(ThemeLook.Mix(look.Stage, new SKColor(160, 170, 190), 0.6f)), Motions = motions,
        };
    }
}
