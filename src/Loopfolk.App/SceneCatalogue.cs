using Loopfolk.Content;
using Loopfolk.Content.Scenes;
using Loopfolk.Engine.Core;

namespace Loopfolk.App;

/// <summary>The scenes the app can start, and the one it starts with.</summary>
public static class SceneCatalogue
{
    /// <summary>The scene loaded at start.</summary>
    public const string First = TitleScene.Name;

    /// <summary>Names accepted by --scene.</summary>
    public static readonly string[] Names =
        [TitleScene.Name, GalleryScene.Name, GameScene.Name, .. Enumerable.Range(0, 9).Select(i => $"art-preview-{i}")];

    public static void RegisterAll(EngineContext context) => ContentRegistry.RegisterAll(context);
}
