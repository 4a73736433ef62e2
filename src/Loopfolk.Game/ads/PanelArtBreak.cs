using Torvi.Runtime;

namespace Loopfolk.Game.Ads;

/// <summary>The ad-break notice; the interstitial behind it comes with the ad network.</summary>
public sealed class PanelArtBreak : TorviPanel
{
    public bool Checking;

    public override void Show()
    {
        Checking = true;
        this.ActionWaitRealTime(2f, () => AdsManager.Ensure().ShowAdUnit(() => Hide(false), "Ads Break"));
        base.Show();
    }

    public override void Hide(bool isDestroy)
    {
        base.Hide(isDestroy);
        Checking = false;
    }
}
