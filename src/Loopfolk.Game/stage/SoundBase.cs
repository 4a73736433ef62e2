using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Torvi.Runtime;

namespace Loopfolk.Game.Stage;

/// <summary>
/// One placeable sound: a voice, its clips and a visual (skeletal, flat image or 3D figure). The loop clock
/// restarts it at every period end; a self-timed sound repeats on its own real-time timer instead.
/// </summary>
public sealed class SoundBase : Behaviour
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public RectTransform? m_RectTransform;
    public SkeletonAnim? skeletonAnim;
    public Animator? anim3D;
    public FigureRenderer? renderer3D;
    public Image? imgVisual;
    public AudioSource? audioSource;
    public List<AudioClip> _sounds = [];
    public List<string> _soundAnims = [];
    public bool isLoopSpecial;
    public float timeExit;
    public bool isHasEvent;
    public Action? EventLoopSpecial;

    /// <summary>
    /// The sound's gain in its stage's mix, 0 to 1: every volume the sound gives its voice is multiplied by it,
    /// so the stage's clips play at their own samples and no scaled copy of them is made.
    /// </summary>
    public float level
    {
        get;
        set
        {
            field = Math.Clamp(value, 0f, 1f);
            if (_volumeSent) ApplyVolume();
        }
    } = 1f;

    private float _volume = 1f;
    private bool _volumeSent;
    private int _currentSound;
    private bool _isPlaying;
    private bool _isMute;
    private Tween? delayCallTween;

    // The clock's restart for the running call (-1: play at this frame's sample), and the one scheduled ahead.
    private long _restartSample = -1;
    private bool _armed;
    private long _armedSample;
    private AudioClip? _armedClip;
    private int _armedFrom;

    public RectTransform RectTransform => m_RectTransform ??= (RectTransform)transform;

    public bool IsMute => _isMute;

    public int CurrentSoundIndex => _currentSound;

    private bool HasSkeleton => skeletonAnim is not null && skeletonAnim.IsAlive();
    private bool HasImage => imgVisual is not null && imgVisual.IsAlive();
    private bool Has3D => anim3D is not null && anim3D.IsAlive();

    protected override void Start() => _currentSound = 0;

    protected override void OnDestroy() => delayCallTween?.Kill();

    /// <summary>The output sample at which the clock's next play call must start the clip (set just before the call).</summary>
    internal void SetRestartSample(long sample) => _restartSample = sample;

    /// <summary>
    /// Schedules, ahead of time, the start that the clock's next call will make at <paramref name="sample"/>:
    /// the same clip and start frame the call will choose from the sound's state then.
    /// </summary>
    internal void ArmRestart(long sample, LoopVariant variant, int state)
    {
        if (audioSource is null || _sounds.Count == 0) return;
        SendVolumeOnce();
        AudioClip clip;
        int from = 0;
        switch (variant)
        {
            case LoopVariant.Ordinary:
                if (isLoopSpecial && _isPlaying) return; // its own timer restarts it
                clip = _sounds[Math.Clamp(_currentSound, 0, _sounds.Count - 1)];
                break;
            default:
                clip = _sounds[state < _sounds.Count ? state : 0];
                if (variant == LoopVariant.TentraGame && isLoopSpecial && state != 0) from = clip.samples / 2;
                break;
        }
        audioSource.PlayScheduled(clip, sample, from);
        _armed = true;
        _armedSample = sample;
        _armedClip = clip;
        _armedFrom = from;
    }

    /// <summary>Puts a clip on the voice and plays it from <paramref name="fromFrame"/>, on the clock's grid sample when the clock is calling.</summary>
    private void PlayClip(AudioClip clip, int fromFrame)
    {
        if (audioSource is null) return;
        SendVolumeOnce();
        long at = _restartSample;
        _restartSample = -1;
        bool armed = _armed;
        _armed = false;
        if (at < 0)
        {
            audioSource.clip = clip;
            if (fromFrame > 0) audioSource.timeSamples = fromFrame;
            audioSource.Play();
            return;
        }
        if (armed && _armedSample == at && ReferenceEquals(_armedClip, clip) && _armedFrom == fromFrame) return; // already on the voice
        audioSource.PlayScheduled(clip, at, fromFrame);
    }

    private void Perform(string name)
    {
        if (HasSkeleton)
        {
            if (_isMute) skeletonAnim!.ClearAllAnimation();
            else skeletonAnim!.SetAnimation(name, false, null);
        }
        else if (Has3D)
        {
            SetBoolSafe(name, !_isMute);
            PlayStateSafe(name, 0f);
        }
    }

    public void PlaySoundLoop(int currentState)
    {
        _currentSound = currentState < _sounds.Count ? currentState : 0;
        PlayStateClip(currentState, 0);
    }

    public void PlaySoundLoop_TentraGame(int currentState)
    {
        _currentSound = currentState < _sounds.Count ? currentState : 0;
        int from = 0;
        if (isLoopSpecial && currentState != 0 && _currentSound < _sounds.Count) from = _sounds[_currentSound].samples / 2;
        PlayStateClip(currentState, from);
    }

    private void PlayStateClip(int currentState, int from)
    {
        int k = _currentSound;
        if (k < _sounds.Count) PlayClip(_sounds[k], from);
        if (HasSkeleton)
        {
            if (_isMute) skeletonAnim!.ClearAllAnimation();
            else if (currentState < _soundAnims.Count) skeletonAnim!.SetAnimation(_soundAnims[currentState], false, null);
        }
        else if (Has3D)
        {
            if (currentState < _soundAnims.Count) SetBoolSafe(_soundAnims[currentState], !_isMute);
            if (k < _soundAnims.Count) PlayStateSafe(_soundAnims[k], 0f);
        }
    }

    public void PlaySoundLoop()
    {
        if (_sounds.Count == 0) return;
        if (!isLoopSpecial)
        {
            PlayClip(_sounds[_currentSound], 0);
            if (_currentSound < _soundAnims.Count) Perform(_soundAnims[_currentSound]);
            _currentSound = (_currentSound + 1) % _sounds.Count;
            return;
        }
        if (_isPlaying)
        {
            _restartSample = -1; // its own timer restarts it; the clock's call does nothing
            return;
        }
        _isPlaying = true;
        PlaySoundLoop_1();
    }

    public void PlaySoundLoop_1()
    {
        if (_sounds.Count == 0) return;
        var clip = _sounds[_currentSound];
        PlayClip(clip, 0);
        if (isHasEvent) EventLoopSpecial?.Invoke();
        if (_currentSound < _soundAnims.Count) Perform(_soundAnims[_currentSound]);
        _currentSound = (_currentSound + 1) % _sounds.Count;
        float delay = timeExit == 0f ? clip.length : timeExit;
        delayCallTween?.Kill();
        delayCallTween = Tween.DelayedCall(delay, () =>
        {
            if (this.IsAlive()) PlaySoundLoop_1();
        }, unscaled: true);
    }

    public void StopSound()
    {
        audioSource?.Stop();
        _armed = false;
        delayCallTween?.Kill();
        delayCallTween = null;
    }

    public void MuteSound()
    {
        _isMute = true;
        if (audioSource is not null) audioSource.mute = true;
        if (HasSkeleton)
        {
            skeletonAnim!.ClearAllAnimation();
            skeletonAnim.SetColor(Grey);
        }
        else if (HasImage) imgVisual!.color = Grey;
        else if (Has3D)
        {
            if (_currentSound < _soundAnims.Count) SetBoolSafe(_soundAnims[_currentSound], false);
            if (renderer3D is not null) renderer3D.material.color = Grey;
        }
    }

    public void UnmuteSound()
    {
        _isMute = false;
        if (audioSource is not null) audioSource.mute = false;
        float t = audioSource?.time ?? 0f;
        if (HasSkeleton)
        {
            skeletonAnim!.SetColor(Color.White);
            if (_currentSound < 0) _currentSound = 0;
            if (_currentSound < _soundAnims.Count)
            {
                skeletonAnim.SetAnimation(0, _soundAnims[_currentSound], false, null);
                if (skeletonAnim.AnimationState?.GetCurrent(0) is { } entry) entry.TrackTime = t; // the dance picks up where the music is
            }
        }
        else if (HasImage) imgVisual!.color = Color.White;
        else if (Has3D)
        {
            if (renderer3D is not null) renderer3D.material.color = Color.White;
            if (_currentSound < _soundAnims.Count)
            {
                float length = anim3D!.GetCurrentAnimatorStateInfo(0).length;
                SetBoolSafe(_soundAnims[_currentSound], true);
                PlayStateSafe(_soundAnims[_currentSound], length > 0f ? CalculateNormalizedTime(t, length) : 0f);
            }
        }
    }

    public static float CalculateNormalizedTime(float audioTime, float animLength) => audioTime % animLength / animLength;

    public float ReturnPlaybackPerTotalTimeSound()
    {
        if (audioSource is null || !audioSource.isPlaying || audioSource.clip is not { } clip || clip.length <= 0f) return 0f;
        return audioSource.time / clip.length;
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        ApplyVolume();
    }

    // The gain goes to the voice with its first start rather than when the sound is made: the voice is taken
    // then, as it always was, so the stage's voices keep their order in the mix.
    private void SendVolumeOnce()
    {
        if (!_volumeSent) ApplyVolume();
    }

    private void ApplyVolume()
    {
        _volumeSent = true;
        if (audioSource is not null) audioSource.volume = _volume * level;
    }

    private void SetBoolSafe(string name, bool value)
    {
        try
        {
            anim3D!.SetBool(name, value);
        }
        catch (ArgumentException)
        {
            Log.Warning("Stage", $"Animator of '{name}' has no parameter '{name}'.");
        }
    }

    private void PlayStateSafe(string name, float normalizedTime)
    {
        try
        {
            anim3D!.Play(name, 0, normalizedTime);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning("Stage", $"Animator cannot play state '{name}': {e.Message}");
        }
    }
}
