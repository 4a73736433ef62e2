using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Torvi.Runtime;

namespace Loopfolk.Game.Stage;

/// <summary>
/// One placeable sound: a voice, its clips and a visual (skeletal, flat image or 3D figure). The stage's
/// <see cref="LoopClock"/> asks it which clip it starts at a period (<see cref="StartFor"/>), schedules that a
/// period ahead (<see cref="Arm"/>) and enters it at the period end (<see cref="Enter"/>); a self-timed sound
/// repeats on its own real-time timer instead once the clock has started it.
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

    // The own timer: its handle is restarted from its own completion instead of being made again.
    private Action? _repeat;
    private bool _repeating;
    private float _repeatDelay;

    // The start the clock has scheduled on the voice ahead of a boundary, so the entry there leaves the voice alone.
    private bool _armed;
    private long _armedSample;
    private LoopStart _armedStart;

    public RectTransform RectTransform => m_RectTransform ??= (RectTransform)transform;

    public bool IsMute => _isMute;

    public int CurrentSoundIndex => _currentSound;

    private bool HasSkeleton => skeletonAnim is not null && skeletonAnim.IsAlive();
    private bool HasImage => imgVisual is not null && imgVisual.IsAlive();
    private bool Has3D => anim3D is not null && anim3D.IsAlive();

    protected override void Start() => _currentSound = 0;

    protected override void OnDestroy() => delayCallTween?.Kill();

    /// <summary>
    /// The loop clock's one question: the clip, and the frame of it, this sound starts when a period of state
    /// <paramref name="state"/> begins on a stage of kind <paramref name="variant"/>. Ordinary stages play the
    /// clip whose turn it is (a self-timed sound only until its own timer runs: then none); alternating stages
    /// play the state's clip, clip 0 when there is none for it, and the second kind starts a self-timed sound's
    /// clip at its middle in state 1.
    /// </summary>
    internal LoopStart StartFor(LoopVariant variant, int state)
    {
        if (_sounds.Count == 0) return LoopStart.None;
        if (variant == LoopVariant.Ordinary)
        {
            if (isLoopSpecial && _isPlaying) return LoopStart.None; // its own timer restarts it
            return new LoopStart(_sounds[Math.Clamp(_currentSound, 0, _sounds.Count - 1)], 0);
        }
        var clip = _sounds[StateClip(state)];
        return new LoopStart(clip, variant == LoopVariant.TentraGame && isLoopSpecial && state != 0 ? clip.samples / 2 : 0);
    }

    /// <summary>The clip of an alternating state: the state's own, or clip 0 when there is none for it.</summary>
    private int StateClip(int state) => state < _sounds.Count ? state : 0;

    /// <summary>Schedules <paramref name="start"/> on the voice at output sample <paramref name="sample"/>, ahead of the boundary there.</summary>
    internal void Arm(LoopStart start, long sample)
    {
        if (audioSource is null || start.Clip is not { } clip) return;
        SendVolumeOnce();
        audioSource.PlayScheduled(clip, sample, start.FromFrame);
        _armed = true;
        _armedSample = sample;
        _armedStart = start;
    }

    /// <summary>
    /// A period of state <paramref name="state"/> begins at output sample <paramref name="sample"/> (negative: at
    /// this frame's sample): the sound's <see cref="StartFor"/> goes on the voice, unless the clock has scheduled
    /// it there already, and the sound performs and takes its next turn.
    /// </summary>
    internal void Enter(LoopVariant variant, int state, long sample)
    {
        if (variant == LoopVariant.Ordinary)
        {
            if (_sounds.Count == 0) return;
            if (!isLoopSpecial)
            {
                Play(StartFor(variant, state), sample);
                if (_currentSound < _soundAnims.Count) Perform(_soundAnims[_currentSound]);
                _currentSound = (_currentSound + 1) % _sounds.Count;
                return;
            }
            if (_isPlaying) return; // its own timer restarts it; the clock's entry does nothing
            _isPlaying = true;
            OwnTimerStep(sample);
            return;
        }
        var start = StartFor(variant, state);
        int k = _currentSound = StateClip(state);
        Play(start, sample);
        if (HasSkeleton)
        {
            if (_isMute) skeletonAnim!.ClearAllAnimation();
            else if (state < _soundAnims.Count) skeletonAnim!.SetAnimation(_soundAnims[state], false, null);
        }
        else if (Has3D)
        {
            if (state < _soundAnims.Count) SetBoolSafe(_soundAnims[state], !_isMute);
            if (k < _soundAnims.Count) PlayStateSafe(_soundAnims[k], 0f);
        }
    }

    /// <summary>Puts a start on the voice: on the clock's grid sample when <paramref name="sample"/> is one, else at this frame's sample.</summary>
    private void Play(LoopStart start, long sample)
    {
        if (audioSource is null || start.Clip is not { } clip) return;
        SendVolumeOnce();
        bool armed = _armed && _armedSample == sample && _armedStart == start;
        _armed = false;
        if (sample < 0)
        {
            audioSource.clip = clip;
            if (start.FromFrame > 0) audioSource.timeSamples = start.FromFrame;
            audioSource.Play();
            return;
        }
        if (armed) return; // already on the voice
        audioSource.PlayScheduled(clip, sample, start.FromFrame);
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

    /// <summary>The first alternating kind's play: the state's clip, now (the clock enters the sound on its grid instead).</summary>
    public void PlaySoundLoop(int currentState) => Enter(LoopVariant.JingleBell, currentState, -1);

    /// <summary>The second alternating kind's play: as <see cref="PlaySoundLoop(int)"/>, a self-timed sound from its clip's middle in state 1.</summary>
    public void PlaySoundLoop_TentraGame(int currentState) => Enter(LoopVariant.TentraGame, currentState, -1);

    /// <summary>An ordinary stage's play: the next clip in turn, or the own timer's start once, now.</summary>
    public void PlaySoundLoop() => Enter(LoopVariant.Ordinary, 0, -1);

    /// <summary>One own-timer step, now: the next clip, the event, the dance, and the next step after the clip (or <see cref="timeExit"/>) in real time.</summary>
    public void PlaySoundLoop_1() => OwnTimerStep(-1);

    private void OwnTimerStep(long sample)
    {
        if (_sounds.Count == 0) return;
        var clip = _sounds[_currentSound];
        Play(new LoopStart(clip, 0), sample);
        if (isHasEvent) EventLoopSpecial?.Invoke();
        if (_currentSound < _soundAnims.Count) Perform(_soundAnims[_currentSound]);
        _currentSound = (_currentSound + 1) % _sounds.Count;
        RepeatAfter(timeExit == 0f ? clip.length : timeExit);
    }

    private void RepeatAfter(float delay)
    {
        if (_repeating && delay == _repeatDelay && delayCallTween is { IsActive: true } timer)
        {
            // Called from the timer's own completion: restarted, it counts again from the next frame, as a new one would.
            timer.Restart();
            return;
        }
        delayCallTween?.Kill();
        _repeatDelay = delay;
        delayCallTween = Tween.DelayedCall(delay, _repeat ??= Repeat, unscaled: true);
    }

    private void Repeat()
    {
        if (!this.IsAlive()) return;
        _repeating = true;
        try
        {
            PlaySoundLoop_1();
        }
        finally
        {
            _repeating = false;
        }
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
