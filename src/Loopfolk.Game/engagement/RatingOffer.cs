using Loopfolk.Engine.Core;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Loopfolk.Game.Screens;
using Torvi.Runtime;

namespace Loopfolk.Game.Engagement;

/// <summary>
/// Offers the rating prompt once it may open (the third saved beat sets that, through
/// <see cref="PanelRatings.SetCanOpenPanelRating"/>): on the home screen, once it is fully shown, with no
/// other panel open or fading and no ad on screen, and only after that has held for a moment. Showing the
/// prompt clears the flag, so it is offered once.
/// </summary>
public sealed class RatingOffer : Behaviour
{
    public const string Area = "Rating";

    /// <summary>Real seconds the home screen must stand alone before the prompt comes up.</summary>
    public float settleSeconds = 0.4f;

    private float _settled;

    protected override void Update()
    {
        // The flag is read first: on every frame but the few that follow a third save, that is all this does.
        if (!UserData.CanOpenPanelRating || !HomeStandsAlone())
        {
            _settled = 0f;
            return;
        }
        _settled += Time.unscaledDeltaTime;
        if (_settled < settleSeconds) return;
        _settled = 0f;
        var panel = TorviPanel.GetPanel<PanelRatings>();
        if (panel is null) return;
        Log.Info(Area, "Offering the rating prompt");
        panel.Show(null);
    }

    /// <summary>True when an ad covers the screen: a full-screen or rewarded ad of the ads manager, or an app-open ad.</summary>
    public static bool AdOnScreen()
        => AdsManager.instance is { } ads && ads.IsAlive() && ads.isAdsShowing
           || AppOpenAdManager.instance is { } open && open.IsAlive() && open.isShowingAd;

    private static bool HomeStandsAlone()
    {
        if (AdOnScreen()) return false;
        bool home = false;
        foreach (var panel in EngineObject.FindObjectsOfType<TorviPanel>())
        {
            if (panel is HomePanel)
            {
                home |= panel.IsOpen && panel.IsShowing;
                continue;
            }
            if (panel.IsOpen || panel.canvasGroup is { alpha: > 0f }) return false; // a dialog, or one still fading out
        }
        return home;
    }
}
