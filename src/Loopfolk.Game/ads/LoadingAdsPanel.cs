using Torvi.Runtime;

namespace Loopfolk.Game.Ads;

/// <summary>A "loading an ad" notice; it only shows and hides. Nothing opens it yet.</summary>
public sealed class LoadingAdsPanel : TorviPanel
{
    public override void Show() => base.Show();

    public override void Hide(bool isDestroy) => base.Hide(isDestroy);
}
