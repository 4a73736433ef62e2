using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Recording;

/// <summary>The list of saved beats; opening it leaves any stage, and its back button returns home.</summary>
public sealed class PanelListMyBeat : TorviPanel
{
    public const string PlacementBackMyBeat = "Back_MyBeat";

    public Button? _btnBack;

    protected override void Start() => _btnBack?.onClick.AddListener(Back);

    public override void Show()
    {
        base.Show();
        SoundManager.Instance.PlayMusic();
        GameManager.Instance.ClearTheme();
        // Hiding a game screen that is already hidden would flash it over this list for a tenth of a second.
        if (GetPanel<GamePanel>() is { IsOpen: true } game) game.Hide(false);
    }

    /// <summary>Escape does what the back button does.</summary>
    public override bool OnBack()
    {
        Back();
        return true;
    }

    private void Back()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        AdsManager.Ensure().ShowAdUnit(() =>
        {
            GetPanel<HomePanel>()?.Show();
            Hide(false);
        }, PlacementBackMyBeat, null, false);
    }
}
