using Loopfolk.Content.Templates;
using Loopfolk.Engine.Core;

namespace Loopfolk.Content;

/// <summary>Registers the game's templates and scenes with a context.</summary>
public static class ContentRegistry
{
    public static void RegisterAll(EngineContext context)
    {
        SoundManagerTemplate.Register(context);
        Scenes.TitleScene.Register(context);
        Scenes.GalleryScene.Register(context);
        Themes.Art.ArtPreviewScene.Register(context);
        Scenes.GameScene.Register(context);
    }
}
