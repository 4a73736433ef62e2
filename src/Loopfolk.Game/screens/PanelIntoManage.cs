using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>
/// The intro questionnaire: pages that slide sideways, a page of topic buttons whose first tap makes the
/// continue button available, and a page of preference buttons that fly in and, when one is picked, fly out
/// and open the sound demo. Nothing the player picks is kept.
/// </summary>
public sealed class PanelIntoManage : TorviPanel
{
    /// <summary>Our own key: 1 once a player has gone through the intro and the demo to the home screen.</summary>
    public const string KeyIntroDone = "loopfolk_intro_done";

    /// <summary>Anchored x of a page that has left; the page on screen sits at 0.</summary>
    public const float PageWidth = 1080f;

    public const float SlideSeconds = 0.35f;
    public const float HintDelaySeconds = 0.25f;

    private const float HintPulseScale = 1.1f;
    private const float HintPulseSeconds = 0.1f;
    private const float HintMoveSeconds = 0.5f;
    private static readonly Vector2 TapOnceRest = new(0f, 773f);
    private static readonly Vector2 TapTwoRest = new(0f, 656f);

    public List<RectTransform> _lstStep = [];
    public HieuUngChuyenMan? _txtTellUsWhat;
    public Button? _btnLetGo;
    public HieuUngChuyenMan? _tapOnce;
    public HieuUngChuyenMan? _tapTwo;
    public HieuUngChuyenMan? _areaBtn;
    public Button? _btnContinue;
    public Sprite? _spriteOpen;
    public List<BtnTopicPanelInto> _lstBtnStepContinue = [];
    public Button? _btnPreferBorn;
    public List<Button> _lstBtnBorn = [];
    public HieuUngChuyenMan? _txtBorn;
    public Button? _btnPreferDescirp;
    public List<Button> _lstbtnPreferDescirp = [];

    private int _slidesRunning;
    private bool _isOpeningDemo;

    public static bool IsIntroDone
    {
        get => Loopfolk.Engine.Storage.PlayerPrefs.GetInt(KeyIntroDone, 0) == 1;
        set => Loopfolk.Engine.Storage.PlayerPrefs.SetInt(KeyIntroDone, value ? 1 : 0);
    }

    /// <summary>The page at anchored x 0, or -1 while the pages slide.</summary>
    public int CurrentPage => _slidesRunning > 0 ? -1 : _lstStep.FindIndex(p => p.IsAlive() && MathF.Abs(p.anchoredPosition.X) < 0.5f);

    protected override void Start()
    {
        FxOfStep2();
        for (int i = 0; i < _lstBtnStepContinue.Count; i++)
        {
            int index = i;
            _lstBtnStepContinue[i].GetComponent<Button>()?.onClick.AddListener(() => ProcessingClickBtn(index));
        }
        _btnContinue?.onClick.AddListener(() => LeavePage(0));
        // The skip leads on like the continue button: the preference buttons only ever appear through
        // FxStep4, and without them the player would stand on an empty page with no way on.
        _btnLetGo?.onClick.AddListener(() => LeavePage(0));
        _btnPreferBorn?.onClick.AddListener(() => LeavePage(2));
        foreach (var born in _lstBtnBorn) born.onClick.AddListener(() => LeavePage(2));
        _btnPreferDescirp?.onClick.AddListener(PickPreference);
        foreach (var prefer in _lstbtnPreferDescirp) prefer.onClick.AddListener(PickPreference);
    }

    /// <summary>Slides from page <paramref name="indexCurrent"/> to the next one, then runs <paramref name="Func"/>; nothing at all from the last page.</summary>
    public void ChangeStep(int indexCurrent, Action? Func)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(indexCurrent);
        if (indexCurrent >= _lstStep.Count - 1) return;
        var leaving = _lstStep[indexCurrent];
        var coming = _lstStep[indexCurrent + 1];
        Slide(leaving, -PageWidth, null);
        Slide(coming, 0f, Func);
    }

    /// <summary>After a short real-time delay: the two tap hints pop in one after the other, then the topics and the continue button come in while the hints move up.</summary>
    public void FxOfStep2()
    {
        this.ActionWaitRealTime(HintDelaySeconds, () => ShowHint(_tapOnce, () => ShowHint(_tapTwo, () =>
        {
            _areaBtn?.Show();
            TransitionOf(_btnContinue)?.Show();
            MoveHint(_tapOnce, TapOnceRest);
            MoveHint(_tapTwo, TapTwoRest);
        })));
    }

    /// <summary>The preference buttons fly in, all together.</summary>
    public void FxStep4()
    {
        foreach (var button in _lstbtnPreferDescirp)
        {
            button.gameObject.SetActive(true);
            TransitionOf(button)?.Show();
        }
        if (_btnPreferDescirp.IsAlive())
        {
            _btnPreferDescirp!.gameObject.SetActive(true);
            TransitionOf(_btnPreferDescirp)?.Show();
        }
    }

    /// <summary>The preference buttons fly out; <paramref name="func"/> runs once the last of them is gone.</summary>
    public void FxStepChanglePanleDemo(Action? func)
    {
        foreach (var button in _lstbtnPreferDescirp) TransitionOf(button)?.Hide();
        var last = TransitionOf(_btnPreferDescirp);
        if (last is null) func?.Invoke();
        else Play(last, show: false, func);
    }

    /// <summary>A tap on topic <paramref name="index"/>: the continue button becomes available and the topic's mark rises.</summary>
    public void ProcessingClickBtn(int index)
    {
        SoundManager.Instance.PlaySFXButtonUI();
        if (_btnContinue.IsAlive())
        {
            _btnContinue!.interactable = true;
            if (_spriteOpen is not null && _btnContinue.GetComponent<Image>() is { } image) image.sprite = _spriteOpen;
        }
        if ((uint)index < (uint)_lstBtnStepContinue.Count) _lstBtnStepContinue[index].ClickButton();
    }

    /// <summary>
    /// Escape steps back one page on a later page, as a desktop player expects; on the first page, while the
    /// pages slide and once the demo is on its way, it is only swallowed: there is no way back out of the intro.
    /// </summary>
    public override bool OnBack()
    {
        int page = CurrentPage;
        if (page > 0 && !_isOpeningDemo)
        {
            Slide(_lstStep[page], PageWidth, null);
            Slide(_lstStep[page - 1], 0f, null);
        }
        return true;
    }

    private void LeavePage(int page)
    {
        SoundManager.Instance.PlaySFXButtonUI();
        if (_slidesRunning > 0 || _isOpeningDemo) return; // a second tap while the pages move
        ChangeStep(page, FxStep4);
    }

    private void PickPreference()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        if (_isOpeningDemo) return; // the buttons are already on their way out
        _isOpeningDemo = true;
        FxStepChanglePanleDemo(OpenDemo);
    }

    private void OpenDemo()
    {
        GetPanel<PanelDemoManage>()?.Show();
        Hide(false);
    }

    private void Slide(RectTransform page, float x, Action? onComplete)
    {
        _slidesRunning++;
        page.TweenAnchorPos(new Vector2(x, page.anchoredPosition.Y), SlideSeconds)
            .SetEase(Ease.Linear)
            .OnKill(() => _slidesRunning--)
            .OnComplete(() => onComplete?.Invoke());
    }

    private static void ShowHint(HieuUngChuyenMan? hint, Action next)
    {
        if (!hint.IsAlive())
        {
            next();
            return;
        }
        hint!.gameObject.SetActive(true);
        Play(hint, show: true, () =>
        {
            var t = hint.transform;
            Tween.Sequence().SetTarget(t)
                 .Append(t.TweenScale(HintPulseScale, HintPulseSeconds).SetEase(Ease.Linear))
                 .Append(t.TweenScale(1f, HintPulseSeconds).SetEase(Ease.Linear))
                 .OnComplete(next);
        });
    }

    private static void MoveHint(HieuUngChuyenMan? hint, Vector2 rest)
    {
        if (hint.IsAlive() && hint!.transform is RectTransform rect) rect.TweenAnchorPos(rest, HintMoveSeconds);
    }

    private static HieuUngChuyenMan? TransitionOf(Button? button) => button.IsAlive() ? button!.GetComponent<HieuUngChuyenMan>() : null;

    /// <summary>
    /// Plays a piece's entrance or exit and runs <paramref name="then"/> once, when the last of its effects
    /// has ended. The transition completes once per effect that plays (twice with both move and scale on,
    /// never with neither), and what follows must run once, with the piece where it is going; with no effect
    /// on it runs at once.
    /// </summary>
    internal static void Play(HieuUngChuyenMan piece, bool show, Action? then)
    {
        int pending = (piece.isMoving ? 1 : 0) + (piece.isScale ? 1 : 0);
        if (pending == 0)
        {
            then?.Invoke();
            return;
        }
        Action ended = () =>
        {
            if (--pending == 0) then?.Invoke();
        };
        if (show) piece.Show(ended);
        else piece.Hide(ended);
    }
}
