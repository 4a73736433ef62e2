namespace Loopfolk.Engine.Tasks;

/// <summary>A wait that holds its task while <see cref="keepWaiting"/> is true, tested once a frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
