namespace Loopfolk.Engine.Storage;

/// <summary>Why an output path cannot be written: a path that is not one at all (a usage error) or one the system refuses.</summary>
public sealed record OutputProblem(string Message, bool IsUsage);
