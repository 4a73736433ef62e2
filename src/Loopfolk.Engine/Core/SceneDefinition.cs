namespace Loopfolk.Engine.Core;

/// <summary>
/// A named scene: an optional slow preparation that runs on a worker thread (synthesis, drawing),
/// reporting progress from 0 to 1, and a builder that makes the scene's objects on the main thread.
/// </summary>
public sealed record SceneDefinition(
    string Name,
    Action<Scene> Build,
    Func<IProgress<float>, CancellationToken, Task>? Prepare = null);
