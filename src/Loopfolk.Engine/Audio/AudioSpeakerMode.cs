namespace Loopfolk.Engine.Audio;

/// <summary>Channel layout of the output, numbered the way engines usually number them.</summary>
public enum AudioSpeakerMode
{
    Raw = 0,
    Mono = 1,
    Stereo = 2,
    Quad = 3,
    Surround = 4,
    Mode5point1 = 5,
    Mode7point1 = 6,
    Prologic = 7,
}
