/*
 * Checks that KeyToggle flips its target's active state once per key press, whether the key comes
 * from PressKey, raw input calls or a UI script. Each test creates the host before calling Make,
 * because new objects go into the current context.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;

namespace Loopfolk.Engine.Tests.Core;

public sealed class KeyToggleTests
{
    /// <summary>
    /// The toggle sits on the parent and the inactive panel is its child, so hiding the target does
    /// not switch off the toggle itself.
    /// </summary>
    private static (KeyToggle Toggle, GameObject Target) Make()
    {
        var toggle = new GameObject("Readout").AddComponent<KeyToggle>();
        var target = new GameObject("Panel", toggle.transform);
        target.SetActive(false);
        toggle.key = InputKey.F3;
        toggle.target = target;
        return (toggle, target);
    }

    [Fact]
    public void Each_press_of_the_key_flips_the_target()
    {
        using var host = new HeadlessHost();
        var (_, target) = Make();
        host.Step();

        host.PressKey(InputKey.F3);
        Assert.True(target.activeSelf);
        host.PressKey(InputKey.F12);
        Assert.True(target.activeSelf);
        host.PressKey(InputKey.F3);
        Assert.False(target.activeSelf);
    }

    /// <summary>
    /// One press and five repeats would be six flips if the repeats counted, which would leave the
    /// panel inactive, so the final check tells the two apart.
    /// </summary>
    [Fact]
    public void A_held_key_that_repeats_counts_once()
    {
        using var host = new HeadlessHost();
        var (_, target) = Make();
        host.Step();

        host.Input.SetKeyDown(InputKey.F3, true);
        host.Input.Press(InputKey.F3);
        host.Step();
        for (int i = 0; i < 5; i++)
        {
            host.Input.Press(InputKey.F3, repeat: true); // the window's repeats of a held key
            host.Step();
        }
        host.Input.SetKeyDown(InputKey.F3, false);
        host.Step();

        Assert.True(target.activeSelf);
    }

    [Fact]
    public void A_script_presses_f3_by_name()
    {
        using var host = new HeadlessHost();
        var (_, target) = Make();
        // The lower-case name in the script has to resolve to the same key that Make assigned.
        var runner = UiScriptRunner.Parse("key f3\nwait 0.1\n", host.Context, null);

        Assert.Equal(0, host.RunScript(runner, maxSeconds: 5));
        Assert.True(target.activeSelf);
    }
}
