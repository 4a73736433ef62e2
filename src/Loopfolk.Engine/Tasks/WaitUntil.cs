namespace Loopfolk.Engine.Tasks;

/// <summary>Waits for the first frame at which the condition returns true; it is tested once a frame.</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}
