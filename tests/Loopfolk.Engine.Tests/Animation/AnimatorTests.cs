/*
 * Drives an Animator in a headless host: bools switch its states, Play jumps within one, and a
 * figure drawn from it moves along. Spawn builds the controller the tests share, with states of
 * known length. Parameters take effect when the host steps, while Play sets state and time
 * directly, so the order of SetBool, Step and Play matters.
 */
using System.Numerics;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Tests.Rendering;

namespace Loopfolk.Engine.Tests.Animation;

[Collection(SoloCollection.Name)] // the figure draws its art with SkiaSharp
public sealed class AnimatorTests
{
    /// <summary>
    /// No start state is named; an animator left alone is in Idle, the first one added. The
    /// transition from null applies whatever the current state is.
    /// </summary>
    private static Animator Spawn(HeadlessHost host)
    {
        var animator = host.Spawn<Animator>("figure");
        animator.runtimeAnimatorController = new AnimatorController()
            .State("Idle", 2f)
            .State("Dance", 0.5f)
            .State("Bow", 1f, loop: false)
            .Bool("dance")
            .Bool("bow")
            .Transition("Idle", "Dance", "dance", true)
            .Transition("Dance", "Idle", "dance", false)
            .Transition(null, "Bow", "bow", true);
        return animator;
    }

    [Theory]
    [InlineData(null, "Idle")]
    [InlineData("dance", "Dance")]
    [InlineData("bow", "Bow")] // from any state
    public void Bool_transitions_switch_state_on_the_next_update(string? parameter, string state)
    {
        using var host = new HeadlessHost();
        var animator = Spawn(host);
        // Takes Idle well into its 2 s cycle, so a time of exactly 0 later shows that the new
        // state began afresh and did not inherit Idle's.
        host.Step(30);
        if (parameter is not null) animator.SetBool(parameter, true);

        host.Step();

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(state), info.name);
        Assert.True(parameter is null ? info.normalizedTime > 0.2f : info.normalizedTime == 0f);
    }

    [Fact]
    public void Play_jumps_to_a_normalized_time_and_false_bool_returns()
    {
        using var host = new HeadlessHost();
        var animator = Spawn(host);
        animator.SetBool("dance", true);
        host.Step();
        // Follows the step that entered Dance, which would otherwise start the state at 0 again.
        animator.Play("Dance", 0, 0.5f);
        host.Time.timeScale = 0.5f;

        host.StepSeconds(1f); // 0.5 s of game time: one more Dance cycle of 0.5 s
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // The normalized time is not wrapped: 0.5 from Play plus one whole cycle gives 1.5. It is
        // rounded because it is summed from many small steps.
        Assert.Equal((0.5f, 1.5f), (info.length, MathF.Round(info.normalizedTime, 2)));

        animator.SetBool("dance", false);
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Throws<ArgumentException>(() => animator.Play("Sleep", 0, 0f));
    }

    [Fact]
    public void Figure_draws_in_its_material_colour_and_moves_with_the_dance()
    {
        using var host = new HeadlessHost();
        var animator = Spawn(host);
        var figure = animator.gameObject.AddComponent<FigureRenderer>();
        figure.transform.localPosition = new Vector3(540f, 400f, 0f);
        figure.material.color = new Color(0.2f, 0.6f, 1f);
        figure.SetMotion("Dance", FigureMotion.Dance);

        // Meshes are kept only on request, and both HeadCentre and ColorAt need them.
        var renderer = new NullRenderer { RecordMeshes = true };
        // Draws a whole frame at each call, so it measures the figure as it stands at that moment.
        // Single also demands that the figure comes as one mesh.
        Vector2 HeadCentre()
        {
            renderer.BeginFrame(CanvasViewport.Reference(1080, 1920), Color.Black, Color.Black);
            WorldRenderer.Draw(host.Context, renderer);
            renderer.EndFrame();
            var vertices = renderer.LastFrameMeshes.Single().Vertices;
            // Six quads of four vertices come before the head, so it starts at vertex 24; 24 and
            // 26 are opposite corners and their mean is the centre.
            return (vertices[24].position + vertices[26].position) / 2f; // the head is the seventh quad
        }

        Vector2 rest = HeadCentre();
        // Reads the frame HeadCentre has just drawn, so it must come after that call.
        Assert.Equal(Color32.From(figure.material.color), renderer.ColorAt(new Vector2(540f, 540f))); // the body
        animator.SetBool("dance", true);
        host.Step();
        // No step follows, so the figure is drawn at exactly a quarter of the cycle.
        animator.Play("Dance", 0, 0.25f); // top of the first bounce
        Assert.True(HeadCentre().Y > rest.Y + 15f);
    }
}
