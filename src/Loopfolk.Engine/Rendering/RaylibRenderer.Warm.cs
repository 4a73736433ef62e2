using Raylib_cs;

namespace Loopfolk.Engine.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>The frame that draws the warm-up's first step: past the first one, so that the window shows without waiting.</summary>
    private const int FirstWarmFrame = 3;

    /// <summary>
    /// The texture sizes of the warm-up: a software rasteriser compiles its shaders apart for sides that are and
    /// are not powers of two, so each mix of the two is drawn.
    /// </summary>
    private static readonly (int Width, int Height)[] s_warmSizes = [(2, 2), (3, 2), (2, 3), (3, 3)];

    /// <summary>Each size: a quad opaque and blended, smooth and pixel, into a texture and into the window (8), then the copy.</summary>
    private const int WarmStepsPerSize = 9;

    private int _framesDrawn;

    /// <summary>True once every state the frames draw with has been drawn once (see <see cref="WarmStep"/>).</summary>
    private bool Warmed => _framesDrawn >= FirstWarmFrame + s_warmSizes.Length * WarmStepsPerSize;

    /// <summary>Draws this frame's step of the warm-up, if there is one; at the start of the frame's drawing.</summary>
    private void WarmUp()
    {
        if (Warmed) return;
        int step = _framesDrawn++ - FirstWarmFrame;
        if (step >= 0) WarmStep(step);
    }

    /// <summary>
    /// Draws a few pixels in one of the combinations of states the frames use: opaque or blended, a smooth or a
    /// pixel texture, into the window or into a texture like the base layer, or that texture copied into the
    /// window. A software GL rasteriser compiles a shader the first time it meets a combination, a few
    /// milliseconds each and tens of milliseconds for a screen that brings many (the stage is the first to bring
    /// most of them): drawn a step a frame on the loading screen, that time is not spent on the frame where a stage
    /// first shows. What it draws lies in the window's corner and is covered by the frame drawn over it.
    /// </summary>
    private unsafe void WarmStep(int step)
    {
        var (width, height) = s_warmSizes[step / WarmStepsPerSize];
        int kind = step % WarmStepsPerSize;
        int size = width + height; // the target's sides: not powers of two where the texture's are, and the other way
        byte* white = stackalloc byte[3 * 3 * 4];
        new Span<byte>(white, 3 * 3 * 4).Fill(255);
        uint id = Rlgl.LoadTexture(white, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, (kind & 1) == 0 ? TextureFilter.Bilinear : TextureFilter.Point);
        var target = Raylib.LoadRenderTexture(size, size);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        int windowTop = _viewport.PixelHeight - size; // GL counts rows from the bottom
        Rlgl.DrawRenderBatchActive();
        if (kind < 4)
        {
            Raylib.BeginTextureMode(target);
            WarmQuad(texture.Id, size, scissorY: 0, opaque: kind < 2);
            Raylib.EndTextureMode();
        }
        else if (kind < 8)
        {
            WarmQuad(texture.Id, size, windowTop, opaque: kind < 6);
        }
        else if (s_blits)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, windowTop, size, size);
            BlitToWindow(target.Id, size, size, 0, windowTop);
            Rlgl.DisableScissorTest();
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(target);
        Rlgl.UnloadTexture(id);
        _appliedClip = null;
    }

    /// <summary>One quad into whatever target is bound, inside a scissor as the frames draw.</summary>
    private static void WarmQuad(uint textureId, int size, int scissorY, bool opaque)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, scissorY, size, size);
        if (opaque) Rlgl.DisableColorBlend();
        Quad(textureId, 0f, 0f, size, size, (byte)(opaque ? 255 : 128));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableScissorTest();
    }
}
