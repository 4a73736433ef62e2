using Loopfolk.Content.Templates;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Services;
using Loopfolk.Services.Ads;

namespace Loopfolk.Game.Tests.Ads;

/// <summary>
/// The ad components on the headless host over the stand-in network, with exact timings: the services are
/// ready at the next frame, every ad fills and loads at once (unless the knobs say otherwise), and a
/// scripted network sends only the events a test delivers. Loading has completed once ("done_ads" is 1) and
/// the app-open start flag is cleared, as in the main scene; the ads manager has its collapsible frame.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public AdRig(string knobs = "", bool scripted = false, Action<AdSettings>? settings = null)
    {
        Host = new HeadlessHost();
        Network = Install(Host, knobs, scripted, settings);
        Ads = AdsManager.instance!;
        AppOpen = AppOpenAdManager.instance!;
        Host.StepSeconds(1.5); // the services are ready and the first loads have gone out
    }

    /// <summary>Puts the stand-in network and the ad components on <paramref name="host"/>; they start at its next frame.</summary>
    public static AdNetwork Install(HeadlessHost host, string knobs = "", bool scripted = false, Action<AdSettings>? settings = null)
    {
        var network = InstallNetwork(host, knobs, scripted);
        settings?.Invoke(AdSettings.Of(host.Context));
        AdTemplates.Register(host.Context, new SpriteFactory(1024, name: "ad-tests"));
        PlayerPrefs.SetInt(AdsManager.KeyDoneAds, 1);
        AnalyticsManager.Ensure();
        AdsManager.Ensure();
        AppOpenAdManager.Ensure().isStart = false;
        return network;
    }

    /// <summary>Only the stand-in network, with exact timings, for a game whose own scenes make the ad components.</summary>
    public static AdNetwork InstallNetwork(HeadlessHost host, string knobs = "", bool scripted = false)
    {
        var knobSet = new AdNetworkSettings { Seed = 1, InitDelaySeconds = 0, LatencyJitter = 0, Scripted = scripted };
        Assert.True(knobSet.TryApply("fill=1,latency=0," + knobs, out string? error), error);
        PlayerPrefs.SetInt(AdsManager.KeyDoneAds, 1);
        return AdNetwork.Install(host.Context, knobSet);
    }

    public HeadlessHost Host { get; }
    public AdNetwork Network { get; }
    public AdsManager Ads { get; }
    public AppOpenAdManager AppOpen { get; }
    public AdMediationService Mediation => Network.Mediation;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static GameObject? FullScreen => UiQuery.Find("AdFullScreen");

    /// <summary>Delivers a scripted event and runs the frame that hands it to the game.</summary>
    public void Deliver(AdKind kind, AdEvent e, bool fromWorker = false)
    {
        Network.Deliver(kind, e, fromWorker);
        Host.Step();
    }

    /// <summary>Taps the centre of the active object at <paramref name="path"/> and runs a frame.</summary>
    public void Tap(string path)
    {
        var target = UiQuery.Find(path) ?? throw new InvalidOperationException($"No active object at {path}.");
        Host.Tap(((RectTransform)target.transform).WorldRect.center);
        Host.Step();
    }

    /// <summary>The attribution events sent so far, in order.</summary>
    public List<string> Attribution() =>
        [.. Host.Log.Entries.Where(e => e.Area == Loopfolk.Game.Analytics.Attribution.Area && e.Message.StartsWith('"')).Select(e => e.Message.Trim('"'))];

    /// <summary>The analytics events whose text starts with <paramref name="name"/>.</summary>
    public List<string> Events(string name) =>
        [.. Host.Log.Entries.Where(e => e.Area == AnalyticsManager.Area && e.Message.StartsWith(name + " ", StringComparison.Ordinal)).Select(e => e.Message)];

    public void Dispose() => Host.Dispose();
}
