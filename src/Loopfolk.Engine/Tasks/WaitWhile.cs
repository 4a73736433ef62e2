namespace Loopfolk.Engine.Tasks;

/// <summary>Waits while the condition returns true; it is tested once a frame.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}
