namespace Loopfolk.Engine.Hosting;

/// <summary>How long a host runs: a number of frames, a number of seconds, or (both null) until the game ends.</summary>
public readonly record struct RunLimit(int? Frames = null, double? Seconds = null)
{
    /// <summary>True when frame number <paramref name="frame"/> (from 1), begun at <paramref name="elapsedSeconds"/>, is the last one.</summary>
    public bool IsLastFrame(int frame, double elapsedSeconds) =>
        (Frames is int f && frame >= f) || (Seconds is double s && elapsedSeconds >= s);
}
