using Loopfolk.Engine.Rendering;

namespace Loopfolk.Game.Stage;

/// <summary>
/// What a stage template needs made before it can be built in a frame (a theme's sounds and art, made on worker
/// threads), and the way to drop it again once its theme has left. Read on the main thread.
/// </summary>
public interface IStageContent
{
    /// <summary>True once the content is made: the template then builds without waiting.</summary>
    bool IsReady { get; }

    /// <summary>The error that stopped the making, or null.</summary>
    Exception? Error { get; }

    /// <summary>The textures the stage draws, uploaded one a frame before the stage shows; empty until ready.</summary>
    IReadOnlyList<Texture> Textures { get; }

    /// <summary>Starts making the content off the main thread, unless it is made or being made.</summary>
    void Prepare();

    /// <summary>
    /// Called once the stage built from the content has been up for a few frames, its textures on the GPU: what only
    /// the making needed can go.
    /// </summary>
    void Settle();

    /// <summary>Drops the content: its textures are released and a later <see cref="Prepare"/> makes it again.</summary>
    void Release();
}
