using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.Tweening;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Player;
using Loopfolk.Game.Screens;
using Torvi.Runtime;

namespace Loopfolk.Game.Stage;

/// <summary>
/// The root of a theme stage: its slots, sound templates and tray, and the loop clock whose every period end
/// restarts all placed sounds together.
/// </summary>
/// <remarks>
/// Two clocks run side by side. The game-side period is a linear tween in scaled game time; it drives the
/// loop bar, the alternating state and the end-of-frame calls into the sounds (their clip choice and dances).
/// The audio side is a grid of output samples counted from the sample where the clock started:
/// boundary k is at <c>gridStart + k × periodFrames</c>. As soon as a period begins the restarts of its end
/// are scheduled on the voices with <see cref="AudioSource.PlayScheduled(AudioClip, long, int)"/>, a whole
/// period ahead, so every voice restarts exactly on the grid sample whatever the frame timing; the
/// end-of-frame calls then find their restart already scheduled and leave the voice alone. A sound placed
/// mid-period is scheduled for the next boundary when it is placed. When the frame loop falls behind the
/// grid by more than the scheduling latency (a long hitch, a paused clock), the grid restarts from the
/// frame's own command sample instead of scheduling into the past.
/// </remarks>
public sealed class ThemeManager : Behaviour
{
    public const string KeyTutorialModeDauDai = "TutorialModeDauDai";
    public const string KeyTutorialModeTentraGame = "TutorialModeTentraGame";
    public const string KeyTutorialMode3D = "TutorialMode3D";

    /// <summary>The icon of the single-icon tutorial of a stage with <see cref="SpecialTutorial"/>.</summary>
    public const int TutorialIconDauDai = 6;

    /// <summary>The icon of the single-icon tutorial of a stage with <see cref="SpecialTutorialTentraGame"/>.</summary>
    public const int TutorialIconTentraGame = 9;

    /// <summary>The icon of the single-icon tutorial of a stage with <see cref="SpecialTutorial3D"/>.</summary>
    public const int TutorialIcon3D = 7;

    /// <summary>The icon of the general tutorial, on a stage with none of the three flags.</summary>
    public const int TutorialIconGeneral = 0;

    public SkeletonAnim? _tutorial;
    public List<SoundSlotTheme> slots = [];
    public List<Prefab<SoundBase>> soundBasePrefabs = [];
    public List<SoundButtonUI> soundButtonUIs = [];
    public List<Sprite?> sprButtonUIOns = [];
    public List<Sprite?> sprButtonUIOffs = [];
    public float timeLoop = 8f;
    private Tween? _tweenLoop;
    private bool _isPlaying;
    public bool isThemeJingleBell;
    public bool isThemeTentraGame;
    public int currentState;
    public bool SpecialTutorial;
    public bool SpecialTutorialTentraGame;
    public bool SpecialTutorial3D;
    private Tween? _tweenShowInter;

    private GamePanel? _gamePanel;
    private float _periodSeconds;
    private long _gridStartSample;
    private long _boundary;
    private bool _armPending;
    private int _armFrame;
    private readonly List<SoundSlotTheme> _restartSlots = [];
    private LoopVariant _restartVariant;
    private long _restartSample;
    private Action? _restartPlaced;

    public List<SoundSlotTheme> SoundSlots => slots;
    public List<Prefab<SoundBase>> SoundBasePrefabs => soundBasePrefabs;
    public bool IsPlaying => _isPlaying;

    /// <summary>Output frames in one period: the grid step.</summary>
    public long PeriodFrames => (long)Math.Round((double)timeLoop * Mixer.SampleRate);

    /// <summary>The output sample of the period end now running on the game side (the latest boundary).</summary>
    public long CurrentBoundarySample => _gridStartSample + _boundary * PeriodFrames;

    /// <summary>Times the grid restarted from a late frame instead of scheduling into the past.</summary>
    public int GridReanchors { get; private set; }

    /// <summary>The variant the clock uses on this stage.</summary>
    public LoopVariant Variant => isThemeJingleBell ? LoopVariant.JingleBell : isThemeTentraGame ? LoopVariant.TentraGame : LoopVariant.Ordinary;

    private bool IsAlternating => isThemeJingleBell || isThemeTentraGame;

    protected override void Start()
    {
        SoundButtonUI.UiImagesToCheckOverlap = slots;
        _gamePanel = FindObjectOfType<GamePanel>(includeInactive: true);
        SetFill(0f);
        for (int i = 0; i < soundButtonUIs.Count; i++)
            soundButtonUIs[i].SetData(i, At(sprButtonUIOns, i), At(sprButtonUIOffs, i));
        SetUpTutorial();
        ShowInterAds();
    }

    protected override void OnDestroy()
    {
        _tweenLoop?.Kill();
        _tweenShowInter?.Kill();
        // The icons' statics must not hold a destroyed stage, which holds its theme's clips and art.
        if (ReferenceEquals(SoundButtonUI.UiImagesToCheckOverlap, slots)) SoundButtonUI.UiImagesToCheckOverlap = [];
        if (SoundButtonUI.CurrentHolding is { } held && soundButtonUIs.Contains(held)) SoundButtonUI.CurrentHolding = null;
    }

    private static Sprite? At(List<Sprite?> list, int i) => i < list.Count ? list[i] : null;

    /// <summary>How much of the running period has passed, 0 to 1; 0 while the clock is stopped.</summary>
    public float PeriodFraction => _isPlaying && timeLoop > 0f ? Math.Clamp(_periodSeconds / timeLoop, 0f, 1f) : 0f;

    private void SetFill(float fill)
    {
        _gamePanel?.SetFillLoop(fill);
        for (int i = 0; i < slots.Count; i++) slots[i]?.ShowPeriod(fill); // the rings of sounds waiting to enter
    }

    /// <summary>The icon the stage's tutorial is on, by the first of its flags in the order the lock tests them.</summary>
    public int TutorialIcon =>
        SpecialTutorial ? TutorialIconDauDai
        : SpecialTutorialTentraGame ? TutorialIconTentraGame
        : SpecialTutorial3D ? TutorialIcon3D
        : TutorialIconGeneral;

    /// <summary>
    /// Adds icon <paramref name="icon"/> to the tray with its look while its sound can be placed and its look once
    /// the sound is on a character. The icons' <see cref="SoundButtonUI.SetData"/> reads entry i of
    /// <see cref="sprButtonUIOffs"/> as the available look and of <see cref="sprButtonUIOns"/> as the used one.
    /// </summary>
    public void AddIcon(SoundButtonUI icon, Sprite? available, Sprite? used)
    {
        soundButtonUIs.Add(icon);
        sprButtonUIOffs.Add(available);
        sprButtonUIOns.Add(used);
    }

    private void SetUpTutorial()
    {
        if (_tutorial is null) return;
        if (SpecialTutorial) LockTutorial(KeyTutorialModeDauDai, TutorialIconDauDai);
        else if (SpecialTutorialTentraGame) LockTutorial(KeyTutorialModeTentraGame, TutorialIconTentraGame);
        else if (SpecialTutorial3D) LockTutorial(KeyTutorialMode3D, TutorialIcon3D);
        else if (!UserData.IsDoneTutorial) Lock(TutorialIconGeneral);
    }

    private void LockTutorial(string key, int icon)
    {
        if (PlayerPrefs.GetInt(key, 0) == 0) Lock(icon);
    }

    private void Lock(int tutorialIcon)
    {
        SetActiveTutorial(true);
        for (int i = 0; i < soundButtonUIs.Count; i++)
            if (i != tutorialIcon) soundButtonUIs[i].SetActiveButton(false);
    }

    public void StartLoop()
    {
        var audio = AudioSystem.GetOrInstall(gameObject.Context);
        if (!_isPlaying)
        {
            _gridStartSample = audio.FrameSample; // this frame's commands land on it exactly
            _boundary = 0;
        }
        else
        {
            _boundary++;
            // The grid was anchored on a command sample, so on time this frame's command sample is the
            // boundary plus part of a frame; the restarts themselves were scheduled a period ago.
            long behind = audio.FrameSample - CurrentBoundarySample;
            if (behind > audio.SchedulingLatencyFrames)
            {
                _gridStartSample = audio.FrameSample;
                _boundary = 0;
                GridReanchors++;
            }
        }
        _isPlaying = true;
        _armFrame = Time.frameCount;

        // The sounds placed now restart at the end of this frame, in one pass over a list kept from period to
        // period, so a period end costs one end-of-frame wait whatever the number of sounds.
        _restartVariant = Variant;
        _restartSample = CurrentBoundarySample;
        _restartSlots.Clear();
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot is null || slot.CurrentSound is null || slot.IsRemoving) continue;
            _restartSlots.Add(slot);
            slot.SetQueued(false); // it enters now
        }
        if (_restartSlots.Count > 0) this.ActionWaitForEndOfFrame(_restartPlaced ??= RestartPlaced);
        // Next frame, after this frame's restarts have reached the voices: a voice must already be sounding
        // for a start scheduled a period ahead to let it play on until then.
        _armPending = true;

        _periodSeconds = 0f;
        _tweenLoop?.Kill();
        _tweenLoop = Tween.To(this, static t => t._periodSeconds, static (t, v) =>
            {
                t._periodSeconds = v;
                t.SetFill(v / t.timeLoop);
            }, timeLoop, timeLoop)
            .SetEase(Ease.Linear)
            .OnComplete(OnPeriodComplete);
    }

    private void OnPeriodComplete()
    {
        // The frame that ends a period runs past its end; the next period keeps that overshoot, so game-side
        // periods average exactly timeLoop and stay with the audio grid instead of drifting behind it.
        double overshoot = _tweenLoop?.Overshoot ?? 0;
        if (IsAlternating) currentState = (currentState + 1) % 2;
        StartLoop();
        if (overshoot > 0 && overshoot < timeLoop * 0.5 && _tweenLoop is { IsActive: true } next) next.Goto(overshoot);
    }

    private void RestartPlaced()
    {
        // A second start in the same frame (a restart of the clock) has refilled the list; each sound restarts once.
        for (int i = 0; i < _restartSlots.Count; i++) Restart(_restartSlots[i], _restartVariant, _restartSample);
        _restartSlots.Clear();
    }

    private void Restart(SoundSlotTheme slot, LoopVariant variant, long sample)
    {
        var sound = slot.CurrentSound;
        if (sound is null || !sound.IsAlive() || slot.IsRemoving) return;
        sound.SetRestartSample(sample);
        switch (variant)
        {
            case LoopVariant.JingleBell: sound.PlaySoundLoop(currentState); break;
            case LoopVariant.TentraGame: sound.PlaySoundLoop_TentraGame(currentState); break;
            default: sound.PlaySoundLoop(); break;
        }
    }

    protected override void Update()
    {
        // Arm once the output has played past the period's start: a voice whose start has not sounded yet would
        // have that start replaced by the next one (an output that has not begun pulling, or one running late).
        if (_armPending && Time.frameCount != _armFrame && AudioSystem.GetOrInstall(gameObject.Context).DspTime >= CurrentBoundarySample)
            ArmNextBoundary();
    }

    private void ArmNextBoundary()
    {
        _armPending = false;
        if (!_isPlaying) return;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot is null || slot.CurrentSound is not { } sound || slot.IsRemoving) continue;
            Arm(sound);
        }
    }

    /// <summary>Schedules a placed sound's restart at the next period end, if the clock runs.</summary>
    public void Arm(SoundBase sound)
    {
        if (!_isPlaying || !sound.IsAlive()) return;
        int nextState = IsAlternating ? (currentState + 1) % 2 : currentState;
        sound.ArmRestart(CurrentBoundarySample + PeriodFrames, Variant, nextState);
    }

    public void StopLoop()
    {
        if (_tweenLoop is null) return;
        _tweenLoop.Kill();
        _isPlaying = false;
        SetFill(0f);
    }

    public void SetVolumeSound(float volume)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i]?.CurrentSound is { } sound) sound.SetVolume(volume);
    }

    public void SetActiveTutorial(bool isActive)
    {
        if (_tutorial is not null && _tutorial.IsAlive()) _tutorial.gameObject.SetActive(isActive);
    }

    /// <summary>Releases the tray's tutorial lock: every icon but the tutorial's own is enabled.</summary>
    public void SetActiveButton()
    {
        // The flags in an order of their own (3D first): a stage with more than one releases around the 3D icon.
        int tutorialIcon = SpecialTutorial3D ? TutorialIcon3D
            : SpecialTutorial ? TutorialIconDauDai
            : SpecialTutorialTentraGame ? TutorialIconTentraGame
            : TutorialIconGeneral;
        for (int i = 0; i < soundButtonUIs.Count; i++)
            if (i != tutorialIcon) soundButtonUIs[i].SetActiveButton(true);
    }

    private void ShowInterAds()
    {
        int seconds = RemoteConfigControl.instance?.inter_ad_capping_time ?? RemoteConfigControl.DefaultInterAdCappingTime;
        _tweenShowInter = Tween.DelayedCall(seconds, () =>
        {
            if (!this.IsAlive()) return;
            var ads = AdsManager.Ensure();
            this.ActionWaitUntil(() => ads.doneAdsInterval, () =>
            {
                if (!ads.isDebug && ads.CheckLoadSDK()) TorviPanel.GetPanel<PanelArtBreak>()?.Show();
                ShowInterAds();
            });
        }, unscaled: true);
    }
}
