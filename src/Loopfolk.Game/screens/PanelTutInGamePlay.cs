using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>The "How to play" picture opened from the game screen; its close button and Escape hide it.</summary>
public sealed class PanelTutInGamePlay : TorviPanel
{
    public Button? _btnClose;

    protected override void Start() => _btnClose?.onClick.AddListener(Close);

    public override bool OnBack()
    {
        Close();
        return true;
    }

    private void Close()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        Hide(false);
    }
}
