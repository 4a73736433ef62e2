using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Tests.Ads;
using Loopfolk.Services.Ads;

namespace Loopfolk.Game.Tests.Stage;

public sealed class AdBreakTests
{
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)] // a debug build never shows it
    [InlineData(false, false, false)] // no interstitial loaded
    public void The_ad_break_waits_its_capping_time_in_real_time_then_the_ad_interval_and_shows_only_when_allowed(bool debug, bool loaded, bool shows)
    {
        using var rig = new StageRig(capture: false);
        new GameObject("RemoteConfig").AddComponent<RemoteConfigControl>().inter_ad_capping_time = 3;
        var network = AdRig.Install(rig.Host, scripted: true);
        var ads = AdsManager.instance!;
        ads.isDebug = debug;
        rig.Host.StepSeconds(1.5); // the service is ready and the interstitial requested
        if (loaded) network.Deliver(AdKind.Interstitial, AdEvent.Loaded);
        ads.doneAdsInterval = false;
        var panel = new GameObject("PanelArtBreak").AddComponent<PanelArtBreak>();
        rig.Host.Step();
        rig.Play();
        rig.Host.Context.Time.timeScale = 0f; // game time stands still; the timer runs on real time

        rig.Host.StepSeconds(2.9);
        Assert.False(panel.Checking);
        rig.Host.StepSeconds(0.5);
        Assert.False(panel.Checking); // due, but the last ad's interval has not passed
        ads.doneAdsInterval = true;
        rig.Host.Step(2);
        Assert.Equal(shows, panel.Checking);
    }

    [Fact]
    public void A_recording_is_paused_while_the_break_ad_is_up_so_neither_its_file_nor_its_length_holds_the_ad()
    {
        // time (s)   0 ──── 3 ── 5 ─────────── 11 ──── 14
        //            record  notice  ad on screen  record  hold
        using var rig = new StageRig(capture: false);
        AdRig.Install(rig.Host, "inter.show=5");
        rig.Host.StepSeconds(1.5); // an interstitial is loaded
        var recorder = InGameAudioRecorder.Instance;
        var panel = new GameObject("PanelArtBreak").AddComponent<PanelArtBreak>();
        rig.Host.Step();
        rig.Play();
        Assert.True(AdsManager.instance!.CheckLoadSDK());

        recorder.StartRecording();
        rig.Host.StepSeconds(3);
        panel.Show();
        rig.Host.StepSeconds(2.05); // the notice, then the break step: the ad comes up
        Assert.NotNull(AdRig.FullScreen);
        Assert.True(recorder.IsPaused);
        long atAd = SettledLength(recorder); // the writer thread has written what came before the pause

        rig.Host.StepSeconds(6); // the ad's countdown; then it may be closed
        Assert.Equal(atAd, SettledLength(recorder)); // nothing written while the ad is up
        var close = UiQuery.Find("AdFullScreen/BtnClose")!;
        rig.Host.Tap(((RectTransform)close.transform).WorldRect.center);
        rig.Host.Step(2);
        Assert.Null(AdRig.FullScreen);
        Assert.False(recorder.IsPaused);
        Assert.False(panel.Checking);

        rig.Host.StepSeconds(3);
        recorder.StopRecording(false, true);
        double seconds = recorder.TimeSecondRecordOfSound().TotalSeconds;
        double recordedSeconds = new FileInfo(recorder.RawFilePath).Length / (48_000.0 * 2 * 2);
        Assert.InRange(seconds, 8.0, 8.2); // 3 s, the 2 s notice and 3 s after the ad; the ad's 6 s are not in it
        Assert.InRange(recordedSeconds, seconds - 0.05, seconds + 0.05);
    }

    [Fact]
    public void A_break_leaves_a_recording_paused_by_a_dialog_paused()
    {
        using var rig = new StageRig(capture: false);
        AdRig.Install(rig.Host, scripted: true);
        rig.Host.StepSeconds(1.5);
        var recorder = InGameAudioRecorder.Instance;
        var panel = new GameObject("PanelArtBreak").AddComponent<PanelArtBreak>();
        rig.Host.Step();
        recorder.StartRecording();
        recorder.PauseRecording(); // the too-short dialog holds it

        panel.Show();
        rig.Host.StepSeconds(2.2); // no ad ready: the break ends at once

        Assert.False(panel.Checking);
        Assert.True(recorder.IsPaused);
    }

    /// <summary>The file's length once the recorder's writer thread has stopped adding to it (it runs in real time).</summary>
    /// <summary>The raw file's length once the writer thread has written every block captured so far (a busy machine may be slow to run it).</summary>
    private static long SettledLength(InGameAudioRecorder recorder)
    {
        for (int i = 0; i < 500 && !recorder.WriterCaughtUp; i++) Thread.Sleep(10);
        Assert.True(recorder.WriterCaughtUp, "the writer thread did not catch up within 5 s");
        return new FileInfo(recorder.RawFilePath).Length;
    }
}
