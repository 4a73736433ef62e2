/*
 * Checks the SkeletonAnimation component inside a headless host: its colours, its place in the
 * drawing order, its clock and what a change of data does. Spawn puts a figure with the test rig
 * in the world, the host's steps advance it, and DrawWorld records a frame whose colours are then
 * read at chosen points.
 */
using System.Numerics;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Tests.Animation;

public sealed class SkeletonAnimationTests
{
    private static NullRenderer DrawWorld(HeadlessHost host)
    {
        // A new renderer for each call, so a colour is looked up in this frame's meshes and not in
        // an earlier one's.
        var renderer = new NullRenderer { RecordMeshes = true };
        renderer.BeginFrame(CanvasViewport.Reference(1080, 1920), Color.Black, Color.Black);
        WorldRenderer.Draw(host.Context, renderer);
        renderer.EndFrame();
        return renderer;
    }

    private static SkeletonAnimation Spawn(HeadlessHost host, Vector2 at, string name = "figure")
    {
        var figure = host.Spawn<SkeletonAnimation>(name);
        figure.transform.localPosition = new Vector3(at, 0f);
        // Set before the data, because assigning the data builds the skeleton at once: the tests
        // use it without a step in between. The head and hat come from this skin.
        figure.initialSkinName = "0";
        figure.skeletonDataAsset = Rigs.Build();
        return figure;
    }

    [Fact]
    public void Colour_timeline_and_tints_reach_the_drawn_vertices_at_the_transform()
    {
        using var host = new HeadlessHost();
        var figure = Spawn(host, new Vector2(500f, 500f));
        // The tints multiply: red from "flash" times (1, 1, 1, 0.5) times (1, 1, 0.5) is red at
        // half alpha, 128 of 255. The head has no timeline colour and keeps the halved blue as
        // well.
        figure.Skeleton!.Color = new Color(1f, 1f, 1f, 0.5f);
        figure.color = new Color(1f, 1f, 0.5f);
        figure.AnimationState!.SetAnimation(0, "flash", loop: true);
        host.Step(2);

        var renderer = DrawWorld(host);

        // The body (20 × 40, pivot bottom-centre) stands on the hip, 100 above the object.
        Assert.Equal(new Color32(255, 0, 0, 128), renderer.ColorAt(new Vector2(500f, 620f)));
        // 15 beside the middle, where the body reaches only 10 to each side.
        Assert.Null(renderer.ColorAt(new Vector2(515f, 620f)));
        Assert.Equal(new Color32(255, 255, 128, 128), renderer.ColorAt(new Vector2(500f, 650f))); // the head: tints only
    }

    [Fact]
    public void World_drawables_draw_by_sorting_order_then_hierarchy_and_only_while_enabled()
    {
        using var host = new HeadlessHost();
        // Both stand on the same spot, so the colour found there tells which was drawn last. At
        // equal sorting order that is the one spawned later.
        var back = Spawn(host, new Vector2(500f, 500f), "back");
        var front = Spawn(host, new Vector2(500f, 500f), "front");
        back.color = Color.Red;
        front.color = Color.Green;
        host.Step();

        Assert.Equal(Color32.From(Color.Green), DrawWorld(host).ColorAt(new Vector2(500f, 620f)));

        back.sortingOrder = 1;
        // No step since the change: sorting order, enabled and active are looked up when the world
        // is drawn.
        Assert.Equal(Color32.From(Color.Red), DrawWorld(host).ColorAt(new Vector2(500f, 620f)));

        back.enabled = false;
        Assert.Equal(Color32.From(Color.Green), DrawWorld(host).ColorAt(new Vector2(500f, 620f)));
        front.gameObject.SetActive(false);
        Assert.Null(DrawWorld(host).ColorAt(new Vector2(500f, 620f)));
    }

    [Fact]
    public void Component_plays_on_the_virtual_clock_and_rebuilds_when_its_data_changes()
    {
        using var host = new HeadlessHost();
        var figure = Spawn(host, Vector2.Zero);
        int completions = 0;
        figure.AnimationState!.SetAnimation(0, "once", loop: false).Complete += _ => completions++;
        host.Time.timeScale = 0.5f;

        // At half speed 1.5 s is 0.75 s of animation, which puts the hip at 7.5 degrees. The next
        // 0.6 s brings it to 1.05 s, just past the end.
        host.StepSeconds(1.5f);
        Assert.Equal(0, completions);
        Assert.Equal(7.5f, figure.Skeleton!.FindBone("hip")!.Rotation, 0.2f);
        host.StepSeconds(0.6f);
        Assert.Equal(1, completions);

        var old = figure.Skeleton;
        figure.skeletonDataAsset = Rigs.Build();
        Assert.NotSame(old, figure.Skeleton);
        // New data starts with empty tracks. Code that swaps it must set its animations again and
        // fetch the skeleton anew.
        Assert.Null(figure.AnimationState.GetCurrent(0));
    }
}
