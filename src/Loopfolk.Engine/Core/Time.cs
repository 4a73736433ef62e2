/*
 * Static access to the clock of the current engine context, looked up again on every read or
 * write, so no time value is stored here.
 */
namespace Loopfolk.Engine.Core;

/// <summary>The current context's clock.</summary>
public static class Time
{
    private static EngineTime Current => EngineContext.Current.Time;

    public static float deltaTime => Current.deltaTime;
    public static float unscaledDeltaTime => Current.unscaledDeltaTime;

    /// <summary>Real frame seconds smoothed over the last few frames (see <see cref="EngineTime.smoothDeltaTime"/>).</summary>
    public static float smoothDeltaTime => Current.smoothDeltaTime;
    public static float time => Current.time;
    public static double timeAsDouble => Current.timeAsDouble;
    public static float unscaledTime => Current.unscaledTime;
    public static float realtimeSinceStartup => Current.realtimeSinceStartup;
    public static int frameCount => Current.frameCount;

    /// <summary>
    /// The one writable value here; a write lands on the current context's clock, so make the
    /// intended context current first.
    /// </summary>
    public static float timeScale
    {
        get => Current.timeScale;
        set => Current.timeScale = value;
    }
}
