using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.Audio;

/// <summary>Tween shortcuts for voices; a tween dies with its voice.</summary>
public static class AudioTweens
{
    /// <summary>Fades a voice's volume to <paramref name="end"/> over <paramref name="seconds"/>.</summary>
    public static Tween<AudioSource> TweenVolume(this AudioSource source, float end, float seconds)
        => Tween.To(source, static s => s.volume, static (s, v) => s.volume = v, end, seconds);
}
