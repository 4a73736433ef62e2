namespace Loopfolk.Engine.Audio;

/// <summary>Where the mix goes: a device, a silent clock, or a test that pulls buffers by hand.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Frames per output buffer (the largest the device asks for); the scheduling latency is two of these.</summary>
    int BufferFrames { get; }

    /// <summary>True when buffers are pulled by a real-time clock, so the frame's position can be estimated between buffers.</summary>
    bool IsRealTime { get; }

    /// <summary>Starts pulling buffers from <paramref name="mixer"/>.</summary>
    void Start(Mixer mixer);
}
