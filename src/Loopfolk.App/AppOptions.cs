using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;

namespace Loopfolk.App;

/// <summary>What the command line asked for when starting the game.</summary>
public sealed record AppOptions
{
    /// <summary>Overrides the data folder; null uses the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Runs without a window, with fixed 1/60 s frames as fast as possible.</summary>
    public bool Headless { get; init; }

    public int? Frames { get; init; }
    public double? Seconds { get; init; }

    /// <summary>PNG written from the window after the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>The scene to start in; null starts the usual first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>A UI script that drives the game; the run ends with it (exit code 3 when it fails).</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Starts the game screen straight away with this theme index.</summary>
    public int? Theme { get; init; }

    /// <summary>Knobs of the stand-in ad network ("fill=0.5,latency=2"), applied over those of ads.json.</summary>
    public string? Ads { get; init; }

    /// <summary>No ads of any kind: every ad request completes at once.</summary>
    public bool NoAds { get; init; }

    /// <summary>Starts with the network reported as down, whatever the machine says (F8 flips it while running).</summary>
    public bool Offline { get; init; }

    /// <summary>False keeps the analytics and attribution events out of the data folder.</summary>
    public bool AnalyticsOn { get; init; } = true;

    /// <summary>The remote configuration server file; null looks for "remote-config.json" in the data folder.</summary>
    public string? RemoteConfigPath { get; init; }

    /// <summary>Whether the player must be asked for ad consent; null lets the remote file say.</summary>
    public bool? ConsentRequired { get; init; }

    public RunLimit Limit => new(Frames, Seconds);
}
