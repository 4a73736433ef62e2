namespace Loopfolk.EndToEnd.Tests;

/// <summary>Tests that run the app inside the test process: the engine's current context is process-wide, so they take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessApp
{
    public const string Name = "In-process app";
}
