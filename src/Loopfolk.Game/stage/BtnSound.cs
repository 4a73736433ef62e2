/*
 * Uses one flag to tell a first press from a further one: the first starts the loop and a task
 * that copies the playback fraction into the fill image each frame, and the delete button stops
 * the sound and clears the flag.
 */
using System.Collections;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;

namespace Loopfolk.Game.Stage;

/// <summary>A button that plays one sound's loop and shows its progress; a further press opens its controls.</summary>
public sealed class BtnSound : Behaviour
{
    public SoundBase? soundBase;
    public Image? _fillTime;
    public Button? _myBtn;
    private bool _isPress;
    public GameObject? _areaButtonControl;
    public Button? _btnDelete;
    public Button? _btnMute;
    public Button? _btnJustPlay;

    public bool IsPress => _isPress;

    protected override void Start()
    {
        _myBtn?.onClick.AddListener(OnPress);
        _btnDelete?.onClick.AddListener(OnStop);
    }

    private void OnPress()
    {
        if (_isPress)
        {
            _areaButtonControl?.SetActive(true);
            return;
        }
        _isPress = true;
        _areaButtonControl?.SetActive(false);
        soundBase?.PlaySoundLoop_1();
        StartTask(Progress());
    }

    private IEnumerator Progress()
    {
        while (_isPress)
        {
            if (_fillTime is not null) _fillTime.fillAmount = soundBase?.ReturnPlaybackPerTotalTimeSound() ?? 0f;
            yield return null;
        }
        // Reached on the task's first resume after OnStop clears the flag, so the fill empties
        // here.
        if (_fillTime is not null) _fillTime.fillAmount = 0f;
    }

    private void OnStop()
    {
        _areaButtonControl?.SetActive(false);
        soundBase?.StopSound();
        // Ends Progress and makes the next press start the loop again instead of opening the
        // controls.
        _isPress = false;
    }
}
