/*
 * Asks whether a paused capture should go on or be dropped. Resume and exit both continue it
 * through MixSoundManager, resume by way of the ad call and exit at once. Abandon, also behind the
 * ad call, discards it in the recorder and puts the KeyIsRecording preference to 0.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Recording;

/// <summary>The too-short dialog: the recording is paused below the minimum length; go on with it or give it up.</summary>
public sealed class MessageToShot : Behaviour
{
    public const string PlacementResume = "Resume_PopupToShort";
    public const string PlacementAbandon = "Abandon_PopupToShort";

    public Button? _btnResume;
    public Button? _btnAbandon;
    public Button? _btnExit;

    protected override void Start()
    {
        _btnResume?.onClick.AddListener(OnClickResume);
        _btnAbandon?.onClick.AddListener(OnClickAbandon);
        _btnExit?.onClick.AddListener(OnClickExit);
    }

    protected override void OnEnable() => RecordingDialogs.OnShown();

    protected override void OnDisable() => RecordingDialogs.OnHidden();

    /// <summary>What the close button and Escape do: the recording goes on.</summary>
    public void Close()
    {
        // Closing keeps the capture here, whereas closing MessageRecord discards it.
        MixSoundManager.Instance.ResumeUpdateTimeCouting();
        gameObject.SetActive(false);
    }

    private void OnClickResume()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        // The resume sits in the callback, so the recording stays paused until ShowAdUnit runs it.
        AdsManager.Ensure().ShowAdUnit(() =>
        {
            MixSoundManager.Instance.ResumeUpdateTimeCouting();
            gameObject.SetActive(false);
        }, PlacementResume, null, false);
    }

    private void OnClickAbandon()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        AdsManager.Ensure().ShowAdUnit(() =>
        {
            gameObject.SetActive(false);
            // No resume is needed first: StopRecording closes the writer and clears the paused
            // flag itself. StartRecording does not clear that flag, so a capture dropped without
            // this would leave the next one paused.
            InGameAudioRecorder.Instance.StopRecording(true, false);
            var control = MixSoundManager.Instance;
            control.AptectRecord1 = true;
            PlayerPrefs.SetInt(SoundSlotTheme.KeyIsRecording, 0);
            control.TurnOnOffDisplayTime(false);
        }, PlacementAbandon, null, false);
    }

    private void OnClickExit()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        Close();
    }
}
