namespace Loopfolk.Engine.Tests.Rendering;

/// <summary>
/// Tests that load every core run alone: the scene-load test's activation step races its preparation
/// worker when the machine is busy.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloCollection
{
    public const string Name = "Runs alone";
}
