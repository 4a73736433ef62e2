using System.Collections;
using System.Globalization;
using System.Numerics;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.Tasks;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Loopfolk.Game.Recording;
using Torvi.Runtime;

namespace Loopfolk.Game.Stage;

/// <summary>
/// One character position of a stage: the default look while empty, the placed sound with its mute, solo
/// and remove controls while occupied, and the stage-wide solo flag.
/// </summary>
public sealed class SoundSlotTheme : Behaviour
{
    public const string KeySlChoi = "SlChoi";
    public const string KeyIsRecording = "IsRecording";
    private const float SlideSeconds = 0.2f;
    private const float SlideOutY = -800f;
    private static readonly Color Dimmed = new(0.5f, 0.5f, 0.5f, 1f);

    public Button? btnSlot;
    public RectTransform? rectSlot;
    public Image? imgDefault;
    public Sprite? sprNormal;
    public Sprite? sprHighligh;
    public SkeletonAnim? defaultSkeleton;
    public GameObject? objHightLight;
    public Animator? default3D;
    public FigureRenderer? renderer3D;
    public Transform? transSpawn;
    public RectTransform? rectVisualDefault;
    public GameObject? objButtonParent;
    public Button? btnMute;
    public Button? btnMuteOther;
    public Button? btnDelete;
    public Image? imgMute;
    public Sprite? sprMuteOn;
    public Sprite? sprMuteOff;
    public Image? imgMuteOther;
    public Sprite? sprMuteOtherOn;
    public Sprite? sprMuteOtherOff;
    public Animator? _anim;
    public Action? EventStartLoop;

    /// <summary>Shown while the placed sound waits for the next period end to enter; may be absent.</summary>
    public GameObject? objQueue;

    /// <summary>The ring that fills with the running period while the sound waits (a radial fill).</summary>
    public Image? imgQueueRing;

    private SoundBase? _currentSound;
    private SoundButtonUI? _currentSoundButtonUI;
    private bool _isMute;
    private bool _isMuteOthers;
    private bool _isRemoving;
    private bool _isQueued;

    /// <summary>A solo is on somewhere on the stage of the running game.</summary>
    public static bool IsMuteAll
    {
        get => s_isMuteAll.Value;
        set => s_isMuteAll.Value = value;
    }

    private static readonly ContextLocal<bool> s_isMuteAll = new();

    public SoundBase? CurrentSound => _currentSound.IsAlive() ? _currentSound : null;

    public RectTransform RectTranform => rectSlot ??= (RectTransform)transform;

    public bool IsMute => _isMute;

    public bool IsMuteOthers => _isMuteOthers;

    /// <summary>True while a removal slide runs: the sound is stopped and on its way out.</summary>
    public bool IsRemoving => _isRemoving;

    /// <summary>True from a placement on a running clock until the period end at which the sound enters.</summary>
    public bool IsQueued => _isQueued;

    private bool Is3D => default3D is not null;

    private static readonly string[] s_idleTurns = ["idle_1", "idle_2", "idle_3", "idle_4", "idle_5", "idle_6"];
    private static readonly WaitForSecondsRealtime s_idleRest = new(2f);
    private FrameTask? _idleTask;
    private bool _idleTurnDone;
    private Action<TrackEntry>? _onIdleTurnDone;

    protected override void Start()
    {
        IsMuteAll = false;
        btnDelete?.onClick.AddListener(OnDelete);
        btnMute?.onClick.AddListener(OnMute);
        btnMuteOther?.onClick.AddListener(OnMuteOther);
        if (_anim is not null && _anim.runtimeAnimatorController is not null)
        {
            string state = Random.Shared.Next(0, 7).ToString(CultureInfo.InvariantCulture);
            try
            {
                _anim.Play(state);
            }
            catch (ArgumentException)
            {
                Log.Warning("Stage", $"The slot's animator has no state '{state}'.");
            }
        }
        if (defaultSkeleton?.GetSkeleton()?.Data.FindAnimation("idle_1") is not null) PlayIdleAnim();
        btnSlot?.onClick.AddListener(() =>
        {
            if (CurrentSound is not null) OnDelete();
        });
    }

    /// <summary>Plays the empty slot's idle turns: one of idle_1 to idle_6, then "idle", 2 s of rest, and again.</summary>
    public void PlayIdleAnim()
    {
        if (defaultSkeleton is null || !this.IsAlive()) return;
        StopTask(_idleTask);
        _idleTask = StartTask(IdleTurns());
    }

    // One task for every turn, its waits and handler made once: an empty slot idles without allocating.
    private IEnumerator IdleTurns()
    {
        while (defaultSkeleton?.AnimationState is { } state)
        {
            _idleTurnDone = false;
            state.SetAnimation(0, s_idleTurns[Random.Shared.Next(s_idleTurns.Length)], false).Complete +=
                _onIdleTurnDone ??= _ => _idleTurnDone = true;
            while (!_idleTurnDone) yield return null; // raised by the skeleton's Update: this frame's task step goes on
            defaultSkeleton.SetAnimation("idle", false, null);
            yield return s_idleRest;
        }
    }

    public void SetSound(int id, SoundButtonUI buttonUI)
    {
        if (CurrentSound is not null) return;
        var stage = GameManager.CurrentThemes;
        if (stage is null || id < 0 || id >= stage.SoundBasePrefabs.Count)
        {
            Log.Error("Stage", $"Sound {id} does not exist on this stage.");
            return;
        }
        PlayerPrefs.SetInt(KeySlChoi, PlayerPrefs.GetInt(KeySlChoi, 0) + 1);
        if (MixSoundManager.Instance._btnRecord is { } record) record.interactable = true;
        _currentSoundButtonUI = buttonUI;
        _isMute = false;
        var sound = Instantiate(stage.SoundBasePrefabs[id], transSpawn ?? transform);
        _currentSound = sound;
        sound.RectTransform.anchoredPosition = Vector2.Zero;
        sound.EventLoopSpecial = () => EventStartLoop?.Invoke();
        objButtonParent?.SetActive(true);
        if (Is3D) default3D!.gameObject.SetActive(false);
        else rectVisualDefault?.gameObject.SetActive(false);
        if (IsMuteAll) OnMute();
        if (!stage.IsPlaying) stage.StartLoop();
        else
        {
            stage.Arm(sound); // joins at the next period end, on the grid
            SetQueued(true, stage.PeriodFraction);
        }
    }

    /// <summary>Shows or hides the waiting ring; <paramref name="periodFraction"/> is how much of the running period has passed.</summary>
    internal void SetQueued(bool queued, float periodFraction = 0f)
    {
        if (queued != _isQueued) objQueue?.SetActive(queued); // every period end clears every slot: most have nothing to hide
        _isQueued = queued;
        ShowPeriod(periodFraction);
    }

    /// <summary>Fills the waiting ring as far as the running period has gone: full when the sound enters.</summary>
    internal void ShowPeriod(float periodFraction)
    {
        if (_isQueued && imgQueueRing is { } ring) ring.fillAmount = periodFraction;
    }

    public void OnMute()
    {
        PlayClick();
        if (_isMute) UnMute();
        else Mute();
    }

    public void Mute()
    {
        if (_isMute || CurrentSound is not { } sound) return;
        _isMute = true;
        sound.MuteSound();
        ShowNative(imgMute, sprMuteOn);
    }

    public void UnMute()
    {
        if (!_isMute || CurrentSound is not { } sound) return;
        _isMute = false;
        sound.UnmuteSound();
        ShowNative(imgMute, sprMuteOff);
    }

    public void OnMuteOther()
    {
        PlayClick();
        if (CurrentSound is not { } sound) return;
        _isMuteOthers = !_isMuteOthers;
        IsMuteAll = _isMuteOthers;
        if (_isMuteOthers && _isMute)
        {
            _isMute = false;
            ShowNative(imgMute, sprMuteOff);
            sound.UnmuteSound();
        }
        var all = GameManager.CurrentThemes?.SoundSlots;
        if (all is not null)
        {
            foreach (var other in all)
            {
                if (other is null || ReferenceEquals(other, this)) continue;
                if (_isMuteOthers)
                {
                    other.Mute();
                    other.SetActiveVisualMuteOther(false);
                }
                else other.UnMute();
            }
        }
        ShowNative(imgMuteOther, _isMuteOthers ? sprMuteOtherOn : sprMuteOtherOff);
    }

    public void SetActiveVisualMuteOther(bool isActive)
    {
        _isMuteOthers = isActive;
        ShowNative(imgMuteOther, isActive ? sprMuteOtherOn : sprMuteOtherOff);
    }

    public void SetHighlight(bool isHighLight)
    {
        if (objHightLight is not null)
        {
            objHightLight.SetActive(isHighLight);
            return;
        }
        if (_anim is not null) _anim.enabled = !isHighLight;
        if (imgDefault is not null) imgDefault.sprite = isHighLight ? sprHighligh : sprNormal;
        defaultSkeleton?.SetSkin(isHighLight ? "0_white" : "0");
        if (Is3D && renderer3D is not null) renderer3D.material.color = isHighLight ? Color.White : Dimmed;
    }

    public void OnDelete()
    {
        // A second request while the slide runs is ignored: the first one finishes the removal.
        if (_isRemoving || CurrentSound is not { } sound) return;
        if (PlayerPrefs.GetInt(KeyIsRecording, 0) == 0) PlayClick();
        if (!Is3D && rectVisualDefault is not null)
        {
            rectVisualDefault.gameObject.SetActive(true);
            rectVisualDefault.anchoredPosition = new Vector2(0f, SlideOutY);
        }
        sound.StopSound();
        SetQueued(false);
        objButtonParent?.SetActive(false);
        SetHighlight(false);
        if (_isMute) OnMute();
        if (_isMuteOthers) OnMuteOther();
        if (Is3D)
        {
            default3D!.gameObject.SetActive(true);
            FinishDelete(sound);
            return;
        }
        _isRemoving = true;
        SlideY(sound.RectTransform, SlideOutY).OnComplete(() =>
        {
            if (rectVisualDefault is null || !rectVisualDefault.IsAlive())
            {
                FinishDelete(sound);
                return;
            }
            SlideY(rectVisualDefault, 0f).OnComplete(() => FinishDelete(sound));
        });
    }

    private static Tween SlideY(RectTransform rect, float y)
        => Tween.To(rect, static r => r.anchoredPosition.Y, static (r, v) => r.anchoredPosition = r.anchoredPosition with { Y = v }, y, SlideSeconds)
                .SetTarget(rect);

    private void FinishDelete(SoundBase sound)
    {
        _isRemoving = false;
        if (!this.IsAlive()) return;
        _currentSoundButtonUI?.SetIconButton(true);
        if (sound.IsAlive()) Destroy(sound.gameObject);
        _currentSound = null;
        var stage = GameManager.CurrentThemes;
        if (stage is null) return;
        foreach (var slot in stage.SoundSlots)
            if (slot is not null && slot.CurrentSound is not null) return;
        stage.StopLoop();
    }

    private static void PlayClick()
    {
        if (SoundManager.IsAvailable || Resources.Load<Prefab>(SoundManagerPath) is not null) SoundManager.Instance.PlaySFXButtonUI();
    }

    private const string SoundManagerPath = "SoundManager";

    private static void ShowNative(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.sprite = sprite;
        if (sprite is not null) image.SetNativeSize();
    }
}
