namespace Loopfolk.Engine.Core;

/// <summary>
/// A template: a builder that makes a fresh object tree and returns its root component. The tree's
/// components wake (Awake, OnEnable) only after the builder has set all their fields.
/// </summary>
public abstract class Prefab
{
    protected Prefab(string name) => Name = name;

    public string Name { get; }

    /// <summary>The type of the root component the builder returns.</summary>
    public abstract Type ComponentType { get; }

    internal Component Instantiate(Transform? parent)
    {
        var context = EngineContext.Current;
        using (context.DeferLifecycle())
        {
            var root = BuildRoot();
            if (parent is not null) root.transform.SetParent(parent, false);
            return root;
        }
    }

    protected abstract Component BuildRoot();

    public override string ToString() => $"Prefab {Name}";
}

/// <summary>A template whose root component is a <typeparamref name="T"/>.</summary>
public sealed class Prefab<T>(string name, Func<T> build) : Prefab(name) where T : Component
{
    public override Type ComponentType => typeof(T);

    protected override Component BuildRoot() => build();
}
