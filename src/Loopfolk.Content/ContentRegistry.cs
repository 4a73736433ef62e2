using Loopfolk.Content.Templates;
using Loopfolk.Engine.Core;

namespace Loopfolk.Content;

/// <summary>Registers the game's templates and scenes with a context.</summary>
public static class ContentRegistry
{
    /// <summary>Registers everything; <paramref name="developmentTheme"/> puts the small development theme in every theme's place.</summary>
    public static void RegisterAll(EngineContext context, bool developmentTheme = false)
    {
        SoundManagerTemplate.Register(context);
        Scenes.LoadingScene.Register(context);
        Scenes.GalleryScene.Register(context);
        Themes.Art.ArtPreviewScene.Register(context);
        Scenes.GameScene.Register(context, developmentTheme);
    }
}
