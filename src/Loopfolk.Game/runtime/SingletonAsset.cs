using Loopfolk.Engine.Core;

namespace Torvi.Runtime;

/// <summary>A data asset of which exactly one is loaded, reached through <see cref="Instance"/>.</summary>
public abstract class SingletonAsset<T> where T : SingletonAsset<T>
{
    private static T? _instance;

    /// <summary>Set once the asset has been found, so that nothing ever unloads it.</summary>
    public bool KeepLoaded { get; private set; }

    public static T? Instance
    {
        get
        {
            if (_instance is not null) return _instance;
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
            _instance = all[0];
            _instance.KeepLoaded = true;
            return _instance;
        }
    }
}
