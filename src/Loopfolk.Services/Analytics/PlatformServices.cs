using Loopfolk.Engine.Core;
using Loopfolk.Services.Attribution;
using Loopfolk.Services.Consent;
using Loopfolk.Services.RemoteConfig;

namespace Loopfolk.Services.Analytics;

/// <summary>
/// The outside services of one game that this layer stands in for: the analytics platform with its analytics
/// and remote configuration services, the attribution service and the ad consent component. They are chosen
/// once, at start-up, with <see cref="Install"/>; a game that installed none gets <see cref="Of"/>'s defaults:
/// no event files, no server (every fetch fails), no consent needed, a platform ready at its first check.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    private static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(2);

    private PlatformServices(AnalyticsPlatform platform, AnalyticsService analytics, AttributionService attribution, RemoteConfigService remoteConfig, ConsentInformation consent, string runId)
    {
        Platform = platform;
        Analytics = analytics;
        Attribution = attribution;
        RemoteConfig = remoteConfig;
        Consent = consent;
        RunId = runId;
    }

    public AnalyticsPlatform Platform { get; }
    public AnalyticsService Analytics { get; }
    public AttributionService Attribution { get; }
    public RemoteConfigService RemoteConfig { get; }
    public ConsentInformation Consent { get; }

    /// <summary>A random id of this run, written with every event so one run's events can be told from another's; it says nothing of the user.</summary>
    public string RunId { get; }

    /// <summary>
    /// Sets up the services for <paramref name="context"/>. Returns null, with the reason in <paramref name="problem"/>,
    /// when the remote config file given on the command line cannot be read.
    /// </summary>
    public static PlatformServices? Install(EngineContext context, PlatformServiceOptions options, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(options);
        var log = context.Log;
        problem = null;
        var server = options.Server;
        if (server is null)
        {
            server = RemoteConfigServer.Open(options.RemoteConfigPath, options.DataDir, log, out problem);
            if (problem is not null) return null;
        }

        var timer = ServiceTimer.For(context);
        string runId = Guid.NewGuid().ToString("N")[..16];
        var filter = PersonalDataFilter.ForUser(options.DataDir);
        bool files = options.AnalyticsOn && !string.IsNullOrEmpty(options.DataDir);
        var analytics = new AnalyticsService(files ? new EventFileSink(Path.Combine(options.DataDir!, AnalyticsService.FileName), log) : null, runId, filter, log);
        var attribution = new AttributionService(files ? new EventFileSink(Path.Combine(options.DataDir!, AttributionService.FileName), log) : null, runId, filter, log);
        var platform = new AnalyticsPlatform(timer)
        {
            CheckSeconds = server?.PlatformCheckSeconds ?? 0.2,
            ReadyAfterChecks = server?.PlatformReadyAfterChecks ?? 1,
        };
        var consent = new ConsentInformation(context, options.ConsentRequired ?? server?.ConsentRequired ?? false);
        var services = new PlatformServices(platform, analytics, attribution, new RemoteConfigService(server, timer, log), consent, runId);
        context.GetService<PlatformServices>()?.Dispose();
        context.SetService(services);
        if (!options.AnalyticsOn && options.DataDir is not null) log.Info(AnalyticsService.Area, "Analytics is off: no events are written.");
        return services;
    }

    /// <summary>The services of <paramref name="context"/>; the defaults are installed on first use when none were.</summary>
    public static PlatformServices Of(EngineContext context)
        => context.GetService<PlatformServices>() ?? Install(context, new PlatformServiceOptions { AnalyticsOn = false }, out _)!;

    /// <summary>The services of the current game.</summary>
    public static PlatformServices Current => Of(EngineContext.Current);

    /// <summary>Writes the events still queued (a short while at most) and closes the event files.</summary>
    public void Dispose()
    {
        Analytics.Sink?.Flush(FlushWait);
        Attribution.Sink?.Flush(FlushWait);
        Analytics.Sink?.Dispose();
        Attribution.Sink?.Dispose();
    }
}
