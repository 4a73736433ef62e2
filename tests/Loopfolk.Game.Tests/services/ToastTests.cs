/*
 * Checks a toast's fade-in, lifetime and replacement while game time is stopped, so only real time
 * can move it along.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Loopfolk.Services;

namespace Loopfolk.Game.Tests.Services;

public sealed class ToastTests
{
    [Fact]
    public void A_toast_fades_in_stays_on_real_time_and_a_new_one_replaces_it()
    {
        using var host = new HeadlessHost();
        host.Time.timeScale = 0f; // paused game: the toast still runs
        Toast.Show("Saved");
        var first = Toast.Current!;
        host.StepSeconds(0.5);
        Assert.Equal(1f, first.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal("Saved", first.GetComponentInChildren<Text>()!.text);
        Assert.True(first.GetComponent<Canvas>()!.sortingOrder >= 1000);

        Toast.Show("No ad available");
        host.Step();
        // The first toast was only about 0.5 s old, so it went because of the new one and not
        // because its time was up.
        Assert.False(first.IsAlive());
        var second = Toast.Current!;
        // The two waits bracket a life of about 2 s, counted from the second toast's own show.
        host.StepSeconds(1.9);
        Assert.True(second.IsAlive());
        host.StepSeconds(0.2);
        Assert.False(second.IsAlive());
        Assert.Null(Toast.Current);
    }
}
