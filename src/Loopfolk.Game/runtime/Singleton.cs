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

    private static T? _instance;
    private static readonly object _lock = new();
    private static EngineContext? s_quitContext;

    /// <summary>Set by the quit handler; it belongs to the context that quit, so a new game starts clean.</summary>
    protected static bool _applicationIsQuitting
    {
        get => s_quitContext is { IsDisposed: false } quit && EngineContext.HasCurrent && ReferenceEquals(quit, EngineContext.Current);
        set => s_quitContext = value ? EngineContext.Current : null;
    }

    /// <summary>True when an instance is present and alive.</summary>
    public static bool IsAvailable => _instance.IsAlive();

    public static T Instance
    {
        get
        {
            if (_applicationIsQuitting)
                Log.Warning("Singleton", PREF_NAME + " Instance '" + typeof(T).FullName + "' already destroyed. Recreate again");

            lock (_lock)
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
