namespace Loopfolk.Engine.Tasks;

/// <summary>Waits a number of seconds of real, unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
