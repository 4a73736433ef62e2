namespace Loopfolk.Engine.Core;

/// <summary>The clock of one context: scaled and real time, advanced once per frame by the host.</summary>
public sealed class EngineTime
{
    /// <summary>The largest scaled step one frame may take, so a hitch does not fling the game forward.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Real seconds of the current frame (capped like deltaTime, but not scaled).</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>
    /// Real frame seconds smoothed over the last few frames, for frame-rate readouts: an exponential average
    /// seeded by the first frame, so a steady rate reads steady from that frame on, and a pause of game time
    /// does not read as an endless frame.
    /// </summary>
    public float smoothDeltaTime { get; private set; }

    /// <summary>Share of each new frame in <see cref="smoothDeltaTime"/>; about the last five frames count.</summary>
    public const float smoothingWeight = 0.2f;

    /// <summary>Speed of game time; 0 pauses scaled time.</summary>
    public float timeScale
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            field = value;
        }
    } = 1f;

    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; private set; }

    /// <summary>Unscaled frame seconds since start.</summary>
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public double unscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since start, from the host's real clock (virtual on the headless host).</summary>
    public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public double realtimeSinceStartupAsDouble { get; internal set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int frameCount { get; private set; }

    /// <summary>Starts a frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    internal void BeginFrame(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0) realDeltaSeconds = 0;
        float capped = (float)Math.Min(realDeltaSeconds, maximumDeltaTime);
        unscaledDeltaTime = capped;
        deltaTime = capped * timeScale;
        // Seeded again while it is 0, so a host whose first frame takes no time still starts from a real frame.
        smoothDeltaTime = smoothDeltaTime <= 0f ? capped : smoothDeltaTime + (capped - smoothDeltaTime) * smoothingWeight;
        timeAsDouble += deltaTime;
        unscaledTimeAsDouble += capped;
        frameCount++;
    }
}
