/*
 * Follows one offline start from the loading screen to the home panel. The network is made
 * unreachable before the scene loads, the pop-up's button is tapped and the network comes back;
 * after the change of scene the scheduled reminders and the log are read.
 */
using Loopfolk.Content;
using Loopfolk.Content.Scenes;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Engagement;
using Loopfolk.Game.Screens;
using Loopfolk.Services;
using Loopfolk.Services.Network;

namespace Loopfolk.Game.Tests.Content;

/// <summary>The loading screen's no-internet pop-up and the reminders, as the real scenes carry them.</summary>
public sealed class NoticeContentTests
{
    [Fact]
    public async Task Offline_the_loading_screen_shows_its_pop_up_and_the_week_is_laid_out_once_across_the_change_to_the_main_scene()
    {
        using var host = new HeadlessHost();
        ContentRegistry.RegisterAll(host.Context, developmentTheme: true);
        // With the intro done the main scene can go to HomePanel, which the wait further down
        // looks for.
        PanelIntoManage.IsIntroDone = true;
        var network = new FixedReachability(NetworkReachability.NotReachable);
        Reachability.Install(host.Context, network);
        host.Context.Scenes.LoadSceneAsync(LoadingScene.Name);
        host.StepSeconds(1);

        var ok = UiQuery.Find("NoInternetCanvas/Content/Card/BtnOk");
        Assert.NotNull(ok);
        host.Tap(((RectTransform)ok!.transform).WorldRect.center);
        Assert.Equal([DeviceBridge.WifiSettingsAction], DeviceBridge.Of(host.Context).Requests);
        network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.Step();
        Assert.Null(UiQuery.Find("NoInternetCanvas/Content/Card/BtnOk"));

        // Waits at most 3600 frames, a minute at 60 frames a second.
        for (int i = 0; i < 3600 && EngineObject.FindObjectOfType<HomePanel>() is not { IsShowing: true }; i++) host.Step();
        var manager = Assert.Single(EngineObject.FindObjectsOfType<NotificationManager>());
        Assert.Equal(21, manager.Schedule.Count);
        // The write is a task of its own, so it is awaited before the log is counted.
        await manager.Written!.WaitAsync(TestContext.Current.CancellationToken);
        // One entry over both scenes shows that the main scene did not lay the week out again.
        Assert.Single(host.Log.Entries, e => e.Area == NotificationManager.Area && e.Level == LogLevel.Info);
        Assert.Contains(manager.Schedule, r => r.Title.Length > 0 && r.Text.Length > 0);
    }
}
