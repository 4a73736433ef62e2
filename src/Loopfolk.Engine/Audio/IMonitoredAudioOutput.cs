namespace Loopfolk.Engine.Audio;

/// <summary>An output that pulls the mix on a thread of its own and counts the buffers that failed there.</summary>
public interface IMonitoredAudioOutput : IAudioOutput
{
    OutputHealth Health { get; }
}
