using System.Collections;
using System.Globalization;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.Tasks;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Player;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Recording;

/// <summary>
/// The record button of the game screen and what a recording looks like: the pulse behind the button,
/// the elapsed-time display, the 24-second minimum and the 120-second limit, and the dialog a second
/// press opens. It drives the recorder; the dialogs call back into it.
/// </summary>
public sealed class MixSoundManager : Singleton<MixSoundManager>
{
    public const string Area = "Recording";

    /// <summary>Shortest recording that can be saved, in seconds of the display's count.</summary>
    public const float MinimumSeconds = 24f;

    /// <summary>The count beyond which a recording stops by itself.</summary>
    public const float LimitSeconds = 120f;

    /// <summary>Real seconds from the starting press (or a resume) to the recorder's start.</summary>
    public const float StartDelaySeconds = 0.4f;

    /// <summary>Real seconds the record button stays disabled after a press.</summary>
    public const float PressLockoutSeconds = 1f;

    private const float PulseFrom = 0.8f, PulseTo = 1.15f, PulseSeconds = 0.5f;

    public Button? _btnRecord;
    public GameObject? _areaDisplayTime;
    public Text? _txtTime;
    public GameObject? MessageToShot;
    public GameObject? MessageRecord;
    public Transform? _fxButtonRecord;

    /// <summary>The message the player gets when a recording cannot start or a beat cannot be saved.</summary>
    public MessageNotice? _messageNotice;

    public float _totalTime = LimitSeconds;
    public float _elapsedTime;

    private bool _aptectRecord = true;
    private bool _aptectCountingDown;
    private bool _isPauseCoutingTime;
    private Tween? a;
    private FrameTask? _timer;

    // Each way out of a recording moves this on, so that a start or a resume still waiting on its 0.4 s
    // delay does nothing once the player has left the stage or given the recording up.
    private int _generation;

    /// <summary>Set: the next press starts a recording; clear: a recording is in progress and the next press acts on it.</summary>
    public bool AptectRecord1
    {
        get => _aptectRecord;
        set => _aptectRecord = value;
    }

    public bool IsCountingDown => _aptectCountingDown;

    public bool IsPauseCountingTime => _isPauseCoutingTime;

    private static InGameAudioRecorder Recorder => InGameAudioRecorder.Instance;

    protected override void Start()
    {
        _btnRecord?.onClick.AddListener(OnClickRecord);
        _areaDisplayTime?.SetActive(false);
    }

    /// <summary>Enables or disables the record button.</summary>
    public void AptectRecord(bool value)
    {
        if (_btnRecord is not null) _btnRecord.interactable = value;
    }

    private void OnClickRecord()
    {
        var button = _btnRecord;
        if (button is not null)
        {
            button.interactable = false;
            this.ActionWaitRealTime(PressLockoutSeconds, () =>
            {
                if (button.IsAlive()) button.interactable = true;
            });
        }
        AnalyticsManager.Ensure().LogClickBtnRecord();
        if (IsAwaitingSave)
        {
            // The capture is held for its dialog: a new recording could not start, so the press waits with it.
            return;
        }
        if (_aptectRecord)
        {
            SoundManager.Instance.PlaySFXButtonUI();
            PlayerPrefs.SetInt(SoundSlotTheme.KeyIsRecording, 1);
            int generation = _generation;
            this.ActionWaitRealTime(StartDelaySeconds, () =>
            {
                if (generation == _generation) StartStep();
            });
            return;
        }
        if (_elapsedTime < MinimumSeconds)
        {
            AnalyticsManager.Ensure().LogClickBtnRecordLeff24s();
            RunOfPauseFxBtnRecord(false);
            MessageToShot?.SetActive(true);
            StopUpdateTimeCouting();
        }
        else
        {
            AnalyticsManager.Ensure().LogClickBtnRecordEnough24s();
            RunOfPauseFxBtnRecord(false);
            _aptectCountingDown = false;
            _areaDisplayTime?.SetActive(false);
            Recorder.StopRecording(false, true);
            MessageRecord?.SetActive(true);
        }
        SoundManager.Instance.PlaySFXButtonUI();
    }

    /// <summary>True while a stopped recording waits for the save dialog's or the naming dialog's outcome.</summary>
    private bool IsAwaitingSave
        => !_aptectRecord && !_aptectCountingDown || MessageRecord is { activeSelf: true } || Recorder.IsHeld;

    private void StartStep()
    {
        _elapsedTime = 0f;
        _aptectCountingDown = true;
        _areaDisplayTime?.SetActive(true);
        _isPauseCoutingTime = false;
        ShowTime();
        StopTask(_timer);
        _timer = StartTask(UpdateTimeCouting());
        _aptectRecord = false;
        var recorder = Recorder;
        recorder.StartRecording();
        if (!recorder.IsRecording)
        {
            // The raw file could not be made (a read-only or full data folder): say so and stay ready.
            _aptectCountingDown = false;
            _aptectRecord = true;
            _areaDisplayTime?.SetActive(false);
            PlayerPrefs.SetInt(SoundSlotTheme.KeyIsRecording, 0);
            _messageNotice?.Show("Can't record", "The recording could not start: " + recorder.LastError);
            return;
        }
        RunOfPauseFxBtnRecord(true);
    }

    private IEnumerator UpdateTimeCouting()
    {
        while (_aptectCountingDown)
        {
            if (_isPauseCoutingTime)
            {
                yield return null;
                continue;
            }
            _elapsedTime += Time.deltaTime;
            if (_elapsedTime > LimitSeconds)
            {
                AnalyticsManager.Ensure().LogClickBtnRecordFull2Minutes();
                RunOfPauseFxBtnRecord(false);
                // The capture is held for the save dialog as after a press; the next press must not start a
                // recording the recorder would refuse while it holds this one.
                PlayerPrefs.SetInt(SoundSlotTheme.KeyIsRecording, 0);
                _aptectCountingDown = false;
                _areaDisplayTime?.SetActive(false);
                Recorder.StopRecording(false, true);
                MessageRecord?.SetActive(true);
                break;
            }
            ShowTime();
            yield return null;
        }
        if (_elapsedTime >= _totalTime && _txtTime is not null) _txtTime.text = FormatTime(_totalTime) + "/" + FormatTime(_totalTime);
    }

    private void ShowTime()
    {
        if (_txtTime is not null) _txtTime.text = FormatTime(_elapsedTime) + "/" + FormatTime(_totalTime);
    }

    /// <summary>The too-short dialog's resume: the pulse at once, the count and the recorder 0.4 s later.</summary>
    public void ResumeUpdateTimeCouting()
    {
        RunOfPauseFxBtnRecord(true);
        int generation = _generation;
        this.ActionWaitRealTime(StartDelaySeconds, () =>
        {
            if (generation != _generation || !_isPauseCoutingTime) return;
            _isPauseCoutingTime = false;
            Recorder.ResumeRecording();
        });
    }

    /// <summary>Holds the count and pauses the recorder.</summary>
    public void StopUpdateTimeCouting()
    {
        _isPauseCoutingTime = true;
        Recorder.PauseRecording();
    }

    /// <summary>Shows or hides the elapsed-time display; hiding also ends the count.</summary>
    public void TurnOnOffDisplayTime(bool value)
    {
        _areaDisplayTime?.SetActive(value);
        if (!value)
        {
            _aptectCountingDown = false;
            _generation++;
        }
    }

    /// <summary>The player leaves the stage: whatever was being recorded is discarded and every dialog closes.</summary>
    public void DeleteRecordWhenOut()
    {
        RunOfPauseFxBtnRecord(false);
        _aptectCountingDown = false;
        _aptectRecord = true;
        _generation++;
        PlayerPrefs.SetInt(SoundSlotTheme.KeyIsRecording, 0);
        _areaDisplayTime?.SetActive(false);
        MessageToShot?.SetActive(false);
        MessageRecord?.SetActive(false);
        if (MessageRecord?.GetComponent<MessageRecord>()?._gbMessSetName is { } naming) naming.SetActive(false);
        Recorder.StopRecording(true, false);
    }

    /// <summary>
    /// Escape while a recording dialog is open: the open dialog's close button, topmost first. False when
    /// none is open, so the back request goes on to the game screen.
    /// </summary>
    public bool CloseOpenDialog()
    {
        if (_messageNotice is { } notice && notice.gameObject.activeSelf)
        {
            notice.Close();
            return true;
        }
        var record = MessageRecord?.GetComponent<MessageRecord>();
        if (record?._gbMessSetName is { activeSelf: true } naming && naming.GetComponent<MessSetName>() is { } setName)
        {
            setName.Close();
            return true;
        }
        if (record is not null && record.gameObject.activeSelf)
        {
            record.Close();
            return true;
        }
        if (MessageToShot is { activeSelf: true } tooShort && tooShort.GetComponent<MessageToShot>() is { } shortDialog)
        {
            shortDialog.Close();
            return true;
        }
        return false;
    }

    /// <summary>"{0:D2}:{1:D2}" of whole minutes and whole seconds: 75.9 s gives 01:15.</summary>
    public static string FormatTime(float timeInSeconds)
    {
        int minutes = (int)MathF.Floor(timeInSeconds / 60f);
        int seconds = (int)MathF.Floor(timeInSeconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
    }

    /// <summary>Starts (scale 0.8 to 1.15 over 0.5 s, again and again) or stops the pulse behind the button.</summary>
    public void RunOfPauseFxBtnRecord(bool value)
    {
        var fx = _fxButtonRecord;
        if (value)
        {
            if (fx is null) return;
            a?.Kill();
            fx.localScale = new System.Numerics.Vector3(PulseFrom, PulseFrom, 1f);
            a = fx.TweenScale(PulseTo, PulseSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            fx.gameObject.SetActive(true);
            return;
        }
        a?.Kill();
        a = null;
        if (fx is null) return;
        fx.localScale = System.Numerics.Vector3.One;
        fx.gameObject.SetActive(false);
    }
}
