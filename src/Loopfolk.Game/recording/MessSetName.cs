using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Recording;

/// <summary>
/// The naming dialog: the player names the held recording and saves it as a beat. Saving takes the next
/// beat id, finishes the recording into that id's WAV file, adds the beat to the library and opens the
/// list. An empty name keeps the dialog open with a hint under the field; a beat that cannot be written
/// uses up no id, adds no record, and the player is told.
/// </summary>
public sealed class MessSetName : Behaviour
{
    public const string PlacementSave = "Save_sound";

    /// <summary>The most characters (what a reader counts as characters) a name may have.</summary>
    public const int MaxNameLength = 40;

    public InputField? _txtNameSet;
    public Button? _btnSave;
    public Button? _btnExit;

    /// <summary>The hint under the field, shown when save is pressed with no name.</summary>
    public GameObject? _objEmptyHint;

    private bool _focusPending;

    protected override void Start()
    {
        _btnSave?.onClick.AddListener(OnClickSave);
        _btnExit?.onClick.AddListener(OnClickExit);
        _txtNameSet?.onSubmit.AddListener(_ => OnClickSave()); // Enter in the field saves, as on a desktop
    }

    protected override void OnEnable()
    {
        if (_txtNameSet is { } field)
        {
            field.onValueChanged.RemoveAllListeners();
            field.characterLimit = MaxNameLength;
            field.text = "";
            field.onValueChanged.AddListener(_ => _objEmptyHint?.SetActive(false));
            _focusPending = true; // at the next update, once the field itself is enabled
        }
        _objEmptyHint?.SetActive(false);
        RecordingDialogs.OnShown();
    }

    protected override void OnDisable() => RecordingDialogs.OnHidden();

    protected override void Update()
    {
        if (!_focusPending) return;
        _focusPending = false;
        _txtNameSet?.ActivateInputField(); // the player can type at once
    }

    /// <summary>What the close button and Escape do: the held recording is discarded, at once.</summary>
    public void Close()
    {
        MixSoundManager.Instance.AptectRecord1 = true;
        PlayerPrefs.SetInt(SoundSlotTheme.KeyIsRecording, 0);
        InGameAudioRecorder.Instance.StopRecording(true, false);
        gameObject.SetActive(false);
    }

    private void OnClickSave()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        AdsManager.Ensure().ShowAdUnit(Save, PlacementSave, null, false);
    }

    private void OnClickExit()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        Close();
    }

    private void Save()
    {
        if (!gameObject.activeSelf) return; // closed while an ad was up
        string name = _txtNameSet?.text ?? "";
        if (name.Length == 0)
        {
            _objEmptyHint?.SetActive(true);
            _txtNameSet?.ActivateInputField();
            return;
        }
        Log.Info(MixSoundManager.Area, "Do Dai Text: " + name.Length);
        var control = MixSoundManager.Instance;
        control.AptectRecord1 = true;
        PlayerPrefs.SetInt(SoundSlotTheme.KeyIsRecording, 0);

        bool hadId = PlayerPrefs.HasKey(InGameAudioRecorder.KeyIdOfNameSong);
        int stored = PlayerPrefs.GetInt(InGameAudioRecorder.KeyIdOfNameSong, -1);
        // The preferences reach the disk a moment after the library does: a game killed in between starts
        // again with an id the library has already given out. The next id is past both, so no beat's file
        // is written over another's.
        int previous = Math.Max(stored, new DataJson().HighestId());
        PlayerPrefs.SetInt(InGameAudioRecorder.KeyIdOfNameSong, previous + 1);
        var recorder = InGameAudioRecorder.Instance;
        bool written = recorder.StopRecording(false, false); // the WAV file takes the id just set
        int id = PlayerPrefs.GetInt(InGameAudioRecorder.KeyIdOfNameSong, 0);
        int theme = PlayerPrefs.GetInt(GameManager.KeyIdThemeCurent, 0);
        string wav = recorder.WavPathOf(id);
        string? problem = written ? null : recorder.LastError ?? "the recording could not be written";
        if (written)
        {
            BeatWaveform.Save(wav);
            if (!new DataJson().AddPlayer(id, name, theme, recorder.TimeSecondRecordOfSound()))
            {
                // No record points at the file, so the file goes too: a beat is in the library whole or not at all.
                problem = "the list of beats could not be written";
                TryDelete(wav);
                BeatWaveform.Delete(wav);
            }
        }
        if (problem is not null)
        {
            // The id was not used up: the next beat takes it.
            if (hadId) PlayerPrefs.SetInt(InGameAudioRecorder.KeyIdOfNameSong, stored);
            else PlayerPrefs.DeleteKey(InGameAudioRecorder.KeyIdOfNameSong);
            control.TurnOnOffDisplayTime(false);
            gameObject.SetActive(false);
            control._messageNotice?.Show("Not saved", $"Your beat could not be saved: {problem}.");
            return;
        }
        PlayerPrefs.Save(); // the id taken, at once rather than at the next idle save
        Loopfolk.Game.Engagement.PanelRatings.SetCanOpenPanelRating(); // counts the saved beat towards the rating prompt
        TorviPanel.GetPanel<PanelListMyBeat>()?.Show();
        gameObject.SetActive(false);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(InGameAudioRecorder.Area, "Could not delete " + path + ": " + e.Message);
        }
    }
}
