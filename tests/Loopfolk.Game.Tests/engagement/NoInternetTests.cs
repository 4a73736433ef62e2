/*
 * Drives the no-internet panel and pop-up on a headless host, and checks the network state behind
 * them. The notice tests build an EngagementRig, set the reachability it holds and step the host,
 * because the notices react in a frame and not at the assignment. Further down the rig gives way
 * to the layers below: the key that overrides the network, the sorting of interfaces into states,
 * the polling reader and the environment value. Each test owns its host and disposes of it, so no
 * state passes between them.
 */
using System.Net.NetworkInformation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Engagement;
using Loopfolk.Services;
using Loopfolk.Services.Network;
using Torvi.Runtime;
using static Loopfolk.Game.Tests.Engagement.EngagementRig;

namespace Loopfolk.Game.Tests.Engagement;

public sealed class NoInternetTests
{
    /// <summary>Both forms of the notice: the panel (up once it is open) and the pop-up (up while its content is active).</summary>
    private static (bool Panel, bool Popup) Up(EngagementRig rig) => (rig.Notice.isShow && rig.Notice.IsOpen, rig.Popup.contentGO!.activeSelf);

    /// <summary>
    /// Both kinds of connection must take the notice down, so the test runs once for each.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void The_notice_follows_the_network_within_one_frame(NetworkReachability back)
    {
        using var rig = new EngagementRig();
        // The rig has already stepped one frame while online, so this shows that the notices stay
        // down by themselves.
        Assert.Equal((false, false), Up(rig));

        rig.Network.Reachability = NetworkReachability.NotReachable;
        rig.Host.Step();
        // Up reads flags and the content's active state, not the alpha, so it can change in the
        // first frame. IsShowing is asked only after a further 0.3 s, which leaves time for the
        // fade.
        Assert.Equal((true, true), Up(rig));
        rig.Host.StepSeconds(0.3);
        Assert.True(rig.Notice.IsShowing);

        rig.Network.Reachability = back;
        rig.Host.Step();
        Assert.Equal((false, false), Up(rig));
        // The flags dropped in one frame, but the panel still has to fade out before its alpha is
        // 0.
        rig.Host.StepSeconds(0.3);
        Assert.Equal(0f, rig.Notice.canvasGroup!.alpha);
        Assert.Contains(rig.Host.Log.Entries, e => e.Area == PanelNoInternet.Area && e.Message.Contains("notice is up", StringComparison.Ordinal));
        Assert.Contains(rig.Host.Log.Entries, e => e.Area == PanelNoInternet.Area && e.Message.Contains("notice is down", StringComparison.Ordinal));
    }

    [Fact]
    public void Hiding_the_notice_from_elsewhere_while_offline_is_undone_next_frame_and_a_second_show_does_not_restart_it()
    {
        using var rig = new EngagementRig();
        rig.Network.Reachability = NetworkReachability.NotReachable;
        // The fade must be over before the second Show. Only from a full alpha of 1 does the check
        // after one more frame reveal a fade that started again.
        rig.Host.StepSeconds(0.5);

        rig.Notice.Show();
        rig.Host.Step();
        Assert.Equal(1f, rig.Notice.canvasGroup!.alpha); // no fade from 0 again

        // HideAll clears isShow at once, without a frame. The network is still unreachable, so the
        // next step brings the panel back.
        TorviPanel.HideAll();
        Assert.False(rig.Notice.isShow);
        rig.Host.Step();
        Assert.True(rig.Notice.isShow && rig.Notice.IsOpen);
        rig.Notice.Hide(true); // never destroyed
        rig.Host.StepSeconds(0.5);
        Assert.True(rig.Notice.IsAlive() && rig.Notice.IsShowing);
    }

    [Fact]
    public void Every_way_out_of_the_notice_asks_for_the_network_settings_and_the_notice_stays()
    {
        using var rig = new EngagementRig();
        // The rig makes no back navigator, so one is added here for the Escape press below.
        new GameObject("BackNavigator").AddComponent<Loopfolk.Game.Screens.BackNavigator>();
        rig.Network.Reachability = NetworkReachability.NotReachable;
        rig.Host.StepSeconds(0.5);

        // The pop-up's button is 120 units square around y 400, so it ends at y 460. This tap at y
        // 600 misses it and lands on the shade, which must ask for nothing.
        rig.Host.Tap(OkCentre); // the pop-up's canvas is on top: its shade takes this one
        Assert.Empty(DeviceBridge.Of(rig.Host.Context).Requests);
        rig.Host.Tap(PopupOkCentre);
        rig.Popup.OnHide(); // the pop-up aside, to reach the panel's buttons
        // The network is still down, so hiding alone could be undone by the pop-up in a later
        // frame. Disabling the component keeps it aside.
        rig.Popup.enabled = false;
        rig.Host.Tap(OkCentre);
        rig.Host.Tap(NoticeCloseCentre);
        rig.Host.PressKey(InputKey.Escape);
        rig.Host.StepSeconds(0.5);

        // The four requests are the pop-up's OK, the panel's OK, the panel's close button and
        // Escape. The first tap, on the shade, adds none.
        Assert.Equal(Enumerable.Repeat(DeviceBridge.WifiSettingsAction, 4), DeviceBridge.Of(rig.Host.Context).Requests);
        Assert.Equal(DeviceBridge.WifiSettingsToast, Toast.Current!.GetComponentInChildren<Text>()!.text);
        Assert.True(rig.Notice.IsShowing);
    }

    [Fact]
    public void F8_flips_the_network_the_game_sees_and_offline_starts_it_down()
    {
        using var rig = new EngagementRig();
        rig.Host.PressKey(Reachability.ToggleKey);
        Assert.Equal((true, true), Up(rig)); // in the frame of the key
        rig.Host.PressKey(Reachability.ToggleKey);
        Assert.Equal((false, false), Up(rig));

        // Two presses have brought the switch back to following the machine, which now reads
        // offline. The third press forces the opposite, online, and the fourth drops that, so the
        // notices return without the network being set again.
        rig.Network.Reachability = NetworkReachability.NotReachable; // the machine goes offline
        rig.Host.PressKey(Reachability.ToggleKey); // forced online, to try things out
        Assert.Equal((false, false), Up(rig));
        rig.Host.PressKey(Reachability.ToggleKey); // following the machine again
        Assert.Equal((true, true), Up(rig));

        var offline = new Loopfolk.Engine.Hosting.HeadlessHost();
        // A new FixedReachability starts online, so the unreachable state below can come only from
        // the offline argument. One press then turns it to a local network connection.
        var started = Reachability.Install(offline.Context, new FixedReachability(), offline: true);
        Assert.Equal(NetworkReachability.NotReachable, Reachability.Of(offline.Context));
        offline.PressKey(Reachability.ToggleKey);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, started.Reachability);
        offline.Dispose();
    }

    /// <summary>
    /// Each row pairs a set of interfaces with the state expected. A loopback does not count even
    /// when it is up, nor does an Ethernet interface that is Down or Unknown. In the last row Wi-Fi
    /// decides the result over the Ppp interface beside it; no row covers Ppp alone.
    /// </summary>
    public static TheoryData<InterfaceState[], NetworkReachability> Machines => new()
    {
        { [], NetworkReachability.NotReachable },
        { [new(NetworkInterfaceType.Loopback, OperationalStatus.Up)], NetworkReachability.NotReachable },
        { [new(NetworkInterfaceType.Loopback, OperationalStatus.Up), new(NetworkInterfaceType.Ethernet, OperationalStatus.Down)], NetworkReachability.NotReachable },
        { [new(NetworkInterfaceType.Ethernet, OperationalStatus.Unknown)], NetworkReachability.NotReachable },
        { [new(NetworkInterfaceType.Loopback, OperationalStatus.Up), new(NetworkInterfaceType.Ethernet, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [new(NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [new(NetworkInterfaceType.Wwanpp, OperationalStatus.Up)], NetworkReachability.ReachableViaCarrierDataNetwork },
        { [new(NetworkInterfaceType.Ppp, OperationalStatus.Up), new(NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Any_interface_up_that_is_not_a_loopback_is_a_connection(InterfaceState[] interfaces, NetworkReachability expected)
        => Assert.Equal(expected, MachineReachability.Classify(interfaces));

    [Fact]
    public void A_failed_reading_of_the_machine_keeps_the_last_state_and_is_logged_once()
    {
        using var host = new Loopfolk.Engine.Hosting.HeadlessHost();
        // The reader below captures this variable, not its value, so each later assignment changes
        // what the next Poll sees. Null makes the reader throw.
        InterfaceState[]? interfaces = [];
        // With poll: false the readings come from the explicit Poll calls, so each state can be
        // checked between two of them.
        using var machine = new MachineReachability(host.Context.Log, () => interfaces ?? throw new NetworkInformationException(13), poll: false);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, machine.Reachability); // before the first reading

        machine.Poll();
        // An empty list is a good reading that means offline. It also moves the state away from
        // its starting value, so the failures below show that the last state is kept and not the
        // first one.
        Assert.Equal(NetworkReachability.NotReachable, machine.Reachability);
        interfaces = null;
        // Two failures in a row must leave one warning between them. The good reading at the end
        // shows that polling recovers afterwards.
        machine.Poll();
        machine.Poll();
        Assert.Equal(NetworkReachability.NotReachable, machine.Reachability);
        Assert.Single(host.Log.Entries, e => e.Area == Reachability.Area && e.Level == LogLevel.Warning);
        interfaces = [new(NetworkInterfaceType.Ethernet, OperationalStatus.Up)];
        machine.Poll();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, machine.Reachability);
    }

    /// <summary>
    /// The second row shows that case and surrounding spaces do not matter. A null state means that
    /// no fixed state is expected.
    /// </summary>
    [Theory]
    [InlineData("online", NetworkReachability.ReachableViaLocalAreaNetwork, false)]
    [InlineData(" OFFLINE ", NetworkReachability.NotReachable, false)]
    [InlineData("maybe", null, true)] // the machine's own reading, with a warning
    public void The_environment_can_name_the_network_state(string value, NetworkReachability? fixedState, bool warned)
    {
        using var host = new Loopfolk.Engine.Hosting.HeadlessHost();
        // An unknown value yields a MachineReachability, which is disposable, so it is released
        // before the checks; the cast lets a source that is not disposable pass through.
        var source = Reachability.MachineOrEnvironment(host.Context.Log, value);
        (source as IDisposable)?.Dispose();

        Assert.Equal(fixedState is null, source is MachineReachability);
        // For "maybe" the state depends on the computer running the test, so only the type of the
        // source is checked.
        if (fixedState is { } state) Assert.Equal(state, source.Reachability);
        Assert.Equal(warned, host.Log.Entries.Any(e => e.Level == LogLevel.Warning));
    }
}
