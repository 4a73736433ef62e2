/*
 * Instantiates each theme's stage template on a headless host and checks what it is made of, what
 * it shows a new player and how much it draws. The Themes table holds the flags expected of each
 * theme, while the other tests take theme numbers alone. The tutorial test needs one step for the
 * stage to start before it looks at the icons. The drawing test renders a frame into a
 * NullRenderer that records meshes, and Area measures the first of them.
 */
using System.Numerics;
using Loopfolk.Content.Themes;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Content;

public sealed class ThemeStageTests
{
    /// <summary>
    /// Columns are the theme, its jingle bell flag, its tentra game flag and the name of its one
    /// special tutorial property, or null when it has none.
    /// </summary>
    public static TheoryData<int, bool, bool, string?> Themes => new()
    {
        { 0, false, true, nameof(ThemeManager.SpecialTutorialTentraGame) },
        { 1, false, false, null },
        { 2, false, false, nameof(ThemeManager.SpecialTutorial3D) },
        { 3, false, false, null },
        { 4, false, false, null },
        { 5, false, false, null },
        { 6, false, false, nameof(ThemeManager.SpecialTutorial) },
        { 7, false, false, null },
        { 8, true, false, null },
    };

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_theme_builds_a_full_stage_with_its_flags(int theme, bool jingleBell, bool tentraGame, string? tutorial)
    {
        using var host = new HeadlessHost();

        var stage = EngineObject.Instantiate(ThemeStage.Template(theme, new ThemeLibrary()));

        Assert.Equal(7, stage.slots.Count);
        Assert.Equal(20, stage.soundButtonUIs.Count);
        Assert.Equal(20, stage.soundBasePrefabs.Count);
        Assert.All(stage.sprButtonUIOns.Concat(stage.sprButtonUIOffs), Assert.NotNull);
        Assert.Equal((jingleBell, tentraGame), (stage.isThemeJingleBell, stage.isThemeTentraGame));
        // One name is held against three flags, so at most one may be true; null requires all
        // three to be false.
        Assert.Equal(tutorial == nameof(ThemeManager.SpecialTutorial), stage.SpecialTutorial);
        Assert.Equal(tutorial == nameof(ThemeManager.SpecialTutorialTentraGame), stage.SpecialTutorialTentraGame);
        Assert.Equal(tutorial == nameof(ThemeManager.SpecialTutorial3D), stage.SpecialTutorial3D);
        Assert.NotNull(stage._tutorial);
        // Theme 2 needs default3D on every slot; for the other themes at least one slot must be
        // without it.
        Assert.Equal(theme == 2, stage.slots.All(s => s.default3D is not null));

        int loopSpecial = 0, twoClips = 0;
        foreach (var template in stage.soundBasePrefabs)
        {
            var sound = EngineObject.Instantiate(template);
            Assert.NotEmpty(sound._sounds);
            // At least two animations, and no fewer than there are clips: one clip needs two,
            // three clips need three.
            Assert.True(sound._soundAnims.Count >= Math.Max(2, sound._sounds.Count));
            Assert.True(sound.skeletonAnim is not null || sound.imgVisual is not null || sound.anim3D is not null);
            // Ordinary clips must last exactly one stage period to stay in step with each other;
            // self-timed sounds are exempt.
            if (!sound.isLoopSpecial)
                Assert.All(sound._sounds, clip => Assert.Equal(stage.PeriodFrames, clip.samples));
            if (sound.isLoopSpecial) loopSpecial++;
            if (sound._sounds.Count == 2) twoClips++;
        }
        Assert.True(loopSpecial >= 1, "a self-timed sound");
        Assert.True(twoClips >= 1, "a sound with two clips");
    }

    [Theory]
    [InlineData(0)] // the single-icon tutorials of the special themes
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(1)] // the general tutorial
    public void A_first_time_player_s_hint_points_at_the_one_icon_the_tutorial_leaves_enabled(int theme)
    {
        using var host = new HeadlessHost();
        var stage = EngineObject.Instantiate(ThemeStage.Template(theme, new ThemeLibrary()));

        host.Step(); // the stage starts with every tutorial pending

        // Single fails on no enabled icon as well as on a second one.
        var enabled = Assert.Single(stage.soundButtonUIs, icon => icon.Interactive);
        Assert.True(stage._tutorial!.gameObject.activeSelf);
        var hint = ((RectTransform)stage._tutorial.transform).anchoredPosition;
        // The nearest icon is sought because the hint need not lie exactly on its target.
        var nearest = stage.soundButtonUIs.MinBy(icon => Vector2.Distance(((RectTransform)icon.transform).anchoredPosition, hint));
        Assert.Same(enabled, nearest);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_stage_draws_one_opaque_backdrop_and_no_second_layer_over_it(int theme)
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        EngineObject.Instantiate(ThemeStage.Template(theme, new ThemeLibrary()), canvas.transform);
        host.StepSeconds(1);
        // Recording is switched on before the render, as the meshes are read from the frame drawn.
        var renderer = new NullRenderer { RecordMeshes = true };

        SceneFrameRenderer.Install(host.Context).Render(renderer, CanvasViewport.Reference(540, 960)); // the world first, then the canvas

        // The world is drawn before the canvas, so the first mesh is the backdrop; a layer put in
        // front of it would break this index.
        var backdrop = renderer.LastFrameMeshes[0];
        Assert.True(backdrop.Texture.IsOpaque, "the backdrop is drawn without blending");
        Assert.Equal(1080 * 1920, Area(backdrop), 1);
        // The backdrop's one fill, and the seven waiting characters, their shadows and the tray's icons over it
        // (about half a fill); a layer drawn again over the whole stage or the tray would take it far past this.
        double fills = renderer.FilledArea / (1080 * 1920);
        // In canvas areas: 1 for the backdrop and about 0.5 for the rest. One more full layer adds
        // 1 and gives about 2.5, well over the limit.
        Assert.True(fills < 1.6, $"theme {theme}: {fills:F2} canvas fills");
    }

    /// <summary>
    /// Adds up the triangles, three indices each, as half the absolute cross product of two edges,
    /// so winding does not matter. Corners (0,0), (1080,0) and (0,1920) give 1,036,800; two such
    /// triangles fill the canvas. Overlapping triangles count twice.
    /// </summary>
    private static double Area(RecordedMesh mesh)
    {
        double area = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]].position;
            var b = mesh.Vertices[mesh.Indices[t + 1]].position;
            var c = mesh.Vertices[mesh.Indices[t + 2]].position;
            area += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }
}
