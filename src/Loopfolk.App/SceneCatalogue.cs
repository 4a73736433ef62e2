using Loopfolk.Engine.Core;

namespace Loopfolk.App;

/// <summary>The scenes the app can start, and the one it starts with.</summary>
public static class SceneCatalogue
{
    public const string Title = "Title";

    /// <summary>The scene loaded at start.</summary>
    public const string First = Title;

    public static readonly Color TitleBackground = Color.FromHex("#E8643C");

    public static void RegisterAll(SceneDirector scenes)
    {
        scenes.Register(new SceneDefinition(Title, BuildTitle));
    }

    // The host's splash draws the name over the camera's colour until the screens exist.
    private static void BuildTitle(Scene scene)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = TitleBackground;
    }
}
