namespace Loopfolk.Engine.Audio;

/// <summary>Channel layout of the output.</summary>
public enum AudioSpeakerMode
{
    Mono = 1,
    Stereo = 2,
}
