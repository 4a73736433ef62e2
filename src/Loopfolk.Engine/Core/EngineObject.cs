namespace Loopfolk.Engine.Core;

/// <summary>
/// Base of game objects and components: a name, explicit liveness, and the engine's object operations
/// (destroy, instantiate, find).
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private readonly int _id = Interlocked.Increment(ref s_nextId);

    public virtual string name { get; set; } = "";

    /// <summary>Set as soon as destruction is requested; the object is removed at the end of the frame.</summary>
    internal bool DestroyRequested { get; set; }

    /// <summary>Set once the object has been removed for good.</summary>
    internal bool Destroyed { get; set; }

    public int GetInstanceID() => _id;

    /// <summary>False once destruction has been requested for this object or an owner of it.</summary>
    internal abstract bool Alive { get; }

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.Alive) return;
        EngineContext.Current.Scenes.RequestDestroy(obj);
    }

    /// <summary>Destroys an object after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null) return;
        if (delaySeconds <= 0f)
        {
            Destroy(obj);
            return;
        }
        EngineContext.Current.Tweens.DelayedCall(delaySeconds, () => Destroy(obj), unscaled: false);
    }

    /// <summary>Destroys an object at once, running OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.Destroyed) return;
        EngineContext.Current.Scenes.DestroyNow(obj);
    }

    /// <summary>Marks a game object's root so that it survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || !go.Alive) return;
        EngineContext.Current.Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>Builds a fresh copy of a template under <paramref name="parent"/> and returns its root component.</summary>
    public static T Instantiate<T>(Prefab<T> prefab, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return (T)prefab.Instantiate(parent);
    }

    /// <summary>Builds a fresh copy of an untyped template and returns its root component.</summary>
    public static Component Instantiate(Prefab prefab, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return prefab.Instantiate(parent);
    }

    /// <summary>The first component of type T on an active object of the loaded scenes, in hierarchy order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineContext.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Every component of type T in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineContext.Current.Scenes.FindAll<T>(includeInactive);
}
