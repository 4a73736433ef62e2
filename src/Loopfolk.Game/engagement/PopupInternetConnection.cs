using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Services.Network;

namespace Loopfolk.Game.Engagement;

/// <summary>The no-internet notice as a plain content object switched on and off, with one button that opens the Wi-Fi settings.</summary>
public sealed class PopupInternetConnection : Behaviour
{
    public Button? btnOk;

    /// <summary>The notice's content, shown while there is no network.</summary>
    public GameObject? contentGO;

    /// <summary>The notice is up.</summary>
    public bool isShow;

    protected override void Awake() => btnOk?.onClick.AddListener(OnBtnOkClicked);

    protected override void Update()
    {
        var reachability = Reachability.Current;
        if (isShow && reachability != NetworkReachability.NotReachable)
        {
            Log.Info(PanelNoInternet.Area, "Network back: the no-internet pop-up is down");
            OnHide();
        }
        if (reachability == NetworkReachability.NotReachable && !isShow)
        {
            Log.Info(PanelNoInternet.Area, "No network: the no-internet pop-up is up");
            OnShow();
        }
    }

    public void OnShow()
    {
        isShow = true;
        if (contentGO.IsAlive()) contentGO!.SetActive(true);
    }

    public void OnHide()
    {
        isShow = false;
        if (contentGO.IsAlive()) contentGO!.SetActive(false);
    }

    public void OnBtnOkClicked() => NoInternetNotice.OpenWifiSettings();
}
