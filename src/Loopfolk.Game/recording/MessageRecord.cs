/*
 * Decides the fate of a capture that is held for saving. Save hands over to the naming dialog,
 * which finishes the capture into a WAV file; abandon and exit discard it. Both discards stop the
 * recorder, set AptectRecord1 to true and put the KeyIsRecording preference to 0, but abandon goes
 * through the ad call first while exit acts at once.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Recording;

/// <summary>The save-recording dialog: a recording of the minimum length or more is held; save it (name it next) or give it up.</summary>
public sealed class MessageRecord : Behaviour
{
    public const string PlacementAbandon = "Abandon_SaveRecord";

    public Button? _btnSave;
    public Button? _btnAbandon;
    public Button? _btnExit;
    public GameObject? _gbMessSetName;

    protected override void Start()
    {
        _btnSave?.onClick.AddListener(OnClickSave);
        _btnAbandon?.onClick.AddListener(OnClickAbandon);
        _btnExit?.onClick.AddListener(OnClickExit);
    }

    protected override void OnEnable() => RecordingDialogs.OnShown();

    protected override void OnDisable() => RecordingDialogs.OnHidden();

    /// <summary>What the close button and Escape do: the held recording is discarded, at once.</summary>
    public void Close()
    {
        gameObject.SetActive(false);
        MixSoundManager.Instance.AptectRecord1 = true;
        PlayerPrefs.SetInt(SoundSlotTheme.KeyIsRecording, 0);
        // Destroy is tested first, so the second argument plays no part; the raw file stays on
        // disk until the next start truncates it.
        InGameAudioRecorder.Instance.StopRecording(true, false);
    }

    private void OnClickSave()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        // The recorder is left alone here: the capture stays held for the naming dialog to finish
        // or discard.
        _gbMessSetName?.SetActive(true);
        gameObject.SetActive(false);
    }

    private void OnClickAbandon()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        // The discard sits in the callback, so the capture stays held until ShowAdUnit runs it.
        AdsManager.Ensure().ShowAdUnit(() =>
        {
            InGameAudioRecorder.Instance.StopRecording(true, false);
            var control = MixSoundManager.Instance;
            control.AptectRecord1 = true;
            PlayerPrefs.SetInt(SoundSlotTheme.KeyIsRecording, 0);
            control.TurnOnOffDisplayTime(false);
            gameObject.SetActive(false);
        }, PlacementAbandon, null, false);
    }

    private void OnClickExit()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        Close();
    }
}
