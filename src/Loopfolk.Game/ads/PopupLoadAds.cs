using Loopfolk.Engine.Core;

namespace Loopfolk.Game.Ads;

/// <summary>Marks the pop-up that holds an ad-loading notice; it has no behaviour of its own.</summary>
public sealed class PopupLoadAds : Behaviour;
