namespace Loopfolk.Engine.Audio;

/// <summary>The outcome of reading a WAV file: the clip (at 48 kHz), or the reason there is none.</summary>
public sealed class WavReadResult
{
    private WavReadResult(AudioClip? clip, string? error)
    {
        Clip = clip;
        Error = error;
    }

    public AudioClip? Clip { get; }

    /// <summary>Why the file could not be read; null on success.</summary>
    public string? Error { get; }

    public bool Succeeded => Clip is not null;

    internal static WavReadResult Ok(AudioClip clip) => new(clip, null);
    internal static WavReadResult Fail(string error) => new(null, error);
}
