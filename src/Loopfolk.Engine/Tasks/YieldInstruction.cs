namespace Loopfolk.Engine.Tasks;

/// <summary>Base of the waits a frame task may yield.</summary>
public abstract class YieldInstruction;
