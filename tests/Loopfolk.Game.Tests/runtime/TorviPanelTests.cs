/*
 * Exercises TorviPanel: finding or making a panel by type, fading it in and out, and hiding many
 * panels at once. Build assembles a panel by hand, Register offers the same build as a template,
 * and Shown puts a panel straight into its visible state. Tests then call Show, Hide, HideAll or
 * HiddenUI and step the host to moments before and after the fade ends. Visibility is carried by
 * the panel's CanvasGroup, whose alpha, interactable and blocksRaycasts values decide both what is
 * seen and what takes taps, while the content rectangle carries the scale effect.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Runtime;

public sealed class TorviPanelTests
{
    /// <summary>
    /// Left unsealed so that DerivedHomePanel can inherit from it and test that lookups match the
    /// exact type.
    /// </summary>
    private class HomePanel : TorviPanel;
    private sealed class DerivedHomePanel : HomePanel;
    private sealed class OtherPanel : TorviPanel;

    private static readonly Vector2 Middle = new(540f, 960f);

    /// <summary>A panel filling the canvas (or at the root), with a content rectangle and a full-size button inside.</summary>
    private static T Build<T>(Transform? parent, Action? onTap = null) where T : TorviPanel, new()
    {
        var rt = TestUi.FullRect(parent, typeof(T).Name);
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var content = TestUi.FullRect(rt, "Content");
        var button = TestUi.FullRect(content, "Button").gameObject;
        button.AddComponent<Image>();
        button.AddComponent<Button>().onClick.AddListener(() => onTap?.Invoke());
        var panel = rt.gameObject.AddComponent<T>();
        // The group and content are assigned after the component is added, so they must be in
        // place before a test calls Show or Hide.
        panel.canvasGroup = group;
        panel.contentTrans = content;
        return panel;
    }

    /// <summary>
    /// Sets the group's values directly, with no fade to wait for. HideAll still treats such a
    /// panel as shown, although Show was never called.
    /// </summary>
    private static void Shown(TorviPanel panel)
    {
        var g = panel.canvasGroup!;
        g.alpha = 1f;
        g.interactable = g.blocksRaycasts = true;
    }

    /// <summary>
    /// The key must be "Panels/" plus the type's name, the path GetPanel looks under. The factory
    /// builds at the root, so any parent found later was set by GetPanel.
    /// </summary>
    private static void Register<T>(HeadlessHost host) where T : TorviPanel, new()
        => host.Context.Resources.Register("Panels/" + typeof(T).Name, new Prefab<T>(typeof(T).Name, () => Build<T>(null)));

    [Fact]
    public void GetPanel_returns_a_live_panel_of_the_exact_type_or_makes_one_once_from_its_template()
    {
        using var host = new HeadlessHost();
        Register<HomePanel>(host);
        // Already live before the lookup, so a search that accepted derived types would return
        // this one and make nothing.
        var derived = Build<DerivedHomePanel>(null);
        host.Step();

        var made = TorviPanel.GetPanel<HomePanel>();
        Assert.NotNull(made);
        Assert.NotSame(derived, made); // a derived type does not match
        Assert.Equal(typeof(HomePanel), made!.GetType());
        Assert.Same(made, TorviPanel.GetPanel<HomePanel>());
        // The filter leaves out the derived panel, which is also a HomePanel; what remains must be
        // the single one that was made.
        Assert.Single(EngineObject.FindObjectsOfType<HomePanel>(), p => p.GetType() == typeof(HomePanel));
        Assert.Same(derived, TorviPanel.GetPanel<DerivedHomePanel>()); // found live, though it has no template
    }

    [Fact]
    public void GetPanel_without_a_live_panel_or_template_logs_an_error_and_yields_none()
    {
        using var host = new HeadlessHost();

        Assert.Null(TorviPanel.GetPanel<OtherPanel>());
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Area == "Panels" && e.Message.Contains("Panels/OtherPanel"));
    }

    [Fact]
    public void A_made_panel_goes_under_the_shared_parent_when_one_is_set()
    {
        using var host = new HeadlessHost();
        Register<HomePanel>(host);
        var holder = new GameObject("Holder");
        TorviPanel.parent = holder.transform; // this game's own: it goes with the host

        Assert.Same(holder.transform, TorviPanel.GetPanel<HomePanel>()!.transform.parent);
    }

    [Fact]
    public void Show_fades_in_over_0_15_s_and_takes_taps_only_at_the_end()
    {
        using var host = new HeadlessHost();
        int taps = 0;
        var panel = Build<HomePanel>(TestUi.Canvas().transform, () => taps++);
        // Starts from a fully hidden panel, so that the alpha seen later comes from the fade.
        panel.canvasGroup!.alpha = 0f;
        panel.canvasGroup.interactable = panel.canvasGroup.blocksRaycasts = false;
        host.Step();

        panel.Show();
        // The content drops to 0.8 within the call itself, before any frame, and grows back to 1
        // during the fade.
        Assert.Equal(0.8f, panel.contentTrans!.localScale.X);
        // These 0.05 s are 3 frames and the tap takes 2 more: 5/60 is 0.083 s, a little over half
        // of the fade.
        host.StepSeconds(0.05);
        host.Tap(Middle); // 0.083 s into the fade
        Assert.Equal(0, taps);
        Assert.False(panel.IsShowing);
        Assert.InRange(panel.canvasGroup.alpha, 0.3f, 0.99f);
        Assert.InRange(panel.contentTrans.localScale.X, 0.85f, 0.99f);

        host.StepSeconds(0.07); // 0.15 s
        Assert.True(panel.IsShowing);
        Assert.True(panel.canvasGroup.interactable);
        Assert.Equal(1f, panel.contentTrans.localScale.X, 3);
        host.Tap(Middle);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Show_with_a_wait_is_opaque_and_blocking_at_once_and_interactable_after_the_wait()
    {
        using var host = new HeadlessHost();
        var panel = Build<HomePanel>(TestUi.Canvas().transform);
        var g = panel.canvasGroup!;
        g.alpha = 0f;
        g.interactable = g.blocksRaycasts = false;
        host.Step();

        panel.Show(0.5f);
        // While it waits, the panel already covers what lies behind it but its own controls do not
        // respond yet.
        Assert.Equal((1f, true, false), (g.alpha, g.blocksRaycasts, g.interactable));
        // Checked on both sides of the 0.5 s wait, at 0.45 s and 0.55 s.
        host.StepSeconds(0.45);
        Assert.False(g.interactable);
        host.StepSeconds(0.1);
        Assert.True(g.interactable);
    }

    [Fact]
    public void Hide_blocks_input_at_once_then_fades_and_shrinks_in_0_1_s()
    {
        using var host = new HeadlessHost();
        int taps = 0;
        var panel = Build<HomePanel>(TestUi.Canvas().transform, () => taps++);
        Shown(panel);
        host.Step();

        panel.Hide(false);
        // Read before any frame has run: input has to stop in the call, not when the fade ends.
        Assert.False(panel.canvasGroup!.interactable);
        Assert.False(panel.canvasGroup.blocksRaycasts);
        host.Tap(Middle);
        Assert.Equal(0, taps);
        // Together with the two frames of the tap this is past the 0.1 s fade, so the end values
        // can be checked.
        host.StepSeconds(0.1);
        Assert.Equal(0f, panel.canvasGroup.alpha);
        Assert.Equal(0.8f, panel.contentTrans!.localScale.X, 3);
        // Passing false leaves the panel alive, ready to be shown again.
        Assert.True(panel.IsAlive());
    }

    [Fact]
    public void Hide_and_destroy_removes_the_panel_so_the_next_lookup_makes_a_new_one()
    {
        using var host = new HeadlessHost();
        Register<HomePanel>(host);
        var first = TorviPanel.GetPanel<HomePanel>()!;
        Shown(first);
        host.Step();

        first.Hide(true);
        host.StepSeconds(0.05);
        Assert.True(first.IsAlive());
        // Until the fade-out ends, a lookup still returns the panel that is about to be destroyed.
        Assert.Same(first, TorviPanel.GetPanel<HomePanel>());
        // Brings the total to 0.11 s, just past the 0.1 s fade after which the object is
        // destroyed.
        host.StepSeconds(0.06);
        Assert.False(first.IsAlive());

        var second = TorviPanel.GetPanel<HomePanel>();
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void HideAll_hides_only_fully_shown_panels_not_excepted()
    {
        using var host = new HeadlessHost();
        var shown = Build<HomePanel>(null);
        var excepted = Build<OtherPanel>(null);
        var fading = Build<DerivedHomePanel>(null);
        Shown(shown);
        Shown(excepted);
        fading.canvasGroup!.alpha = 0f;
        host.Step();
        fading.Show();
        // Stops a third of the way through the 0.15 s fade-in, so this panel is neither hidden nor
        // fully shown when HideAll runs.
        host.StepSeconds(0.05);

        TorviPanel.HideAll(typeof(OtherPanel));
        // Outlasts both the 0.1 s fade-out and the rest of the fade-in.
        host.StepSeconds(0.2);

        Assert.Equal(0f, shown.canvasGroup!.alpha);
        Assert.Equal(1f, excepted.canvasGroup!.alpha);
        Assert.True(fading.IsShowing); // mid-fade at the call: left to finish its fade-in

        // With no exceptions, and with the fading panel now fully shown, the remaining two are
        // hidden as well.
        TorviPanel.HideAll();
        host.StepSeconds(0.2);
        Assert.False(excepted.IsShowing);
        Assert.False(fading.IsShowing);
    }

    [Fact]
    public void HiddenUI_makes_shown_panels_transparent_but_they_still_take_taps()
    {
        using var host = new HeadlessHost();
        int taps = 0;
        var shown = Build<HomePanel>(TestUi.Canvas().transform, () => taps++);
        var hidden = Build<OtherPanel>(null);
        Shown(shown);
        hidden.canvasGroup!.alpha = 0f;
        // This value is what marks the panel as really hidden: HiddenUI(false) brings back panels
        // that block raycasts and leaves this one transparent.
        hidden.canvasGroup.blocksRaycasts = false;
        host.Step();

        TorviPanel.HiddenUI(true);
        Assert.Equal(0f, shown.canvasGroup!.alpha);
        host.Tap(Middle);
        Assert.Equal(1, taps);
        var late = Build<DerivedHomePanel>(null);
        // Normally Show with a wait makes a panel opaque at once; here it stays transparent, yet
        // it is remembered as shown and appears when the interface returns.
        late.Show(0f);
        Assert.Equal(0f, late.canvasGroup!.alpha); // shown while the interface is hidden

        TorviPanel.HiddenUI(false);
        Assert.Equal(1f, shown.canvasGroup.alpha);
        Assert.Equal(1f, late.canvasGroup.alpha);
        Assert.Equal(0f, hidden.canvasGroup.alpha); // not blocking: a really hidden panel stays hidden
    }

    [Theory]
    [InlineData(false)] // Hide on a hidden panel: jumps to 1 and fades out
    [InlineData(true)]  // Show on a shown panel: drops to 0 and fades back in
    public void Repeating_the_current_state_flashes(bool show)
    {
        using var host = new HeadlessHost();
        var panel = Build<HomePanel>(null);
        var g = panel.canvasGroup!;
        if (show) Shown(panel);
        else g.alpha = 0f;
        host.Step();

        if (show) panel.Show();
        else panel.Hide(false);
        host.Step();
        // One frame in, a straight fade would be at about 0.83 when hiding (1/60 of 0.1 s) and
        // 0.11 when showing (1/60 of 0.15 s). A call that did nothing would leave 0 and 1, outside
        // these ranges.
        Assert.InRange(g.alpha, show ? 0f : 0.6f, show ? 0.4f : 1f);
        host.StepSeconds(0.2);
        Assert.Equal(show ? 1f : 0f, g.alpha);
    }
}
