using Loopfolk.Content;
using Loopfolk.Content.Scenes;
using Loopfolk.Engine.Core;
using Loopfolk.Game.Stage;

namespace Loopfolk.App;

/// <summary>The scenes the app can start, and the one it starts with.</summary>
public static class SceneCatalogue
{
    /// <summary>The scene loaded at start.</summary>
    public const string First = LoadingScene.Name;

    /// <summary>Names accepted by --scene.</summary>
    public static readonly string[] Names =
        [LoadingScene.Name, GameScene.Name, GalleryScene.Name, .. Enumerable.Range(0, GameManager.ThemeCount).Select(i => $"art-preview-{i}")];

    public static void RegisterAll(EngineContext context) => ContentRegistry.RegisterAll(context);
}
