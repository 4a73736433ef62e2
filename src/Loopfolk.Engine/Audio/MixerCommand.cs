namespace Loopfolk.Engine.Audio;

/// <summary>What a command does to its voice.</summary>
internal enum MixerCommandKind : byte
{
    Reset,
    SetClip,
    Play,
    PlayScheduled,
    Stop,
    Pause,
    UnPause,
    SetPosition,
    SetVolume,
    SetMute,
    SetLoop,
    PlayOneShot,
}

/// <summary>One change to one voice, recorded on the main thread and applied by the mixer at its batch's sample.</summary>
internal struct MixerCommand
{
    public MixerCommandKind Kind;
    public int Voice;

    /// <summary>Sequence number of a command that changes play state or position; 0 for the others.</summary>
    public int Seq;

    public AudioClip? Clip;

    /// <summary>Output sample (PlayScheduled), clip frame (SetPosition) or flag (SetMute, SetLoop).</summary>
    public long Value;

    /// <summary>Clip frame a scheduled start begins at (PlayScheduled).</summary>
    public long From;

    /// <summary>Volume (SetVolume) or volume scale (PlayOneShot).</summary>
    public float Volume;
}
