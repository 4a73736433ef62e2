namespace Loopfolk.Engine.UI;

/// <summary>Receives a call when the pointer is pressed and released on the object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
