namespace Loopfolk.Engine.Core;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal Scene(string name) => this.name = name;

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;

    internal List<GameObject> Roots { get; } = [];

    public int rootCount => Roots.Count;

    public GameObject[] GetRootGameObjects() => [.. Roots.Where(r => r.IsAlive())];

    public override string ToString() => name;
}
