namespace Loopfolk.Engine.Audio;

/// <summary>Receives every buffer of the final mix on the audio thread; it must not block, allocate or log.</summary>
public interface IAudioTap
{
    /// <summary>Called with one buffer of interleaved samples; the array is reused after the call returns.</summary>
    void OnAudioFilterRead(float[] data, int channels);
}
