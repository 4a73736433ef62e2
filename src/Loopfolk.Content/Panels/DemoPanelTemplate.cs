using System.Numerics;
using Loopfolk.Content.Art;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Content.Themes.Music;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using SkiaSharp;
using static Loopfolk.Content.Layout;
using static Loopfolk.Content.Panels.IntroPieces;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The sound demo: a lit stage between two speakers where one performer at a time plays, four round sound
/// buttons (drums, bass, keys, voice) with a performer, a demo loop and a voice each, and the mix-beat button
/// that flies up from below. The bottom of the screen stays clear for the medium rectangle shown there.
/// </summary>
internal static class DemoPanelTemplate
{
    private const float CharacterScale = 1.35f;

    /// <summary>
    /// Level of each demo voice. Every loop is made near full scale on its own; at this level all four
    /// together peak about at full scale rather than leaning on the output limiter.
    /// </summary>
    private const float BeatLevel = 0.5f;

    /// <summary>One performer per button, in the colours of the demo skins ("skin_do" red, "skin_tim" purple, "skin_xam" grey) and a fourth, teal.</summary>
    private static readonly (string Label, int CostumeId, string Cloth, string Skin)[] s_performers =
    [
        ("Drums", 0, "#E5483C", "#F5C9A3"),
        ("Bass", 11, "#8E5CE6", "#D9A074"),
        ("Keys", 10, "#8C93A6", "#A8704A"),
        ("Voice", 15, "#23B5A8", "#F2C29E"),
    ];

    // Rendered once per process and shared; a clip's samples never change after it is made.
    private static readonly Lazy<AudioClip[]> s_beats = new(() =>
    {
        var loops = InterfaceMusic.DemoBeats();
        return [.. loops.Select((loop, i) => AudioClip.Adopt($"demo_{s_performers[i].Label.ToLowerInvariant()}", 2, Mixer.SampleRate, loop))];
    });

    /// <summary>Starts rendering the demo loops on a worker, so the panel finds them made.</summary>
    public static void PrepareBeats()
    {
        if (!s_beats.IsValueCreated) _ = Task.Run(() => s_beats.Value);
    }

    public static PanelDemoManage Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelDemoManage", out var group);
        var panel = root.gameObject.AddComponent<PanelDemoManage>();
        panel.canvasGroup = group;
        UiKit.Backdrop(art, root, "Background", UiKit.Plum, UiKit.Night);
        Sprinkle(art, root, seed: 11);

        Picture(root, "Crowd", art.Get("demo:crowd", 540, 160, c =>
        {
            c.Scale(0.5f);
            IntroArt.Crowd(c, 1080, 320);
        }), 0, 0, 1080, 320);
        UiKit.Heading(root, "Heading", "Tap the sounds!", 40, 1770, 1000, 120, 84);
        UiKit.Label(root, "Subheading", "Every tap adds a layer to the mix", 40, 1690, 1000, 70, 44, color: UiKit.Cream.WithAlpha(0.85f));

        var stage = Rect(root, "Stage", 40, 1000, 1000, 680);
        panel._gbMidArea = stage;
        Picture(stage, "Platform", art.Get("demo:stage", 500, 340, c =>
        {
            c.Scale(0.5f);
            IntroArt.Stage(c, 1000, 680);
        }), 0, 0, 1000, 680);
        panel._fx1 = Speaker(art, stage, "Fx1", 110);
        panel._fx2 = Speaker(art, stage, "Fx2", 890);

        var clips = s_beats.Value;
        var voices = new GameObject("Voices", root);
        for (int i = 0; i < s_performers.Length; i++)
        {
            var (label, costumeId, cloth, skin) = s_performers[i];
            string skinName = i < panel._listSkin.Count ? panel._listSkin[i] : "skin_xanh";
            var performer = Performer(art, stage, i, Costume.For(costumeId), cloth, skin, skinName);
            panel._listBopli.Add(performer);

            float cx = 150 + i * 260;
            var button = SoundButton(art, root, i, cx, Color.FromHex(cloth), Costume.For(costumeId).Prop);
            UiKit.Label(root, $"SoundLabel{i}", label, cx - 120, 700, 240, 60, 42, color: UiKit.Cream, bold: true);
            panel._listeBtn.Add(button);

            panel.demoBeats.Add(clips[i]);
            var voice = new GameObject($"Voice{i}", voices.transform).AddComponent<AudioSource>();
            voice.loop = true;
            voice.volume = BeatLevel;
            panel._audioSources.Add(voice);
        }

        var mix = Piece(root, "BtnMixBeat", BottomCentre, new Vector2(0, 590), 800, 160);
        var image = mix.gameObject.AddComponent<Image>();
        image.sprite = art.Button(220, 160, UiKit.Orange, outline: Color.White, outlineWidth: 6f);
        image.type = ImageType.Sliced;
        var go = mix.gameObject.AddComponent<Button>();
        go.targetGraphic = image;
        Picture(mix, "Icon", art.Icon(IconKind.MusicNote, 80, Color.White), 56, 40, 80, 80);
        var text = UiKit.Label(mix, "Label", "Mix your own beat!", 136, 8, 620, 160, 54, color: Color.White, bold: true);
        text.shadowOffset = new Vector2(0f, -3f);
        text.shadowColor = new Color(0f, 0f, 0f, 0.35f);
        Fly(mix, new Vector2(0, -260), 0.6f, 1.12f); // one effect only: its end leads home, once
        mix.gameObject.SetActive(false);
        panel._btnPlayAllBeats = go;
        return panel;
    }

    private static RectTransform Speaker(SpriteFactory art, RectTransform stage, string name, float cx)
    {
        // Pivoted at its middle: the pulse makes it thump in place.
        var speaker = Centred(stage, name, cx, 230, 190, 300);
        var image = speaker.gameObject.AddComponent<Image>();
        image.sprite = art.Get("demo:speaker", 190, 300, c => IntroArt.Speaker(c, 190, 300, new SKColor(0xFF, 0x8A, 0x3D)));
        image.raycastTarget = false;
        return speaker;
    }

    private static GameObject Performer(SpriteFactory art, RectTransform stage, int index, Costume costume, string cloth, string skin, string skinName)
    {
        var data = DemoCharacterRig.Build(art, costume, SKColor.Parse(cloth), SKColor.Parse(skin), skinName);
        var body = Rect(stage, $"Character{index}", 500, 70, 10, 10);
        body.pivot = new Vector2(0.5f, 0.5f);
        body.localScale = new Vector3(CharacterScale);
        var graphic = body.gameObject.AddComponent<SkeletonGraphic>();
        graphic.initialSkinName = skinName;
        graphic.startingAnimation = DemoCharacterRig.Dance;
        graphic.skeletonDataAsset = data;
        graphic.raycastTarget = false;
        body.gameObject.SetActive(false); // the panel shows one performer at a time
        return body.gameObject;
    }

    private static Button SoundButton(SpriteFactory art, RectTransform parent, int index, float cx, Color color, PropKind prop)
    {
        // Pivoted at its middle, so the pulse grows it from its centre.
        var rect = Centred(parent, $"Sound{index}", cx, 870, 200, 200);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = Badge(art, color, prop, 200);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }
}
