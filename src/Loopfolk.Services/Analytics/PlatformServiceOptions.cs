namespace Loopfolk.Services.Analytics;

/// <summary>How the analytics, attribution, remote configuration and consent stand-ins are set up for a run.</summary>
public sealed record PlatformServiceOptions
{
    /// <summary>The data folder: where the event files go and where "remote-config.json" is looked for. Null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    /// <summary>False turns the event file sinks off; events still reach the debug log.</summary>
    public bool AnalyticsOn { get; init; } = true;

    /// <summary>The remote config server file given on the command line; null looks in the data folder.</summary>
    public string? RemoteConfigPath { get; init; }

    /// <summary>Whether the user must be asked for ad consent; null lets the remote file say ("consent_required"), else not.</summary>
    public bool? ConsentRequired { get; init; }

    /// <summary>A server to use as it is, in place of any file (tests).</summary>
    public RemoteConfig.RemoteConfigServer? Server { get; init; }
}
