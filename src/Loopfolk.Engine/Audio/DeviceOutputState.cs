namespace Loopfolk.Engine.Audio;

/// <summary>Where a <see cref="DeviceOutput"/> sends the mix.</summary>
public enum DeviceOutputState
{
    /// <summary>Into the sound device.</summary>
    Device,
    /// <summary>Into the silent clocked output, trying for a device every few seconds.</summary>
    Silent,
    /// <summary>Into the silent clocked output for good: buffers kept failing, or a lost device could not be closed.</summary>
    GivenUp,
}
