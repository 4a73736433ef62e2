using System.Reflection;
using Loopfolk.Engine.Core;

namespace Torvi.Runtime;

/// <summary>
/// A scene component of which one instance exists, reached through <see cref="Instance"/>: found in the
/// loaded scenes, or made (from the template its <see cref="ResourceAttribute"/> names, if any).
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    public const string PREF_NAME = "[Singleton]";

    // One instance, one lock and one quit flag per concrete T in each running game (engine context), so a
    // second game finds its own instance and starts with the flag clear.
    private static readonly ContextLocal<T?> s_instance = new();
    private static readonly ContextLocal<Lock> s_lock = new(static () => new Lock());
    private static readonly ContextLocal<bool> s_quitting = new();

    private static T? _instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    /// <summary>Set by the quit handler; it belongs to the game that quit.</summary>
    protected static bool _applicationIsQuitting
    {
        get => s_quitting.Value;
        set => s_quitting.Value = value;
    }

    /// <summary>True when an instance is present and alive.</summary>
    public static bool IsAvailable => _instance.IsAlive();

    public static T Instance
    {
        get
        {
            if (_applicationIsQuitting)
                Log.Warning("Singleton", PREF_NAME + " Instance '" + typeof(T).FullName + "' already destroyed. Recreate again");

            lock (s_lock.Value)
            {
                if (_instance.IsAlive()) return _instance!;

                var found = EngineObject.FindObjectOfType<T>();
                if (found is not null)
                {
                    _instance = found;
                    return found;
                }

                string objectName = PREF_NAME + typeof(T).Name;
                GameObject? go = null;
                bool keepOnSceneLoad;
                var declaration = typeof(T).GetCustomAttribute<ResourceAttribute>();
                if (declaration is not null)
                {
                    keepOnSceneLoad = declaration.IsKeepOnSceneLoad;
                    if (!string.IsNullOrEmpty(declaration.Name)) go = InstantiateTemplate(declaration.Name);
                }
                else
                {
                    keepOnSceneLoad = true;
                }

                go ??= new GameObject();
                if (keepOnSceneLoad) EngineObject.DontDestroyOnLoad(go);
                go.name = objectName;

                var instance = go.GetComponent<T>() ?? go.AddComponent<T>();
                _instance = instance;
                var parent = instance.GetParent();
                if (parent is not null) go.transform.SetParent(parent);
                instance.Init();
                return instance;
            }
        }
    }

    private static GameObject? InstantiateTemplate(string path)
    {
        try
        {
            var template = Resources.Load<Prefab>(path)
                ?? throw new InvalidOperationException($"No template is registered at '{path}'.");
            return EngineObject.Instantiate(template).gameObject;
        }
        catch (Exception e)
        {
            Log.Error("Singleton", "Could not instantiate prefab even though prefab attribute was set: " + e.Message + "\n" + e.StackTrace);
            return null;
        }
    }

    protected override void OnApplicationQuit() => _applicationIsQuitting = true;

    /// <summary>Called once on an instance that <see cref="Instance"/> has just made.</summary>
    protected virtual void Init() { }

    /// <summary>The transform a made instance is placed under; none by default.</summary>
    protected virtual Transform? GetParent() => null;

    /// <summary>Moves this object under <paramref name="parent"/>, keeping its world position.</summary>
    public virtual void SetParent(Transform? parent)
    {
        if (parent is not null) transform.SetParent(parent, true);
    }

    public void Load(Transform? parent) => SetParent(parent);

    /// <summary>Forgets the instance, destroying its object at once when <paramref name="isAutoDestroy"/> is true.</summary>
    public static void ResetSingleton(bool isAutoDestroy)
    {
        if (isAutoDestroy && _instance.IsAlive()) EngineObject.DestroyImmediate(_instance!.gameObject);
        _instance = null;
    }
}
