using Loopfolk.Engine.Tasks;

namespace Loopfolk.Engine.Core;

/// <summary>
/// A scene load in progress. Progress stops at 0.9 while <see cref="allowSceneActivation"/> is false;
/// the scene is built on the main thread once the preparation is done and the gate is open.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    private volatile float _prepareProgress;

    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>When false, the load waits at 0.9 until it is set to true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public float progress => isDone ? 1f : Prepared ? 0.9f : Math.Min(0.89f, _prepareProgress * 0.9f);

    public bool isDone { get; private set; }

    /// <summary>Set when the scene name is unknown; the load then ends at once and nothing changes.</summary>
    public string? error { get; private set; }

    /// <summary>Raised on the main thread once the new scene is built.</summary>
    public event Action<AsyncOperation>? completed;

    public override bool keepWaiting => !isDone;

    private volatile bool _prepared;

    /// <summary>Set by the worker once preparation is over; progress reaches 0.9 only then.</summary>
    internal bool Prepared
    {
        get => _prepared;
        set => _prepared = value;
    }

    internal void ReportPrepare(float value) => _prepareProgress = Math.Clamp(value, 0f, 1f);

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }

    internal void Fail(string message)
    {
        error = message;
        Complete();
    }
}
