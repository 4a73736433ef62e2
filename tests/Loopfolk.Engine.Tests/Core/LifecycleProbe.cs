/*
 * Records lifecycle calls as "name.Call" entries, so that tests can compare their order across
 * several objects that were given the same journal.
 */
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tests.Core;

/// <summary>Writes each lifecycle call it receives to a shared journal, tagged with its object's name.</summary>
internal sealed class LifecycleProbe : Behaviour
{
    public List<string> Journal { get; set; } = [];
    public Action<LifecycleProbe>? OnUpdate { get; set; }

    private void Note(string what) => Journal.Add($"{name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        // Noted before the callback runs, so entries caused by the callback follow this one, and
        // it remains even if the callback throws.
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
