using Loopfolk.Engine.UI;
using Torvi.Runtime;

namespace Loopfolk.Game.Recording;

/// <summary>The record button of the game screen; the recording flow behind it is still to come.</summary>
public sealed class MixSoundManager : Singleton<MixSoundManager>
{
    public Button? _btnRecord;

    /// <summary>Enables or disables the record button.</summary>
    public void AptectRecord(bool value)
    {
        if (_btnRecord is not null) _btnRecord.interactable = value;
    }

    /// <summary>Discards a recording in progress when the player leaves the stage; nothing records yet.</summary>
    public void DeleteRecordWhenOut() { }
}
