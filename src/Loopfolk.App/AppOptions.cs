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

    public RunLimit Limit => new(Frames, Seconds);
}
