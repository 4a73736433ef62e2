namespace Loopfolk.Engine.UI;

/// <summary>Receives a call when the wheel turns over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
