using Loopfolk.Engine.Core;

namespace Torvi.Runtime;

/// <summary>A data asset of which exactly one is loaded, reached through <see cref="Instance"/>.</summary>
public abstract class SingletonAsset<T> where T : SingletonAsset<T>
{
    // The asset found by each running game (engine context): a second game searches its own resources.
    private static readonly ContextLocal<T?> s_instance = new();

    /// <summary>Set once the asset has been found, so that nothing ever unloads it.</summary>
    public bool KeepLoaded { get; private set; }

    public static T? Instance
    {
        get
        {
            if (s_instance.Value is { } found) return found;
            var all = Resources.LoadAll<T>();
            if (all.Count == 0)
            {
                Log.Error("SingletonAsset", $"SingletonAsset: result length is 0 for type {typeof(T).Name}");
                return null;
            }
            if (all.Count > 1)
            {
                Log.Error("SingletonAsset", $"SingletonAsset: result length is greater than 1 for type {typeof(T).Name}");
                return null;
            }
            var instance = all[0];
            instance.KeepLoaded = true;
            s_instance.Value = instance;
            return instance;
        }
    }
}
