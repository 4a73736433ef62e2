namespace Loopfolk.Engine.Audio;

/// <summary>Sample encodings of a WAV file's data.</summary>
public enum WavSampleFormat
{
    Pcm16,
    Pcm24,
    Pcm32,
    Float32,
}
