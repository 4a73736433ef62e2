using System.Collections;
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.Tasks;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Torvi.Runtime;

namespace Loopfolk.Game.Engagement;

/// <summary>
/// The rating prompt: five stars, a rate button and a close button. A five-star rating starts the store's
/// review; any rating closes the prompt after a short pause. It also keeps "count_rate", whose third count
/// lets the prompt be offered.
/// </summary>
public sealed class PanelRatings : TorviPanel
{
    public const string KeyCountRate = "count_rate";

    /// <summary>Stars from this position (0-based) up start the review: all five lit.</summary>
    public const int ReviewFromRateCount = 4;

    private const float StarStepSeconds = 0.1f;
    private const float PunchAmount = 0.1f;
    private const float SwingSeconds = 0.36f;
    private const int PunchVibrato = 10;
    private const float HiddenTiltDegrees = 10f;

    /// <summary>The star buttons, left to right.</summary>
    public List<Button> btnArray = [];

    /// <summary>The star images, in the same order.</summary>
    public List<Image> imgArray = [];

    public Sprite? goldStar;
    public Sprite? silverStar;
    public Button? btnRate;
    public Button? btnClose;

    /// <summary>The dialog body the show and hide swings move.</summary>
    public Transform? _panel;

    public ReviewClient? _reviewClient;

    /// <summary>Position (0-based) of the highest lit star; 5 after <see cref="Show(Action?)"/>, which lights them all.</summary>
    public int rateCount = 5;

    /// <summary>Optional caption that tells what the lit stars mean; the entry at a star's position is shown when it is tapped.</summary>
    public Text? caption;
    public List<string> captions = [];
    public string promptCaption = "";

    private Action? _onClose;
    private FrameTask? _starTask;
    private FrameTask? _rateTask;
    private bool _closing;
    private Vector3? _restScale;

    protected override void Start()
    {
        for (int i = 0; i < btnArray.Count; i++)
        {
            int star = i;
            btnArray[i].onClick.AddListener(() => OnStarClicked(star));
        }
        btnRate?.onClick.AddListener(OnRateClicked);
        btnClose?.onClick.AddListener(OnCloseClicked);
        Hide(false); // does nothing unless it is showing
    }

    /// <summary>Opens the prompt with all stars lit; <paramref name="onClose"/> runs when it hides.</summary>
    public void Show(Action? onClose)
    {
        _onClose = onClose;
        UserData.canOpenPanelRating = false;
        _closing = false;
        StopTask(_starTask);
        StopTask(_rateTask);
        base.Show();
        if (_panel.IsAlive())
        {
            var body = _panel!;
            Tween.Kill(body);
            Punch(body);
            body.TweenLocalRotation(0f, SwingSeconds).SetEase(Ease.OutBack).SetUnscaled();
        }
        rateCount = 5;
        foreach (var image in imgArray) image.sprite = goldStar;
        if (caption.IsAlive()) caption!.text = promptCaption;
        if (btnRate.IsAlive()) btnRate!.interactable = true;
    }

    public override void Show() => Show(null);

    /// <summary>Closes with its swing and runs the close action; nothing when the prompt is not showing or already closing.</summary>
    public override void Hide(bool isDestroy)
    {
        // A second hide during the swing out (the close button, then the end of the rate pause) must not run the close action twice.
        if (!IsShowing || _closing) return;
        _closing = true;
        var group = canvasGroup ?? GetComponent<CanvasGroup>();
        if (group is not null) group.interactable = false; // nothing more is pressed while it swings out
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        if (!_panel.IsAlive())
        {
            base.Hide(isDestroy);
            return;
        }
        var body = _panel!;
        Tween.Kill(body);
        Punch(body);
        body.TweenLocalRotation(HiddenTiltDegrees, SwingSeconds).SetEase(Ease.InBack).SetUnscaled()
            .OnComplete(() => base.Hide(isDestroy));
    }

    /// <summary>Rings the body's scale about its resting scale, also when a punch cut short left it elsewhere.</summary>
    private void Punch(Transform body)
    {
        _restScale ??= body.localScale;
        body.localScale = _restScale.Value;
        body.TweenPunchScale(PunchAmount, SwingSeconds, PunchVibrato, 1f).SetUnscaled();
    }

    /// <summary>Escape does what the close button does.</summary>
    public override bool OnBack()
    {
        OnCloseClicked();
        return true;
    }

    /// <summary>
    /// Counts one more occasion to offer the prompt under "count_rate"; the third lets it open (the can-open
    /// flag), and showing the prompt clears that again, so it is offered once.
    /// </summary>
    public static void SetCanOpenPanelRating()
    {
        int count = PlayerPrefs.GetInt(KeyCountRate, 0);
        if (count == 2) UserData.canOpenPanelRating = true;
        PlayerPrefs.SetInt(KeyCountRate, count + 1);
    }

    /// <summary>Sets the rating and sends it as the rate button does: five stars start the review, and the prompt closes after a pause.</summary>
    public void RateForUs(int rateCount)
    {
        this.rateCount = rateCount;
        if (btnRate.IsAlive()) btnRate!.interactable = false; // one rating per showing
        StopTask(_starTask);
        StopTask(_rateTask);
        _rateTask = StartTask(RateSequence());
    }

    private IEnumerator RateSequence()
    {
        if (rateCount >= ReviewFromRateCount && _reviewClient.IsAlive()) _reviewClient!.StartRequestReview();
        yield return new WaitForSeconds(0.5f + 0.1f * rateCount);
        yield return new WaitForSeconds(0.15f);
        Hide(false);
    }

    private void OnStarClicked(int star)
    {
        rateCount = star;
        if (caption.IsAlive() && star >= 0 && star < captions.Count) caption!.text = captions[star];
        StopTask(_starTask); // a second tap starts the lighting over from the first star
        _starTask = StartTask(StarSequence());
    }

    /// <summary>Lights the stars up to the rating one by one, 0.1 s apart; the rate button waits until all are set.</summary>
    private IEnumerator StarSequence()
    {
        if (btnRate.IsAlive()) btnRate!.interactable = false;
        for (int j = 0; j < imgArray.Count; j++)
        {
            if (j > 0) yield return new WaitForSeconds(StarStepSeconds);
            imgArray[j].sprite = j <= rateCount ? goldStar : silverStar;
        }
        if (btnRate.IsAlive()) btnRate!.interactable = true;
    }

    private void OnRateClicked()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        RateForUs(rateCount);
    }

    private void OnCloseClicked()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        Hide(false);
    }
}
