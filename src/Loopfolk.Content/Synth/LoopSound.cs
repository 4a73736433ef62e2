namespace Loopfolk.Content.Synth;

/// <summary>A named sound of a theme: what it writes each period and how its loop is finished.</summary>
public sealed record LoopSound(string Name, Action<RenderTarget> Write, LoopRenderOptions Options)
{
    public LoopSound(string name, Action<RenderTarget> write) : this(name, write, LoopRenderOptions.Default) { }
}
