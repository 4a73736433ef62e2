namespace Loopfolk.Engine.Core;

/// <summary>An object of a scene: a name, a transform in the hierarchy, components and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private readonly EngineContext _context;
    private bool _activeSelf = true;

    /// <summary>Creates an object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        _context = EngineContext.Current;
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        _context.Scenes.AddRoot(this, _context.Scenes.ActiveScene);
        activeInHierarchy = true;
        if (parent is not null) transform.SetParent(parent, false);
    }

    /// <summary>Creates an object with a transform of the given kind (such as a UI rectangle).</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
    {
        var go = new GameObject(name);
        go.ReplaceTransform(new TTransform());
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    public Transform transform { get; private set; }

    /// <summary>The game this object belongs to.</summary>
    public EngineContext Context => _context;

    /// <summary>The scene of the object's root.</summary>
    public Scene scene => transform.root.gameObject.RootScene!;

    internal Scene? RootScene { get; set; }

    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool activeInHierarchy { get; private set; }

    /// <summary>Objects of a disposed context count as destroyed, so statics that outlive a test host let go of them.</summary>
    internal override bool Alive => !DestroyRequested && !Destroyed && !_context.IsDisposed;

    internal List<Component> Components => _components;

    /// <summary>Activates or deactivates the object; children follow unless they are inactive themselves.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = transform.parent;
        bool shouldBe = _activeSelf && (parent is null || parent.gameObject.activeInHierarchy);
        if (shouldBe == activeInHierarchy) return;
        if (shouldBe) Activate();
        else Deactivate();
    }

    private void Activate()
    {
        activeInHierarchy = true;
        if (!_context.IsDeferring)
        {
            for (int i = 0; i < _components.Count; i++)
                if (_components[i].Alive) _components[i].WakeUp();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _context.RecordDeferred(_components[i]);
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child._activeSelf && !child.activeInHierarchy) child.Activate();
        }
    }

    private void Deactivate()
    {
        activeInHierarchy = false;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b)
            {
                b.StopAllTasks(); // tasks stop for good when their host's object is deactivated
                b.Disable();
            }
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeInHierarchy) child.Deactivate();
        }
    }

    /// <summary>Adds a component; it wakes at once when the object is active (or when a template build ends).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (!Alive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        var component = new T();
        if (component is Transform t)
        {
            ReplaceTransform(t);
            return component;
        }
        var required = RequiredTransform(typeof(T));
        if (required is not null && !required.IsInstanceOfType(transform))
            ReplaceTransform((Transform)Activator.CreateInstance(required)!);
        component.Attach(this);
        _components.Add(component);
        _context.Scenes.HierarchyChanged();
        if (_context.IsDeferring) _context.RecordDeferred(component);
        else if (activeInHierarchy) component.WakeUp();
        return component;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type?> s_requiredTransforms = new();

    private static Type? RequiredTransform(Type componentType) => s_requiredTransforms.GetOrAdd(componentType,
        static t => (t.GetCustomAttributes(typeof(RequireTransformAttribute), inherit: true).FirstOrDefault() as RequireTransformAttribute)?.TransformType);

    /// <summary>Swaps the transform for one of a derived kind, keeping place, values and children.</summary>
    internal void ReplaceTransform(Transform replacement)
    {
        var old = transform;
        if (old.GetType() == replacement.GetType()) return;
        replacement.Attach(this);
        replacement.CopyFrom(old);
        _components[0] = replacement;
        transform = replacement;
        _context.Scenes.HierarchyChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && _components[i].Alive) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && _components[i].Alive) list.Add(match);
        return [.. list];
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!Alive || (!includeInactive && !activeInHierarchy)) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && _components[i].Alive) into.Add(match);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        _context.Scenes.HierarchyChanged();
    }

    /// <summary>The object's path from its root, such as "Canvas/GamePanel/BtnBack".</summary>
    public string Path => transform.parent is null ? name : $"{transform.parent.gameObject.Path}/{name}";
}
