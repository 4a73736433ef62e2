namespace Loopfolk.Engine.Audio;

/// <summary>The commands of one frame and the output sample at which they all take effect.</summary>
internal sealed class CommandBatch
{
    public long TargetSample;
    public bool HasTarget;
    public MixerCommand[] Commands = new MixerCommand[64];
    public int Count;

    public void Add(in MixerCommand command)
    {
        if (Count == Commands.Length) Array.Resize(ref Commands, Count * 2); // main thread only, before hand-over
        Commands[Count++] = command;
    }

    public void Reset()
    {
        Array.Clear(Commands, 0, Count); // lets go of clip references
        Count = 0;
        HasTarget = false;
        TargetSample = 0;
    }
}
