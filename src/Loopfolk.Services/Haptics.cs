using Loopfolk.Engine.Core;

namespace Loopfolk.Services;

/// <summary>
/// The haptics stand-in: a desktop has no vibration motor, so a pulse is noted in the log at debug
/// level and counted, which is what tests look at.
/// </summary>
public static class Haptics
{
    private static readonly ContextLocal<int> s_pulses = new(); // counted per running game

    /// <summary>Pulses played since the running game started.</summary>
    public static int PulseCount => Volatile.Read(ref s_pulses.RefOf(EngineContext.Current));

    /// <summary>One short, light tap.</summary>
    public static void PlayLightImpact()
    {
        Interlocked.Increment(ref s_pulses.RefOf(EngineContext.Current));
        Log.Debug("Haptics", "Light impact");
    }
}
