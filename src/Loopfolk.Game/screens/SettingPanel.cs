using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>The settings panel as far as the stage needs it: over a stage it silences the loops while open.</summary>
public sealed class SettingPanel : TorviPanel
{
    public Button? _btnExit;
    private bool _isSettings;

    protected override void Start() => _btnExit?.onClick.AddListener(() =>
    {
        if (SoundManager.IsAvailable) SoundManager.Instance.PlaySFXButtonUI();
        Hide(false);
    });

    /// <summary>True opens it as settings over a stage, false as a pause screen.</summary>
    public void SettingsOrPause(bool isSettings) => _isSettings = isSettings;

    public bool IsSettingsMode => _isSettings;

    public override void Show()
    {
        base.Show();
        GameManager.CurrentThemes?.SetVolumeSound(0);
    }

    public override void Hide(bool isDestroy)
    {
        base.Hide(isDestroy);
        GameManager.CurrentThemes?.SetVolumeSound(1);
    }
}
