namespace Loopfolk.Engine.Core;

/// <summary>A part attached to a game object. Behaviours add the per-frame lifecycle.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component belongs to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to a game object.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? "";
        set => gameObject.name = value;
    }

    internal bool Awoken { get; private set; }

    internal override bool Alive => !DestroyRequested && !Destroyed && _gameObject is { Alive: true };

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Runs once, when the component first finds its object active in the hierarchy.</summary>
    protected virtual void Awake() { }

    /// <summary>Runs once when the component (or its object) is destroyed, if it was ever awake.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Awake (once) and, for behaviours, OnEnable; called as the object becomes active.</summary>
    internal virtual void WakeUp()
    {
        if (Awoken) return;
        Awoken = true;
        FrameLoop.Guard(this, "Awake", static c => c.Awake());
    }

    internal void RunOnDestroy()
    {
        if (Awoken) FrameLoop.Guard(this, "OnDestroy", static c => c.OnDestroy());
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component!);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
}
