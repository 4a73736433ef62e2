using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Torvi.Runtime;

namespace Loopfolk.Game.Ads;

/// <summary>
/// The overlay with a progress bar that covers the game when the player comes back to it, while the app-open
/// ad is prepared and shown: 1 s when an ad is loaded, 6 s when there is none (an ad that loads meanwhile
/// shows at the end). It takes the collapsible medium rectangle away while it is up and asks for it again
/// afterwards; a return within 5 s of it closing shows nothing.
/// </summary>
[Resource(TemplatePath)]
public sealed class Loading_AOA : Singleton<Loading_AOA>
{
    public const string TemplatePath = "Loading_AOA";

    /// <summary>Real seconds after the overlay closes during which a return to the foreground shows nothing.</summary>
    public const float GuardSeconds = 5f;

    public const float BarEnd = 0.9f;
    public const float ReadySeconds = 1f;
    public const float WaitSeconds = 6f;

    public Slider? _slider;
    public GameObject? _objLoading;
    public bool IsShowing;
    public bool isShowingMrec;

    private Tween? _bar;
    private int _show;

    protected override void Awake()
    {
        if (_objLoading.IsAlive() && !IsShowing) _objLoading!.SetActive(false);
    }

    public void Show()
    {
        if (IsShowing) return;
        int show = ++_show;
        SetBar(0f);
        AppOpenAdManager.ResumeFromAds = true;
        var ads = AdsManager.Ensure();
        isShowingMrec = ads.IsShowingMrec;
        ads.HideMrecCollap(true, false);
        if (_objLoading.IsAlive()) _objLoading!.SetActive(true);
        IsShowing = true;
        var appOpen = AppOpenAdManager.instance;
        bool ready = appOpen.IsAlive() && appOpen!.CanShowAds();
        _bar?.Kill();
        // Real time: the overlay keeps its pace whatever the game's time scale is.
        _bar = Tween.To(() => _slider?.value ?? 0f, SetBar, BarEnd, ready ? ReadySeconds : WaitSeconds).SetUnscaled().OnComplete(() =>
        {
            if (show != _show || !this.IsAlive()) return;
            if (ready && AppOpenAdManager.instance is { } manager && manager.IsAlive()) manager.ShowAdIfAvailable(() => ShowAoa(show));
            else ShowAoa(show);
        });
    }

    private void ShowAoa(int show)
    {
        if (show != _show || !this.IsAlive()) return;
        if (AppOpenAdManager.instance is { } manager && manager.IsAlive()) manager.ShowAdIfAvailable(() => Close(show));
        else Close(show);
    }

    private void Close(int show)
    {
        if (show != _show || !this.IsAlive()) return;
        IsShowing = false;
        if (_objLoading.IsAlive()) _objLoading!.SetActive(false);
        if (isShowingMrec) AdsManager.Ensure().ShowMrecCollap(false);
        this.ActionWaitRealTime(GuardSeconds, () =>
        {
            if (show == _show && !IsShowing) AppOpenAdManager.ResumeFromAds = false;
        });
    }

    private void SetBar(float value)
    {
        if (_slider.IsAlive()) _slider!.value = value;
    }
}
