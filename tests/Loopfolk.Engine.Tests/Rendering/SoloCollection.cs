namespace Loopfolk.Engine.Tests.Rendering;

/// <summary>
/// The rendering tests run apart from the rest: they draw art on every core, and the scene-load test's
/// activation step races its preparation worker when the machine is busy.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloCollection
{
    public const string Name = "Rendering, run alone";
}
