namespace Loopfolk.Engine.UI;

/// <summary>Receives a call when the pointer is released after a press on the object (wherever it is released).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
