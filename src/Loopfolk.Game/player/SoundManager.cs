using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;
using Loopfolk.Services;
using Torvi.Runtime;

namespace Loopfolk.Game.Player;

/// <summary>
/// Plays what is not a character loop: background music with half-second fades, interface sounds on a
/// small pool of voices, and the haptic pulse, each only while its setting is on.
/// </summary>
[Resource("SoundManager")]
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>How many voices after the first the free-voice search probes.</summary>
    private const int MaxProbes = 5;

    public float volumeMusic = 1f;
    public AudioSource? audioSourceMusic;
    public List<AudioClip> bgMusic = [];
    public List<AudioSource> audioSourceSounds = [];
    public AudioClip? sfxButtonUI;
    public AudioClip? sfxWin;
    public AudioClip? sfxLose;
    public AudioClip? sfxButtonPlay;
    public AudioClip? sfxMissNote;

    private Tween? _tweenBGM;
    private int _currentSound;
    private int tryGetSound;

    public void PlayMusic()
    {
        if (!GlobalData.IsMusicOn || bgMusic.Count == 0 || audioSourceMusic is null) return;
        _tweenBGM?.Kill();
        var music = audioSourceMusic;
        music.clip = bgMusic[0];
        music.Play();
        float target = volumeMusic;
        _tweenBGM = music.TweenVolume(target, 0.5f).OnKill(() => music.volume = target);
    }

    public void StopMusic()
    {
        if (audioSourceMusic is null) return;
        _tweenBGM?.Kill();
        var music = audioSourceMusic;
        _tweenBGM = music.TweenVolume(0f, 0.5f).OnKill(() =>
        {
            music.volume = 0f;
            music.Stop();
        });
    }

    /// <summary>A voice of the effect pool, set to full volume and no loop; a busy one when all probed are busy.</summary>
    public AudioSource GetAudioSoundFree()
    {
        var voice = audioSourceSounds[_currentSound];
        while (voice.isPlaying && tryGetSound < MaxProbes)
        {
            _currentSound = (_currentSound + 1) % audioSourceSounds.Count;
            voice = audioSourceSounds[_currentSound];
            tryGetSound++;
        }
        tryGetSound = 0;
        voice.volume = 1f;
        voice.loop = false;
        return voice;
    }

    internal void PlayOneShot(AudioSource voice, AudioClip? clip)
    {
        if (GlobalData.IsSoundOn && clip is not null) voice.PlayOneShot(clip, 1f);
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (GlobalData.IsSoundOn && clip is not null) GetAudioSoundFree().PlayOneShot(clip, 1f);
    }

    public void PlaySFXButtonUI() => PlayOneShot(GetAudioSoundFree(), sfxButtonUI);
    public void PlaySFXWin() => PlayOneShot(GetAudioSoundFree(), sfxWin);
    public void PlaySFXLose() => PlayOneShot(GetAudioSoundFree(), sfxLose);
    public void PlaySFXMiss() => PlayOneShot(GetAudioSoundFree(), sfxMissNote);
    public void PlaySFXButtonPlay() => PlayOneShot(GetAudioSoundFree(), sfxButtonPlay);

    public void PlayHapticSuccess()
    {
        if (GlobalData.IsVibrateOn) Haptics.PlayLightImpact();
    }
}
