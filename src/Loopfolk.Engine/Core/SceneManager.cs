namespace Loopfolk.Engine.Core;

/// <summary>The current context's scenes.</summary>
public static class SceneManager
{
    private static SceneDirector Current => EngineContext.Current.Scenes;

    public static Scene GetActiveScene() => Current.ActiveScene;

    /// <summary>Loads a registered scene at the end of this frame, replacing the active one.</summary>
    public static void LoadScene(string name) => Current.LoadSceneAsync(name);

    public static AsyncOperation LoadSceneAsync(string name) => Current.LoadSceneAsync(name);

    public static event Action<Scene>? sceneLoaded
    {
        add => Current.SceneLoaded += value;
        remove => Current.SceneLoaded -= value;
    }
}
