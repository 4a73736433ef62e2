using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>The overlay in front of a running stage: settings, replay, home and tutorial buttons and the loop bar.</summary>
public sealed class GamePanel : TorviPanel
{
    public const string PlacementReplay = "replay";
    public const string PlacementBack = "back";

    /// <summary>Real seconds a tapped button stays disabled, so it cannot fire twice in a row.</summary>
    public const float RearmSeconds = 0.5f;

    public Image? _imgBg;
    public Button? _btnSettings;
    public Button? _btnReplay;
    public Button? _btnBackHome;
    public Button? _btnTutorial;
    public Image? _imgFillLoop;

    /// <summary>The small card that lists the stage's keys (F1); hidden at first.</summary>
    public GameObject? _objKeyHelp;

    protected override void Start()
    {
        _btnSettings?.onClick.AddListener(OnClickSettings);
        _btnReplay?.onClick.AddListener(OnClickReplay);
        _btnBackHome?.onClick.AddListener(OnClickBackHome);
        _btnTutorial?.onClick.AddListener(OnClickTutorial);
    }

    public override void Show()
    {
        base.Show();
        MixSoundManager.Instance.AptectRecord(false);
        SoundManager.Instance.StopMusic();
    }

    public override void Hide(bool isDestroy)
    {
        base.Hide(isDestroy);
        _objKeyHelp?.SetActive(false);
    }

    /// <summary>True while the key help card shows.</summary>
    public bool IsKeyHelpShown => _objKeyHelp is not null && _objKeyHelp.activeSelf;

    /// <summary>Shows the key help card, or hides it when it shows.</summary>
    public void ToggleKeyHelp() => _objKeyHelp?.SetActive(!_objKeyHelp.activeSelf);

    public void SetFillLoop(float fill)
    {
        if (_imgFillLoop is not null) _imgFillLoop.fillAmount = fill;
    }

    /// <summary>
    /// Escape closes the key help card or an open recording dialog as its close button does; otherwise it leaves
    /// the stage as the home button does, and is swallowed while that button is re-arming.
    /// </summary>
    public override bool OnBack()
    {
        if (IsKeyHelpShown)
        {
            _objKeyHelp!.SetActive(false); // the help card is the step to take back first
            return true;
        }
        if (MixSoundManager.IsAvailable && MixSoundManager.Instance.CloseOpenDialog()) return true;
        if (_btnBackHome is null || _btnBackHome.interactable) OnClickBackHome();
        return true;
    }

    private void OnClickSettings()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        Disarm(_btnSettings);
        var settings = GetPanel<SettingPanel>();
        if (settings is null) return;
        settings.SettingsOrPause(true);
        settings.Show();
    }

    private void OnClickReplay()
    {
        Disarm(_btnReplay);
        var recording = MixSoundManager.Instance;
        recording.DeleteRecordWhenOut(); // the new stage starts with nothing recorded
        recording.AptectRecord(false); // and, like any stage, records once a sound is placed on it
        AdsManager.Ensure().ShowAdUnit(() => GameManager.Instance.ReplayTheme(), PlacementReplay, null, false);
    }

    private void OnClickBackHome()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        if (_btnBackHome is { } back) back.interactable = false;
        MixSoundManager.Instance.DeleteRecordWhenOut(); // the recording is gone before any ad can show
        Rearm(_btnBackHome);
        AdsManager.Ensure().ShowAdUnit(() =>
        {
            GameManager.Instance.ClearTheme();
            Hide(false);
            GetPanel<HomePanel>()?.Show();
        }, PlacementBack, null, true);
    }

    private void OnClickTutorial()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        Disarm(_btnTutorial);
        GetPanel<PanelTutInGamePlay>()?.Show();
    }

    private void Disarm(Button? button)
    {
        if (button is null) return;
        button.interactable = false;
        Rearm(button);
    }

    private void Rearm(Button? button)
    {
        if (button is not null) this.ActionWaitRealTime(RearmSeconds, () => button.interactable = true);
    }
}
