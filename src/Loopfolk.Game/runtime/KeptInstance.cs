using Loopfolk.Engine.Core;

namespace Torvi.Runtime;

/// <summary>
/// The one instance of a manager that lives across scene loads, held per game in a <see cref="ContextLocal{T}"/>
/// of the manager's own (the game's managers expose theirs as <c>instance</c>). A second copy, made by a scene
/// that builds one again, destroys its own object and leaves the first in place.
/// </summary>
public static class KeptInstance
{
    /// <summary>
    /// Makes <paramref name="self"/> the instance of its game and keeps its object over scene loads; false (and
    /// its object destroyed) when another live instance is already there. Called from Awake.
    /// </summary>
    public static bool Claim<T>(ContextLocal<T?> instance, T self) where T : Behaviour
    {
        var context = self.gameObject.Context;
        var kept = instance[context];
        if (kept.IsAlive() && !ReferenceEquals(kept, self))
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        instance[context] = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>Forgets <paramref name="self"/> if it is the instance of its game. Called from OnDestroy.</summary>
    public static void Release<T>(ContextLocal<T?> instance, T self) where T : Behaviour
    {
        var context = self.gameObject.Context;
        if (ReferenceEquals(instance[context], self)) instance[context] = null;
    }
}
