/*
 * Checks the drawn art of the themes: visuals and icons, rigs and their loops, the room characters
 * have, the slot layout, the backdrops, the 3D controllers, the preview scene and the export. The
 * tests share one ThemeArtFixture, whose factory keeps built sets, so a theme is drawn once
 * however many tests ask for it. Geometry tests go through Pose, which plays an animation on a
 * fresh skeleton and returns its corners, and hold them against StageLayout. Picture tests read
 * texture bytes through Pixel and Hash.
 */
using System.Numerics;
using System.Security.Cryptography;
using Loopfolk.Content.Themes;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Game.Tests.Content.Art;

public sealed class ThemeArtTests(ThemeArtFixture art) : IClassFixture<ThemeArtFixture>
{
    /// <summary>
    /// The idle animations looked for in each rig, and the ones the slot rig is played through in
    /// the lane test.
    /// </summary>
    private static readonly string[] s_idles = ["idle", "idle_1", "idle_2", "idle_3", "idle_4", "idle_5", "idle_6"];

    /// <summary>
    /// The order matters: theme 2 is 3D throughout, then one sound of theme 1 is a flat image, and
    /// what remains is skeletal.
    /// </summary>
    private static SoundVisualKind ExpectedKind(int theme, int sound) =>
        theme == 2 ? SoundVisualKind.Figure3D
        : theme == 1 && sound == ThemeArt.FlatSoundInOriginal ? SoundVisualKind.FlatImage
        : SoundVisualKind.Skeletal;

    [Theory]
    [MemberData(nameof(ThemeArtFixture.Themes), MemberType = typeof(ThemeArtFixture))]
    public void Every_sound_has_a_visual_of_its_kind_in_its_group_and_both_icons(int theme)
    {
        var set = art[theme];
        Assert.Equal(ThemeArtSet.SoundCount, set.Sounds.Count);
        for (int id = 0; id < ThemeArtSet.SoundCount; id++)
        {
            var visual = set.Sounds[id];
            Assert.Equal(ExpectedKind(theme, id), visual.Kind);
            // Sounds come in runs of five per group, in the enum's order: ids 0 to 4 are group 0,
            // and id 12 is group 2.
            Assert.Equal((SoundGroup)(id / 5), visual.Group);
            Assert.Equal(ThemeArt.DanceName(visual.Group), visual.DanceName);
            switch (visual.Kind)
            {
                case SoundVisualKind.Skeletal: Assert.NotNull(visual.Skeleton); break;
                case SoundVisualKind.FlatImage: Assert.NotNull(visual.Sprite); break;
                // Only Figure3D is left here; its motions must include the dance the group is
                // asked to play.
                default: Assert.NotNull(visual.Controller); Assert.True(visual.Motions.ContainsKey(visual.DanceName)); break;
            }
            Assert.InRange(set.IconOn[id].width, 140, 180);
            // Both states share a size but not their pixels, so switching an icon changes its look
            // without moving its edges.
            Assert.Equal(set.IconOn[id].rect.size, set.IconOff[id].rect.size);
            Assert.NotEqual(Hash(set.IconOn[id]), Hash(set.IconOff[id]));
        }
        // Comparing the count of distinct hashes finds two sounds with the same picture anywhere
        // in the set.
        Assert.Equal(ThemeArtSet.SoundCount, set.IconOn.Select(Hash).Distinct().Count());
        Assert.Contains(ThemeArt.ThemeId(theme), set.Describe);
    }

    [Theory]
    [MemberData(nameof(ThemeArtFixture.Themes), MemberType = typeof(ThemeArtFixture))]
    public void Every_rig_has_both_skins_the_idles_and_its_dance_and_each_cycle_ends_in_its_first_pose(int theme)
    {
        var set = art[theme];
        // The slot rig carries no dance, so null asks for the idles alone.
        var rigs = new List<(SkeletonData Rig, string? Dance)> { (set.SlotRig, null) };
        rigs.AddRange(set.Sounds.Where(s => s.Skeleton is not null).Select(s => (s.Skeleton!, (string?)s.DanceName)));
        foreach (var (rig, dance) in rigs)
        {
            Assert.NotNull(rig.FindSkin("0"));
            Assert.NotNull(rig.FindSkin("0_white"));
            foreach (string name in dance is null ? s_idles : [.. s_idles, dance])
            {
                var animation = rig.FindAnimation(name);
                Assert.True(animation is not null, $"{rig.Name} lacks {name}");
                // Both ends are posed without looping, as a looping track could wrap at its
                // duration and compare the first pose with itself.
                var start = Pose(rig, name, 0f);
                var end = Pose(rig, name, animation.Duration);
                // Corners are paired by index, which relies on the same attachments being shown at
                // both ends.
                for (int i = 0; i < start.Length; i++)
                    Assert.True(Vector2.Distance(start[i], end[i]) < 0.5f, $"{rig.Name} {name}: corner {i} jumps from {start[i]} to {end[i]} at the loop point");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ThemeArtFixture.Themes), MemberType = typeof(ThemeArtFixture))]
    public void Characters_stay_in_their_lane_and_under_the_bar_while_they_dance_and_idle(int theme)
    {
        var set = art[theme];
        // Any sound can stand in any slot: each must fit the narrowest lane (a front one) and the lowest headroom.
        float scale = StageLayout.CharacterScale;
        // The narrowest lane of all slots, so a character that fits here fits wherever it is
        // placed.
        float lane = Enumerable.Range(0, StageLayout.SlotCount).Min(StageLayout.LaneHalfWidth);
        // The smaller of two gaps: from the back floor up to the top bar, and from the front floor
        // up to the lowest edge of slot 0's controls.
        float headroom = Math.Min(StageLayout.TopBar.yMin - StageLayout.BackFloor, StageLayout.Controls(0).Min(c => c.yMin) - StageLayout.FrontFloor);
        // The null-tolerant filter drops a missing slot figure, so a theme without 3D figures
        // skips the loop below.
        var figures = set.Sounds.Append(set.SlotFigure).Where(s => s?.Kind == SoundVisualKind.Figure3D).SelectMany(s => s!.Motions);
        foreach (var (state, motion) in figures)
        {
            // Samples the motion at steps of a hundredth of its cycle.
            for (float cycle = 0; cycle < 1f; cycle += 0.01f)
            {
                var reach = FigureRenderer.Bounds(motion, cycle, StageLayout.FigureHeight);
                // The lane is a half width around the figure's centre, so the farther of the left
                // and right reach counts: -30 to 50 reaches 50.
                Assert.True(MathF.Max(-reach.xMin, reach.xMax) <= lane && reach.yMax <= headroom,
                    $"the 3D figure in {state} at {cycle:0.00} of it covers {reach} (lane ±{lane}, headroom {headroom})");
            }
        }
        // Each sound's rig is tested in its own dance, and the slot rig in each idle.
        var rigs = set.Sounds.Where(s => s.Skeleton is not null).Select(s => (s.Skeleton!, s.DanceName)).ToList();
        rigs.AddRange(s_idles.Select(idle => (set.SlotRig, idle)));
        foreach (var (rig, animation) in rigs)
        {
            // The last pose is left out; it matches the first, as the loop test requires.
            for (float t = 0; t < rig.FindAnimation(animation)!.Duration; t += 0.1f)
            {
                // The floor shadow and the highlight's glow may spread wider; arms, props and hats may not.
                foreach (var corner in Pose(rig, animation, t, except: ["shadow", "halo"]))
                {
                    // The side and top limits are in canvas units, hence the scale; the 20 allowed
                    // below the floor is in the skeleton's own units.
                    Assert.True(MathF.Abs(corner.X) * scale <= lane && corner.Y >= -20 && corner.Y * scale <= headroom,
                        $"{rig.Name} {animation} at {t:0.0} s reaches {corner * scale} (lane ±{lane}, headroom {headroom})");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(ThemeArtFixture.Themes), MemberType = typeof(ThemeArtFixture))]
    public void The_highlight_skin_changes_what_the_character_looks_like(int theme)
    {
        var rig = art[theme].SlotRig;
        var normal = Sprites(rig.FindSkin("0")!);
        var lit = Sprites(rig.FindSkin("0_white")!);
        // Except keeps the sprites found only in the lit skin, so parts shared by both skins do
        // not count towards the two.
        Assert.True(lit.Except(normal).Count() >= 2, "0_white should swap the body parts for lit ones");
    }

    [Theory]
    [MemberData(nameof(ThemeArtFixture.Themes), MemberType = typeof(ThemeArtFixture))]
    public void Seven_slots_lie_inside_the_canvas_apart_from_each_other_and_clear_of_the_tray_and_top_bar(int theme)
    {
        var set = art[theme];
        var slots = set.SlotLayout;
        Assert.Equal(ThemeArtSet.SlotCount, slots.Count);
        var canvas = new Rect(0, 0, 1080, 1920);
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            // Y grows upwards here: a slot starts at or above the tray's top edge and ends at or
            // below the bar's lower edge.
            Assert.True(s.xMin >= canvas.xMin && s.xMax <= canvas.xMax && s.yMin >= set.TrayArea.yMax && s.yMax <= StageLayout.TopBar.yMin, $"slot {i} {s}");
            // A lane ends at the canvas edge or half-way to the neighbour, so what stays in it is neither cut off nor in the next one's.
            float lane = StageLayout.LaneHalfWidth(i);
            Assert.True(s.center.X - lane >= 0 && s.center.X + lane <= canvas.xMax, $"slot {i}'s lane leaves the canvas");
            Assert.InRange(s.width, 200, 280);
            for (int j = i + 1; j < slots.Count; j++) Assert.False(s.Overlaps(slots[j]), $"slots {i} and {j} overlap");
        }
        // At least a quarter of the canvas height, 480 units.
        Assert.True(set.TrayArea.height >= 1920 * 0.25f);
    }

    [Theory]
    [MemberData(nameof(ThemeArtFixture.Themes), MemberType = typeof(ThemeArtFixture))]
    public void The_backdrop_paints_nothing_but_sky_where_the_game_screen_s_bar_covers_it(int theme)
    {
        var backdrop = art[theme].Background[0];
        // Layout sizes are in canvas units and the picture may have another resolution. At half
        // the canvas width the factor is 0.5, and a bar of 100 units would cover 50 rows.
        float pixelsPerUnit = backdrop.width / StageLayout.CanvasWidth;
        // The sky is a vertical gradient: each row under the bar is one colour from edge to edge.
        for (int row = 0; row < (int)(StageLayout.TopBarHeight * pixelsPerUnit); row++)
        {
            // The row's leftmost pixel stands for the whole row; a difference of 6 over the three
            // channels together is let through.
            var first = Pixel(backdrop, 0, row);
            for (int x = 1; x < (int)backdrop.width; x++)
                Assert.True(Distance(first, Pixel(backdrop, x, row)) <= 6, $"theme {theme}: something is painted under the bar at ({x}, {row})");
        }
    }

    [Theory]
    [InlineData(7, 73, 149, 49)] // the slime drips hang from the bar's edge (their green, half see-through over the night)
    [InlineData(8, 255, 220, 80)] // the string of lights runs under it (its yellow bulbs)
    public void The_details_at_the_top_of_a_backdrop_are_just_under_the_bar(int theme, int r, int g, int b)
    {
        var backdrop = art[theme].Background[0];
        float pixelsPerUnit = backdrop.width / StageLayout.CanvasWidth;
        // Rounding up starts at the first row wholly below the bar, and the band searched is 80
        // canvas units deep.
        int top = (int)MathF.Ceiling(StageLayout.TopBarHeight * pixelsPerUnit), bottom = top + (int)(80 * pixelsPerUnit);
        int seen = 0;
        for (int row = top; row < bottom; row++)
            for (int x = 0; x < (int)backdrop.width; x++)
                if (Distance(Pixel(backdrop, x, row), (r, g, b)) < 90) seen++;
        // Asking for more than 150 matching pixels keeps a few chance matches from passing for the
        // detail.
        Assert.True(seen > 150, $"theme {theme}: {seen} pixels of its detail in the band under the bar");
    }

    /// <summary>
    /// Row 0 is the sprite's top row. The sprite's offset in its texture is added first, then four
    /// bytes are counted per pixel.
    /// </summary>
    private static (int R, int G, int B) Pixel(Sprite sprite, int x, int row)
    {
        var tex = sprite.texture;
        int at = (((int)sprite.rect.y + row) * tex.Width + (int)sprite.rect.x + x) * 4;
        return (tex.Pixels[at], tex.Pixels[at + 1], tex.Pixels[at + 2]); // the backdrop is opaque: no alpha to undo
    }

    /// <summary>
    /// Sum of the channel differences, from 0 to 765. Between (255, 220, 80) and (225, 190, 60) it
    /// is 30 + 30 + 20 = 80, which the detail search still accepts as under 90.
    /// </summary>
    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [Fact]
    public void The_3D_figures_take_their_dance_through_the_game_s_bool_and_state_and_fall_back_to_idle()
    {
        using var host = new HeadlessHost();
        foreach (var visual in art[2].Sounds)
        {
            var animator = host.Spawn<Animator>();
            animator.runtimeAnimatorController = visual.Controller;
            Assert.Equal("idle", animator.GetCurrentAnimatorStateInfo(0).name);
            // The bool goes on before Play so that the step keeps the dance; once it is off, a
            // single step brings back idle.
            animator.SetBool(visual.DanceName, true);
            animator.Play(visual.DanceName, 0, 0.5f);
            host.Step();
            Assert.Equal(visual.DanceName, animator.GetCurrentAnimatorStateInfo(0).name);
            animator.SetBool(visual.DanceName, false);
            host.Step();
            Assert.Equal("idle", animator.GetCurrentAnimatorStateInfo(0).name);
            // Idle must bob less than the dance, so the two can be told apart on stage.
            Assert.True(visual.Motions["idle"].bobUnits < visual.Motions[visual.DanceName].bobUnits);
        }
        var slotFigure = art[2].SlotFigure!;
        var slotAnimator = host.Spawn<Animator>();
        slotAnimator.runtimeAnimatorController = slotFigure.Controller;
        foreach (string state in new[] { "0", "3", "6", "idle_1", "idle_6" }) slotAnimator.Play(state, 0, 0f);
        Assert.Null(art[1].SlotFigure);
    }

    [Fact]
    public void The_same_theme_draws_the_same_pixels_every_time()
    {
        // A new factory forces a real redraw; the shared one would hand back the set it already
        // holds.
        var again = ThemeArt.Build(6, new SpriteFactory(name: "again"));
        Assert.Equal(Hash(art[6].IconOn[12]), Hash(again.IconOn[12]));
        Assert.Equal(Hash(art[6].Background[0]), Hash(again.Background[0]));
        // With the same factory, Build returns the very same object, which lets each test ask the
        // fixture for a theme without drawing it again.
        Assert.Same(art[6], ThemeArt.Build(6, art.Factory));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    public void The_preview_scene_builds_and_draws_without_errors(int theme)
    {
        using var host = new HeadlessHost();
        SceneFrameRenderer.Install(host.Context);
        // Registered with the fixture's factory, so the scene finds the art that the next line
        // makes sure is drawn.
        ArtPreviewScene.Register(host.Context, art.Factory);
        _ = art[theme]; // drawn already, so the scene's preparation finishes at once
        var load = SceneManager.LoadSceneAsync(ArtPreviewScene.NameOf(theme));
        // The preparation runs on the thread pool, which a busy test run may be slow to give it.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The host must be stepped for the load to advance, and the short sleep leaves time to the
        // pool. The limit is real time, so a stuck load fails the assertion below and does not
        // hang the run.
        while (!load.isDone && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Step();
            if (!load.isDone) Thread.Sleep(1);
        }
        Assert.True(load.isDone);
        host.Step(30);
        using var shot = new HeadlessScreenshotTaker(host.Context);
        shot.Draw();
        // The log is read only after 30 frames and one drawn picture, so warnings from loading,
        // running and drawing all fail the test.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Export_writes_the_sprites_a_contact_sheet_and_the_description()
    {
        // A new name each time keeps runs side by side from sharing a folder; the finally block
        // removes it even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "loopfolk-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = ArtExport.Export(4, folder);
            Assert.True(File.Exists(Path.Combine(folder, ArtExport.ContactSheetName)));
            Assert.True(Directory.GetFiles(Path.Combine(folder, "sprites"), "*.png").Length >= 40 + 1);
            Assert.All(files, f => Assert.True(new FileInfo(f).Length > 0, f));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The corners of every shown attachment (but those of the slots named in <paramref name="except"/>), in skeleton space, <paramref name="seconds"/> into an animation on skin "0".</summary>
    private static Vector2[] Pose(SkeletonData rig, string animation, float seconds, string[]? except = null)
    {
        // A fresh skeleton for each call keeps one pose from leaking into the next. The order
        // counts: the skin is set before the setup pose takes attachments from it, time is
        // advanced before the animation is applied, and world transforms are updated last because
        // the corners are read through the bones.
        var skeleton = new Skeleton(rig);
        skeleton.SetSkin("0");
        skeleton.SetSlotsToSetupPose();
        var state = new AnimationState(rig);
        state.SetAnimation(0, animation, loop: false);
        state.Update(seconds);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        var corners = new List<Vector2>();
        foreach (var slot in skeleton.Slots)
        {
            // Slots showing nothing add no corners, so the length of the result depends on the
            // pose.
            if (slot.Attachment is not { } a || (except is not null && except.Contains(slot.Data.Name))) continue;
            foreach (var c in a.Corners) corners.Add(slot.Bone.LocalToWorld(c));
        }
        return [.. corners];
    }

    /// <summary>
    /// A set, so a sprite used by several attachments counts once.
    /// </summary>
    private static HashSet<Sprite> Sprites(Skin skin) => [.. skin.Attachments.Select(a => a.Attachment.Sprite)];

    /// <summary>
    /// Hashes the sprite's own pixels and not its place in the texture, so pictures from different
    /// factories can be compared.
    /// </summary>
    private static string Hash(Sprite sprite)
    {
        var r = sprite.rect;
        var tex = sprite.texture;
        var bytes = new byte[(int)r.width * (int)r.height * 4];
        // Rows are copied one at a time because the sprite's rows are not adjacent in a wider
        // texture. With a texture 100 wide and a sprite at x 10, y 2, row 0 starts at byte (2 *
        // 100 + 10) * 4 = 840 and row 1 at 1240.
        for (int row = 0; row < (int)r.height; row++)
            Buffer.BlockCopy(tex.Pixels, (((int)r.y + row) * tex.Width + (int)r.x) * 4, bytes, row * (int)r.width * 4, (int)r.width * 4);
        return Convert.ToHexString(SHA256.HashData(bytes));
    }
}
