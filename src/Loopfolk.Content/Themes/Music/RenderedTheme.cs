namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// A theme's rendered sounds: per sound id, its phrase as interleaved stereo at 48 kHz, which is its clips back to
/// back in play order. The clips are views of the phrase, not copies.
/// </summary>
public sealed class RenderedTheme(ThemeScore score, IReadOnlyList<ThemeSoundEntry> sounds, float[][] phrases)
{
    public ThemeScore Score { get; } = score;
    public IReadOnlyList<ThemeSoundEntry> Sounds { get; } = sounds;

    /// <summary>Sound <paramref name="soundId"/>'s (0..19) whole phrase: its clips one after the other.</summary>
    public float[] Phrase(int soundId) => phrases[soundId];

    /// <summary>The clips of sound <paramref name="soundId"/> (0..19), in play order.</summary>
    public IReadOnlyList<ReadOnlyMemory<float>> Clips(int soundId) =>
        [.. Enumerable.Range(0, Sounds[soundId].ClipCount).Select(k => Clip(soundId, k))];

    public ReadOnlyMemory<float> Clip(int soundId, int clipIndex)
    {
        var sound = Sounds[soundId];
        ArgumentOutOfRangeException.ThrowIfNegative(clipIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(clipIndex, sound.ClipCount);
        int samples = sound.ClipFrames * 2;
        return phrases[soundId].AsMemory(clipIndex * samples, samples);
    }
}
