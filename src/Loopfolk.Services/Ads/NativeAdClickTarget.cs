using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;

namespace Loopfolk.Services.Ads;

/// <summary>Makes a registered view of a native ad clickable.</summary>
internal sealed class NativeAdClickTarget : Behaviour, IPointerClickHandler
{
    public NativeAdLoader? Loader;

    public void OnPointerClick(PointerEventData eventData) => Loader?.Click();
}
