using Loopfolk.Content.Scenes;
using Loopfolk.Engine.Core;

namespace Loopfolk.App;

/// <summary>The scenes the app can start, and the one it starts with.</summary>
public static class SceneCatalogue
{
    /// <summary>The scene loaded at start.</summary>
    public const string First = TitleScene.Name;

    public static void RegisterAll(EngineContext context)
    {
        Loopfolk.Content.ContentRegistry.RegisterAll(context);
    }
}
