using Loopfolk.Engine.Core;

namespace Torvi.Runtime;

/// <summary>
/// The one instance of a manager that lives across scene loads, held in a static field of the manager's own
/// (the game's managers expose theirs as <c>instance</c>). A second copy, made by a scene that builds one again,
/// destroys its own object and leaves the first in place.
/// </summary>
public static class KeptInstance
{
    /// <summary>
    /// Makes <paramref name="self"/> the instance and keeps its object over scene loads; false (and its object
    /// destroyed) when another live instance is already there. Called from Awake.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, self))
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        instance = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>Forgets <paramref name="self"/> if it is the instance. Called from OnDestroy.</summary>
    public static void Release<T>(ref T? instance, T self) where T : Behaviour
    {
        if (ReferenceEquals(instance, self)) instance = null;
    }
}
