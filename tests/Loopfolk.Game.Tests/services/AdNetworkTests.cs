/*
 * Runs the ad network in a headless host and checks two things: that its random fills repeat for a
 * given seed, and that a full-screen ad keeps input from the game below. Loads turns twelve
 * requests into a list of outcomes, which lets whole runs be compared, and marks any answer that
 * arrives on the main thread. BackCounter is a panel that counts the back presses that reach it
 * while an ad is up.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Tests.Ads;
using Loopfolk.Game.Tests.Runtime;
using Loopfolk.Services.Ads;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Services;

public sealed class AdNetworkTests
{
    /// <summary>Twelve app-open loads in a row: what each brought, and whether it came back off the main thread.</summary>
    private static List<string> Loads(int seed)
    {
        using var host = new HeadlessHost();
        var settings = new AdNetworkSettings { Seed = seed, InitDelaySeconds = 0 };
        // At a fill of 0.5 both outcomes turn up, and the latency is shorter than the 1 s step
        // below, so each answer arrives before the next request and the list stays in request
        // order.
        Assert.True(settings.TryApply("fill=0.5,latency=0.5", out _));
        var network = AdNetwork.Install(host.Context, settings);
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            network.Direct.LoadAppOpenAd("unit", (ad, error) =>
                seen.Add((Environment.CurrentManagedThreadId == main ? "main thread: " : "") + (ad is null ? error!.Message : "ad")));
            host.StepSeconds(1);
        }
        return seen;
    }

    [Fact]
    public void A_seed_repeats_a_run_and_the_second_service_answers_from_its_own_thread()
    {
        var first = Loads(3);

        Assert.Equal(12, first.Count);
        Assert.Equal(first, Loads(3));
        // Twelve even draws have 4096 possible outcomes, so equal lists from two seeds would point
        // to a seed that is ignored.
        Assert.NotEqual(first, Loads(4));
        Assert.DoesNotContain(first, s => s.StartsWith("main thread"));
        // Both outcomes must occur, or equal runs would prove nothing about the draws.
        Assert.Contains("ad", first);
        Assert.Contains("No fill", first);
    }

    private sealed class BackCounter : TorviPanel
    {
        public int Backs;

        public override bool OnBack()
        {
            // Counts the press and reports it as handled.
            Backs++;
            return true;
        }
    }

    [Fact]
    public void A_full_screen_ad_takes_every_tap_and_the_back_key_until_it_closes()
    {
        using var rig = new AdRig("inter.show=1");
        new GameObject("BackNavigator").AddComponent<BackNavigator>();
        var canvas = TestUi.Canvas();
        // The button lies at the very point that is tapped later, so the ad alone keeps the first
        // tap from it.
        var under = TestUi.Rect(canvas.transform, "Under", new Vector2(540, 960), new Vector2(400, 400));
        under.gameObject.AddComponent<Image>();
        int taps = 0;
        under.gameObject.AddComponent<Button>().onClick.AddListener(() => taps++);
        var panel = new GameObject("Panel").AddComponent<BackCounter>();
        panel.Show();
        rig.Ads.ShowAdUnit(() => { }, "exit");
        rig.Host.Step();

        rig.Host.Tap(new Vector2(540, 960));
        rig.Host.PressKey(InputKey.Escape);
        rig.Host.Step();
        Assert.Equal((0, 0), (taps, panel.Backs));
        Assert.NotNull(AdRig.FullScreen); // not closable before its countdown
        // The tap was not lost: it landed on the ad and was logged as a click.
        Assert.Single(rig.Events("ad_inter_click"));

        rig.Host.StepSeconds(1);
        rig.Host.PressKey(InputKey.Escape);
        rig.Host.Step();
        Assert.Null(AdRig.FullScreen);
        // The Escape that closes the ad is used up by it and does not reach the panel as well.
        Assert.Equal(0, panel.Backs);

        // The same tap now reaches the button, which proves that the earlier count of 0 was due to
        // the ad.
        rig.Host.Tap(new Vector2(540, 960));
        rig.Host.Step();
        Assert.Equal(1, taps);
    }
}
