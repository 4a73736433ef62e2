using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Torvi.Runtime;

namespace Loopfolk.Game.Recording;

/// <summary>Asks before a saved beat is deleted: its record leaves the library and its files leave the disk.</summary>
public sealed class PanelMessAttentionDeleteSound : TorviPanel
{
    public const string PlacementDelete = "Delete_sound";

    public Button? _btnDelete;
    public Button? _btnExit;

    /// <summary>Names the beat in the question.</summary>
    public Text? _txtMessage;

    public int idOfSoundWantDelete = -1;

    protected override void Start()
    {
        _btnDelete?.onClick.AddListener(OnClickDelete);
        _btnExit?.onClick.AddListener(OnClickExit);
    }

    public void UpdateIdOfSoundWantDelete(int id) => idOfSoundWantDelete = id;

    /// <summary>Sets the beat to delete and the name the question shows.</summary>
    public void UpdateIdOfSoundWantDelete(int id, string name)
    {
        idOfSoundWantDelete = id;
        if (_txtMessage is not null) _txtMessage.text = $"\u201C{name}\u201D will be gone for good.";
    }

    public override void Show()
    {
        base.Show();
        RecordingDialogs.OnShown();
    }

    public override void Hide(bool isDestroy)
    {
        base.Hide(isDestroy);
        RecordingDialogs.OnHidden();
    }

    /// <summary>Escape keeps the beat, as the close button does.</summary>
    public override bool OnBack()
    {
        OnClickExit();
        return true;
    }

    private void OnClickDelete()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        int id = idOfSoundWantDelete;
        AdsManager.Ensure().ShowAdUnit(() =>
        {
            new DataJson().RemovePlayer(id);
            var recorder = InGameAudioRecorder.Instance;
            recorder.DeleteFile(id);
            BeatWaveform.Delete(recorder.WavPathOf(id));
            var list = GetPanel<PanelListMyBeat>();
            if (list is not null)
            {
                list.Hide(false);
                list.Show(); // built again from the file, without the beat
            }
            Hide(false);
        }, PlacementDelete, null, false);
    }

    private void OnClickExit()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        Hide(false);
    }
}
