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

    public Image? _imgBg;
    public Button? _btnSettings;
    public Button? _btnReplay;
    public Button? _btnBackHome;
    public Button? _btnTutorial;
    public Image? _imgFillLoop;

    protected override void Start()
    {
        Wire(_btnSettings, () =>
        {
            Click();
            var settings = GetPanel<SettingPanel>();
            settings?.SettingsOrPause(true);
            settings?.Show();
        });
        Wire(_btnReplay, () => AdsManager.Ensure().ShowAdUnit(() => GameManager.Instance.ReplayTheme(), PlacementReplay));
        if (_btnBackHome is { } back)
        {
            back.onClick.AddListener(() =>
            {
                Click();
                back.interactable = false;
                MixSoundManager.Instance.DeleteRecordWhenOut();
                this.ActionWaitRealTime(0.5f, () => back.interactable = true);
                AdsManager.Ensure().ShowAdUnit(() =>
                {
                    GameManager.Instance.ClearTheme();
                    Hide(false);
                    GetPanel<HomePanel>()?.Show();
                }, PlacementBack, null, true);
            });
        }
        Wire(_btnTutorial, () =>
        {
            Click();
            GetPanel<PanelTutInGamePlay>()?.Show();
        });
    }

    /// <summary>Every handler disables its button at once and re-enables it after half a second of real time.</summary>
    private void Wire(Button? button, Action then)
    {
        if (button is null) return;
        button.onClick.AddListener(() =>
        {
            button.interactable = false;
            this.ActionWaitRealTime(0.5f, () => button.interactable = true);
            then();
        });
    }

    private static void Click()
    {
        if (SoundManager.IsAvailable) SoundManager.Instance.PlaySFXButtonUI();
    }

    public override void Show()
    {
        base.Show();
        MixSoundManager.Instance.AptectRecord(false);
        if (SoundManager.IsAvailable) SoundManager.Instance.StopMusic();
    }

    public override void Hide(bool isDestroy) => base.Hide(isDestroy);

    public void SetFillLoop(float fill)
    {
        if (_imgFillLoop is not null) _imgFillLoop.fillAmount = fill;
    }
}
