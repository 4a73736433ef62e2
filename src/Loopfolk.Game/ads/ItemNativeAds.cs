using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;

namespace Loopfolk.Game.Ads;

/// <summary>
/// A view that shows one native ad in the game's own layout: icon, ad-choices mark, headline, advertiser and
/// call to action. Its object stays inactive, with the placeholder <see cref="load"/> in its place, until a
/// loader fills it.
/// </summary>
public sealed class ItemNativeAds : Behaviour
{
    public RawImage? bigIcon;
    public RawImage? smallIconChoice;
    public Text? headline;
    public Text? advertiser;
    public Text? cta;

    /// <summary>Shown until the view is filled; a view whose placeholder is inactive is never filled again.</summary>
    public GameObject? load;

    public bool isShowing;
    public bool hasAd;

    public void SetActive(bool isActive)
    {
        gameObject.SetActive(isActive);
        isShowing = isActive;
        if (!isActive) return;
        hasAd = true;
        if (load.IsAlive()) load!.SetActive(false);
    }

    /// <summary>Shows the view again when it holds an ad.</summary>
    public void CheckActive()
    {
        if (!hasAd) return;
        gameObject.SetActive(true);
        if (load.IsAlive()) load!.SetActive(false);
    }
}
