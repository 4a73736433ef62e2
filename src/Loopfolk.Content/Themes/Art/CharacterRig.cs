/*
 * Builds one character's skeleton, skins and animations in a single Build call, for a sound or,
 * given null, for the empty slot. Costume decides prop, hat and group, the look decides colours,
 * and Part turns the painters' drawing callbacks into sprites through the factory. Dress fills two
 * skins under the same slot and attachment names, so the animations fit both. AddCycle samples
 * CharacterMoves over one period, and Keys turns the poses into timelines. Bone, slot and
 * attachment names are plain strings repeated in Build, Dress and Keys, so a rename has to reach
 * all three.
 */
using System.Globalization;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using SkiaSharp;

namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// Builds the shared character rig of a theme family (root, hip, legs, body, head, eyes, mouth, hat, arms in
/// upper and lower parts, hands, a floor or body prop and a held prop) dressed as one sound or as the empty
/// slot, with skins "0" and "0_white", the seven idles and, for sounds, the group's dance.
/// </summary>
internal sealed class CharacterRig(ThemeLook look, SpriteFactory factory)
{
    /// <summary>Pixels per canvas unit in the part sprites: the default 540 × 960 window shows half a pixel per unit.</summary>
    private const float Resolution = 0.7f;

    /// <summary>A dance lasts one loop of the stage (four bars at 120 beats a minute), its one-bar move played four times, so a clip restart starts it afresh.</summary>
    public const float DanceSeconds = 8f;
    private const int DanceBars = 4;
    /// <summary>
    /// At this rate an idle of 2.4 s gets a key each 0.075 s, and a dance, with 4 × 32 steps in 8
    /// s, one each 0.0625 s.
    /// </summary>
    private const int SamplesPerCycle = 32;

    /// <summary>
    /// Seconds per idle, indexed by variant; the loop in Build runs to 6, so a new idle needs an
    /// entry here and a higher loop bound.
    /// </summary>
    private static readonly float[] s_idleSeconds = [2.4f, 2f, 2.8f, 2.6f, 2.2f, 1.2f, 2.6f];

    private readonly CharacterPainter _paint = new(look);

    /// <summary>
    /// Gives, for example, "dance_beats". Sounds of one group share the name, but each rig holds
    /// its own moves under it, since the pose also depends on prop and sound id.
    /// </summary>
    public static string DanceName(SoundGroup group) => "dance_" + group.ToString().ToLowerInvariant();

    private Sprite Part(string name, float w, float h, Action<SKCanvas, float, float> draw)
    {
        // Rounds up so that no edge is cut off: the 230 × 46 shadow becomes 161 × 33 pixels.
        int pw = (int)MathF.Ceiling(w * Resolution), ph = (int)MathF.Ceiling(h * Resolution);
        // The key holds only the look's id and the part name, not size or colours, so whatever
        // changes the picture must show in the name.
        return factory.Get($"art:{look.Id}:{name}", pw, ph, c =>
        {
            // Painters draw in canvas units; this scale alone maps them to pixels, so Resolution
            // can change without touching any drawing code.
            c.Scale(Resolution);
            draw(c, w, h);
        });
    }

    /// <summary>The rig of sound <paramref name="soundId"/>, or of the empty slot when null.</summary>
    public SkeletonData Build(int? soundId)
    {
        var costume = soundId is { } id ? Costume.For(id) : null;
        string tag = soundId?.ToString(CultureInfo.InvariantCulture) ?? "slot";
        var cloth = soundId is { } sid ? look.CostumeColor(sid) : ThemeLook.Mix(look.Stage, new SKColor(140, 140, 150), 0.55f);
        var skin = soundId is { } s2 ? look.SkinTone(s2) : look.SkinTones[0];
        // The "or" belongs to the family pattern, so null is required for both families. The empty
        // slot's skin is greyed here, while the next line tints a sound's skin with its cloth.
        if (soundId is null && look.Family is ArtFamily.Prismo or ArtFamily.Wobbie) skin = ThemeLook.Mix(skin, new SKColor(180, 180, 190), 0.5f);
        if (look.Family is ArtFamily.Prismo or ArtFamily.Wobbie && soundId is not null) skin = ThemeLook.Mix(skin, cloth, 0.45f);
        var trousers = look.Horror ? new SKColor(40, 34, 44) : ThemeLook.Darken(cloth, 0.45f);
        // The seed feeds the body, head and scarf; the empty slot uses the same one as sound 7.
        int seed = soundId ?? 7;
        var prop = costume?.Prop ?? PropKind.None;
        var hat = costume?.Hat ?? HatKind.None;

        // Offsets are relative to the parent, with y pointing up: the head sits at 110 + 165 = 275
        // above the root, and a hanging hand at 110 + 142 - 68 - 64 = 120. The prop and held bones
        // exist even without a prop, so Keys can address "prop" on any rig built here. A
        // body-mounted prop leans with the body; otherwise its bone hangs on the root and ignores
        // hip and body motion.
        var b = new SkeletonDataBuilder($"{look.Id}:{tag}")
            .Bone("root")
            .Bone("hip", "root", 0, 110)
            .Bone("legL", "root", -30, 110).Bone("legR", "root", 30, 110)
            .Bone("body", "hip", 0, 0)
            .Bone("head", "body", 0, 165)
            .Bone("eyes", "head", 0, 78).Bone("mouth", "head", 0, 32).Bone("hat", "head", 0, 150)
            .Bone("armL", "body", -74, 142).Bone("foreL", "armL", 0, -68).Bone("handL", "foreL", 0, -64)
            .Bone("armR", "body", 74, 142).Bone("foreR", "armR", 0, -68).Bone("handR", "foreR", 0, -64)
            .Bone("prop", costume?.Mount == PropMount.Body ? "body" : "root", 0, 0)
            .Bone("held", "handR", 0, 0);

        // Parallel to the bones array below: entry i of one belongs to entry i of the other, so
        // insert into both at the same place. Halo and shadow hang on the root and stay put while
        // the character dances.
        string[] slots = ["halo", "shadow", "legL", "legR", "body", "scarf", "head", "eyes", "mouth", "hat", "prop", "armL", "foreL", "handL", "armR", "foreR", "handR", "held"];
        string[] bones = ["root", "root", "legL", "legR", "body", "body", "head", "eyes", "mouth", "hat", "prop", "armL", "foreL", "handL", "armR", "foreR", "handR", "held"];
        for (int i = 0; i < slots.Length; i++) b.Slot(slots[i], bones[i], slots[i]);

        // These six sprites carry no sound tag or lit suffix in their names, because nothing about
        // the sound or skin enters their drawing.
        var shadow = Part("shadow", 230, 46, CharacterPainter.Shadow);
        var halo = Part("halo", 300, 470, CharacterPainter.Halo);
        var eyes = Part("eyes", 110, 56, (c, w, h) => _paint.Eyes(c, w, h, closed: false));
        var eyesClosed = Part("eyes_closed", 110, 56, (c, w, h) => _paint.Eyes(c, w, h, closed: true));
        var mouth = Part("mouth", 66, 44, (c, w, h) => _paint.Mouth(c, w, h, open: false));
        var mouthOpen = Part("mouth_open", 66, 44, (c, w, h) => _paint.Mouth(c, w, h, open: true));
        // Decides which hands get a stick. Drum and xylophone need one in both; the triangle
        // itself hangs from the right hand through the held bone, so only the left hand gets a
        // stick.
        var gripL = prop is PropKind.Drum or PropKind.Xylophone or PropKind.Triangle ? prop : PropKind.None;
        var gripR = prop is PropKind.Drum or PropKind.Xylophone ? prop : PropKind.None;

        void Dress(SkinBuilder s, bool lit)
        {
            // Keeps lit and plain pictures under separate keys, such as "leg:3" and "leg:3:lit".
            string l = lit ? ":lit" : "";
            var sleeve = look.Family is ArtFamily.Wobbie ? skin : cloth;
            s.Region("shadow", "shadow", shadow, 0, 4, width: 230, height: 46);
            if (lit) s.Region("halo", "halo", halo, 0, 225, width: 300, height: 470);
            s.Region("legL", "legL", Part($"leg:{tag}{l}", 56, 124, (c, w, h) => _paint.Leg(c, w, h, trousers, lit)), -2, -56, width: 56, height: 124);
            // Reuses the left leg's sprite, mirrored by the negative scale, with the x offset
            // mirrored as well.
            s.Region("legR", "legR", Part($"leg:{tag}{l}", 56, 124, (c, w, h) => _paint.Leg(c, w, h, trousers, lit)), 2, -56, scaleX: -1, width: 56, height: 124);
            s.Region("body", "body", Part($"body:{tag}{l}", 160, 176, (c, w, h) => _paint.Body(c, w, h, cloth, costume?.Group, seed, lit)), 0, 82, width: 160, height: 176);
            s.Region("head", "head", Part($"head:{tag}{l}", 180, 176, (c, w, h) => _paint.Head(c, w, h, skin, seed, lit)), 0, 72, width: 180, height: 176);
            s.Region("eyes", "eyes", eyes, width: 110, height: 56);
            // A second attachment in the same slot; the eye and mouth timelines switch between the
            // pair by these names.
            s.Region("eyes", "eyes_closed", eyesClosed, width: 110, height: 56);
            s.Region("mouth", "mouth", mouth, width: 66, height: 44);
            s.Region("mouth", "mouth_open", mouthOpen, width: 66, height: 44);
            // This family gets a hat region even when the costume has none, so the painter is also
            // called with HatKind.None.
            if (hat != HatKind.None || look.Family == ArtFamily.Chrismax)
                s.Region("hat", "hat", Part($"hat:{tag}{l}", 190, 120, (c, w, h) => _paint.Hat(c, w, h, hat, cloth, lit)), 0, -20, width: 190, height: 120);
            if (look.Family == ArtFamily.Chrismax)
            {
                // Steps the hue by 47 degrees a seed and wraps at 360: sound 8 gives 376, so 16.
                // As 47 and 360 share no factor, no two sound ids get the same hue.
                var scarfColor = SKColor.FromHsv((seed * 47) % 360, 70, 85);
                s.Region("scarf", "scarf", Part($"scarf:{tag}{l}", 170, 90, (c, w, h) => _paint.Scarf(c, w, h, scarfColor, lit)), 10, 130, width: 170, height: 90);
            }
            var upper = Part($"arm:{tag}{l}", 44, 82, (c, w, h) => _paint.Limb(c, w, h, sleeve, lit));
            var fore = Part($"fore:{tag}{l}", 40, 76, (c, w, h) => _paint.Limb(c, w, h, sleeve, lit));
            s.Region("armL", "armL", upper, 0, -34, width: 44, height: 82);
            s.Region("armR", "armR", upper, 0, -34, width: 44, height: 82);
            s.Region("foreL", "foreL", fore, 0, -32, width: 40, height: 76);
            s.Region("foreR", "foreR", fore, 0, -32, width: 40, height: 76);
            Hand(s, "handL", gripL);
            Hand(s, "handR", gripR);

            // A bare hand is a small disc under the wrist; one gripping a stick has the stick running on past it.
            void Hand(SkinBuilder skinBuilder, string slot, PropKind grip)
            {
                // Both lengths keep the upper edge at 21 above the wrist: -5 + 52 / 2 and -39 +
                // 120 / 2. The longer sprite therefore grows only downwards; change height and
                // offset together.
                float h = grip == PropKind.None ? 52 : 120;
                // The grip is part of the name because the two hands can differ, as they do with
                // the triangle.
                var sprite = Part($"hand:{tag}:{grip}{l}", 52, h, (c, w, hh) => _paint.Hand(c, w, hh, skin, grip, lit));
                skinBuilder.Region(slot, slot, sprite, 0, grip == PropKind.None ? -5 : -39, rotation: 180, width: 52, height: h);
            }
            // Leaves early for characters without a prop, so a part meant for everyone has to be
            // added above this line. Past it costume is not null, since a prop can only come from
            // one.
            if (prop == PropKind.None) return;
            var (pw, ph) = PropPainter.Size(prop);
            var propSprite = Part($"prop:{tag}{l}", pw, ph, (c, w, h) => PropPainter.Draw(c, prop, w, h, lit ? ThemeLook.Lighten(cloth, 0.4f) : cloth, look));
            switch (costume!.Mount)
            {
                case PropMount.Floor:
                    // Adding half the height puts the prop's lower edge at 20 whatever its size.
                    s.Region("prop", "prop", propSprite, 0, 20 + ph / 2, width: pw, height: ph);
                    break;
                case PropMount.Body:
                    s.Region("prop", "prop", propSprite, 0, 60, rotation: 25, width: pw, height: ph);
                    break;
                default:
                    HeldPlacement(prop, out float x, out float y, out float rot);
                    s.Region("held", "held", propSprite, x, y, rotation: rot, width: pw, height: ph);
                    break;
            }
        }

        b.Skin("0", s => Dress(s, lit: false));
        b.Skin("0_white", s => Dress(s, lit: true));

        for (int v = 0; v <= 6; v++)
        {
            // A for loop has one shared variable, so the copy gives each lambda its own variant
            // number.
            int variant = v;
            AddCycle(b, variant == 0 ? "idle" : $"idle_{variant}", s_idleSeconds[variant], p => CharacterMoves.Idle(variant, p));
        }
        // The empty slot has no costume and gets only the idles.
        if (costume is { } dressed)
        {
            AddCycle(b, DanceName(dressed.Group), DanceSeconds, p => CharacterMoves.Dance(dressed.Prop, dressed.Group, dressed.SoundId, p), DanceBars);
        }
        return b.Build();
    }

    /// <summary>Where a held prop sits in the hand bone's space (the hand hangs along -y).</summary>
    private static void HeldPlacement(PropKind prop, out float x, out float y, out float rotation)
    {
        (x, y, rotation) = prop switch
        {
            PropKind.Mic => (-6f, -30f, 200f),
            PropKind.Whistle => (-20f, -24f, 250f),
            PropKind.Megaphone => (-30f, -30f, 255f),
            PropKind.Flute => (-40f, -26f, 200f),
            PropKind.Trumpet => (-40f, -26f, 255f),
            PropKind.Shaker => (0f, -40f, 180f),
            PropKind.Triangle => (-10f, -50f, 200f),
            _ => (0f, -30f, 180f),
        };
    }

    /// <summary>Samples a periodic pose function into bone timelines; the last key repeats the first, so the cycle closes.</summary>
    private static void AddCycle(SkeletonDataBuilder b, string name, float seconds, Func<float, DancePose> pose, int repeats = 1)
    {
        int count = SamplesPerCycle * repeats;
        var samples = new DancePose[count + 1];
        // The phase runs from 0 to 31/32 and starts again with each repeat, so the pose function
        // sees the same 32 values every bar and must depend on the phase alone.
        for (int i = 0; i < count; i++) samples[i] = pose((float)(i % SamplesPerCycle) / SamplesPerCycle);
        samples[count] = samples[0];
        // There is one key more than there are steps, so the last key falls at the full clip
        // length.
        float dt = seconds / count;

        b.Animation(name, a => Keys(a, samples, dt), seconds);
    }

    /// <summary>Bone keys of a sampled move, one key a sample <paramref name="dt"/> seconds apart, for every bone a rig of this kit has.</summary>
    internal static void Keys(AnimationBuilder a, DancePose[] samples, float dt)
    {
        Rot(a, "body", samples, dt, q => q.BodyTurn);
        Rot(a, "head", samples, dt, q => q.HeadTurn);
        Rot(a, "armL", samples, dt, q => q.ArmL);
        Rot(a, "foreL", samples, dt, q => q.ForeL);
        Rot(a, "handL", samples, dt, q => q.HandL);
        // Pose angles count inwards. A positive turn moves the hanging left hand towards +x, the
        // middle; the right hand needs the opposite turn for that, hence the minus on its three
        // bones. Legs and prop use plain angles.
        Rot(a, "armR", samples, dt, q => -q.ArmR);
        Rot(a, "foreR", samples, dt, q => -q.ForeR);
        Rot(a, "handR", samples, dt, q => -q.HandR);
        Rot(a, "legL", samples, dt, q => q.LegL);
        Rot(a, "legR", samples, dt, q => q.LegR);
        Rot(a, "prop", samples, dt, q => q.PropTurn);
        var hip = new (float, float, float)[samples.Length];
        var head = new (float, float, float)[samples.Length];
        var look = new (float, float, float)[samples.Length];
        var stretch = new (float, float, float)[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            var q = samples[i];
            hip[i] = (i * dt, q.HipX, q.HipY);
            head[i] = (i * dt, 0f, q.HeadY);
            look[i] = (i * dt, q.LookX, 0f);
            // Scale keys are factors around 1, not offsets. Width gives way by half the stretch:
            // 0.1 makes the body 1.1 high and 0.95 wide.
            stretch[i] = (i * dt, 1f - q.BodyStretch * 0.5f, 1f + q.BodyStretch);
        }
        a.Translate("hip", hip).Translate("head", head).Translate("eyes", look).Scale("body", stretch);
        a.Attachment("eyes", Switches(samples, dt, q => q.EyesClosed, "eyes_closed", "eyes"));
        a.Attachment("mouth", Switches(samples, dt, q => q.MouthOpen, "mouth_open", "mouth"));
    }

    private static void Rot(AnimationBuilder a, string bone, DancePose[] samples, float dt, Func<DancePose, float> value)
    {
        var keys = new (float, float)[samples.Length];
        for (int i = 0; i < samples.Length; i++) keys[i] = (i * dt, value(samples[i]));
        a.Rotate(bone, keys);
    }

    /// <summary>Attachment keys at the start and wherever the flag changes.</summary>
    private static (float, string?)[] Switches(DancePose[] samples, float dt, Func<DancePose, bool> flag, string on, string off)
    {
        var keys = new List<(float, string?)>();
        // Null equals neither true nor false, so the first sample always writes a key and the slot
        // starts in a known state.
        bool? last = null;
        // Skips the last sample, which repeats the first. Flags off, off, on, on, off give just
        // two keys: off at 0 and on at 2 × dt; the restart at 0 switches back.
        for (int i = 0; i < samples.Length - 1; i++)
        {
            bool f = flag(samples[i]);
            if (f == last) continue;
            keys.Add((i * dt, f ? on : off));
            last = f;
        }
        return [.. keys];
    }
}
