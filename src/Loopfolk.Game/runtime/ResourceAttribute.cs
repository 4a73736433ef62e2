namespace Torvi.Runtime;

/// <summary>Names the template in the resources registry from which a singleton's object is made.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ResourceAttribute : Attribute
{
    private readonly string _name;
    private readonly bool _isKeepOnSceneLoad;

    public ResourceAttribute(string name)
    {
        _name = name;
        _isKeepOnSceneLoad = true;
    }

    public string Name => _name;

    public bool IsKeepOnSceneLoad => _isKeepOnSceneLoad;
}
