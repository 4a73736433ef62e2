namespace Loopfolk.Content.Themes.Music;

/// <summary>A theme's rendered sounds: per sound id, its clips as interleaved stereo at 48 kHz, in play order.</summary>
public sealed class RenderedTheme(ThemeScore score, IReadOnlyList<ThemeSoundEntry> sounds, float[][][] clips)
{
    public ThemeScore Score { get; } = score;
    public IReadOnlyList<ThemeSoundEntry> Sounds { get; } = sounds;

    /// <summary>The clips of sound <paramref name="soundId"/> (0..19).</summary>
    public IReadOnlyList<float[]> Clips(int soundId) => clips[soundId];

    public float[] Clip(int soundId, int clipIndex) => clips[soundId][clipIndex];
}
