using Loopfolk.Content.Themes.Art;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Rendering;
using SkiaSharp;

namespace Loopfolk.Content.Art;

/// <summary>
/// A demo character of the intro: the street stage's round performer (the stage characters' rig of root, hip,
/// legs, body, head, eyes, mouth, hat and two-part arms with hands), dressed in one colour and carrying one
/// instrument, with a single skin and one looping "dance" of its instrument's moves.
/// </summary>
internal static class DemoCharacterRig
{
    public const string Dance = "dance";

    /// <summary>The dance is one bar of the demo beats (120 beats a minute), played twice: one loop of a beat.</summary>
    public const float DanceSeconds = 4f;

    /// <summary>Pixels per canvas unit in the part sprites: the character is shown larger than on a stage.</summary>
    private const float Resolution = 0.8f;

    private const int SamplesPerBar = 32;
    private const int Bars = 2;

    /// <summary>The rig of a performer dressed as <paramref name="costume"/> in <paramref name="cloth"/>, with its skin named <paramref name="skinName"/>.</summary>
    public static SkeletonData Build(SpriteFactory factory, Costume costume, SKColor cloth, SKColor skin, string skinName)
    {
        var look = IntroArt.Look;
        var paint = new CharacterPainter(look);
        string tag = $"demo:{skinName}";
        var trousers = ThemeLook.Darken(cloth, 0.45f);
        int seed = costume.SoundId;
        var prop = costume.Prop;

        Sprite Part(string name, float w, float h, Action<SKCanvas, float, float> draw)
        {
            int pw = (int)MathF.Ceiling(w * Resolution), ph = (int)MathF.Ceiling(h * Resolution);
            return factory.Get($"{tag}:{name}", pw, ph, c =>
            {
                c.Scale(Resolution);
                draw(c, w, h);
            });
        }

        var b = new SkeletonDataBuilder(tag)
            .Bone("root")
            .Bone("hip", "root", 0, 110)
            .Bone("legL", "root", -30, 110).Bone("legR", "root", 30, 110)
            .Bone("body", "hip", 0, 0)
            .Bone("head", "body", 0, 165)
            .Bone("eyes", "head", 0, 78).Bone("mouth", "head", 0, 32).Bone("hat", "head", 0, 150)
            .Bone("armL", "body", -74, 142).Bone("foreL", "armL", 0, -68).Bone("handL", "foreL", 0, -64)
            .Bone("armR", "body", 74, 142).Bone("foreR", "armR", 0, -68).Bone("handR", "foreR", 0, -64)
            .Bone("prop", costume.Mount == PropMount.Body ? "body" : "root", 0, 0)
            .Bone("held", "handR", 0, 0);
        string[] slots = ["shadow", "legL", "legR", "body", "head", "eyes", "mouth", "hat", "prop", "armL", "foreL", "handL", "armR", "foreR", "handR", "held"];
        string[] bones = ["root", "legL", "legR", "body", "head", "eyes", "mouth", "hat", "prop", "armL", "foreL", "handL", "armR", "foreR", "handR", "held"];
        for (int i = 0; i < slots.Length; i++) b.Slot(slots[i], bones[i], slots[i]);

        var grip = prop is PropKind.Drum or PropKind.Xylophone ? prop : PropKind.None;
        b.Skin(skinName, s =>
        {
            s.Region("shadow", "shadow", Part("shadow", 230, 46, CharacterPainter.Shadow), 0, 4, width: 230, height: 46);
            var leg = Part("leg", 56, 124, (c, w, h) => paint.Leg(c, w, h, trousers, false));
            s.Region("legL", "legL", leg, -2, -56, width: 56, height: 124);
            s.Region("legR", "legR", leg, 2, -56, scaleX: -1, width: 56, height: 124);
            s.Region("body", "body", Part("body", 160, 176, (c, w, h) => paint.Body(c, w, h, cloth, costume.Group, seed, false)), 0, 82, width: 160, height: 176);
            s.Region("head", "head", Part("head", 180, 176, (c, w, h) => paint.Head(c, w, h, skin, seed, false)), 0, 72, width: 180, height: 176);
            s.Region("eyes", "eyes", Part("eyes", 110, 56, (c, w, h) => paint.Eyes(c, w, h, closed: false)), width: 110, height: 56);
            s.Region("eyes", "eyes_closed", Part("eyes_closed", 110, 56, (c, w, h) => paint.Eyes(c, w, h, closed: true)), width: 110, height: 56);
            s.Region("mouth", "mouth", Part("mouth", 66, 44, (c, w, h) => paint.Mouth(c, w, h, open: false)), width: 66, height: 44);
            s.Region("mouth", "mouth_open", Part("mouth_open", 66, 44, (c, w, h) => paint.Mouth(c, w, h, open: true)), width: 66, height: 44);
            if (costume.Hat != HatKind.None)
                s.Region("hat", "hat", Part("hat", 190, 120, (c, w, h) => paint.Hat(c, w, h, costume.Hat, cloth, false)), 0, -20, width: 190, height: 120);
            var upper = Part("arm", 44, 82, (c, w, h) => paint.Limb(c, w, h, cloth, false));
            var fore = Part("fore", 40, 76, (c, w, h) => paint.Limb(c, w, h, cloth, false));
            s.Region("armL", "armL", upper, 0, -34, width: 44, height: 82);
            s.Region("armR", "armR", upper, 0, -34, width: 44, height: 82);
            s.Region("foreL", "foreL", fore, 0, -32, width: 40, height: 76);
            s.Region("foreR", "foreR", fore, 0, -32, width: 40, height: 76);
            foreach (var side in (string[])["handL", "handR"])
            {
                float h = grip == PropKind.None ? 52 : 120;
                var hand = Part($"hand:{grip}", 52, h, (c, w, hh) => paint.Hand(c, w, hh, skin, grip, false));
                s.Region(side, side, hand, 0, grip == PropKind.None ? -5 : -39, rotation: 180, width: 52, height: h);
            }
            var (pw, ph) = PropPainter.Size(prop);
            var propSprite = Part("prop", pw, ph, (c, w, h) => PropPainter.Draw(c, prop, w, h, cloth, look));
            switch (costume.Mount)
            {
                case PropMount.Floor:
                    s.Region("prop", "prop", propSprite, 0, 20 + ph / 2, width: pw, height: ph);
                    break;
                case PropMount.Body:
                    s.Region("prop", "prop", propSprite, 0, 60, rotation: 25, width: pw, height: ph);
                    break;
                default: // a microphone held at the mouth
                    s.Region("held", "held", propSprite, -6, -30, rotation: 200, width: pw, height: ph);
                    break;
            }
        });

        b.Animation(Dance, a => Sample(a, p => CharacterMoves.Dance(prop, costume.Group, costume.SoundId, p)), DanceSeconds);
        return b.Build();
    }

    /// <summary>Samples a one-bar move into bone keys over two bars; the last key repeats the first, so the loop closes.</summary>
    private static void Sample(AnimationBuilder a, Func<float, DancePose> pose)
    {
        int count = SamplesPerBar * Bars;
        var q = new DancePose[count + 1];
        for (int i = 0; i < count; i++) q[i] = pose((float)(i % SamplesPerBar) / SamplesPerBar);
        q[count] = q[0];
        CharacterRig.Keys(a, q, DanceSeconds / count);
    }
}
