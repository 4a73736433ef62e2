using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Loopfolk.Services;
using Loopfolk.Services.Network;
using Torvi.Runtime;

namespace Loopfolk.Game.Engagement;

/// <summary>
/// The notice that covers the screen while there is no network: it comes up in the first frame that finds
/// none and goes away in the first frame that finds one again. Both its buttons open the Wi-Fi settings;
/// neither closes it.
/// </summary>
public sealed class PanelNoInternet : TorviPanel
{
    public const string Area = "Network";

    public Button? btnOk;
    public Button? btnClose;

    /// <summary>The notice is up.</summary>
    public bool isShow;

    protected override void Start()
    {
        btnOk?.onClick.AddListener(OnBtnOkClicked);
        btnClose?.onClick.AddListener(OnBtnOkClicked);
    }

    protected override void Update()
    {
        var reachability = Reachability.Current;
        if (isShow && reachability != NetworkReachability.NotReachable)
        {
            Log.Info(Area, "Network back: the no-internet notice is down");
            Hide(false);
        }
        if (reachability == NetworkReachability.NotReachable)
        {
            if (!isShow) Log.Info(Area, "No network: the no-internet notice is up");
            Show();
        }
        // A panel made while the notice is up (an ad break over a stage) would otherwise be drawn over it.
        if (isShow && transform.parent is { } parent && transform.GetSiblingIndex() != parent.childCount - 1) transform.SetAsLastSibling();
    }

    public override void Show()
    {
        if (isShow) return;
        isShow = true;
        transform.SetAsLastSibling(); // over every panel of its canvas, those made after it included
        base.Show();
    }

    /// <summary>Takes the notice down without destroying it, whatever is asked.</summary>
    public override void Hide(bool isDestroy)
    {
        if (!isShow) return;
        isShow = false;
        base.Hide(false);
    }

    /// <summary>Escape does what the close button does: it asks for the Wi-Fi settings, and the notice stays.</summary>
    public override bool OnBack()
    {
        OnBtnOkClicked();
        return true;
    }

    /// <summary>Asks for the Wi-Fi settings; a failure is logged and the notice stays up either way.</summary>
    public void OnBtnOkClicked()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        NoInternetNotice.OpenWifiSettings();
    }
}
