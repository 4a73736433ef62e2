namespace Loopfolk.Engine.UI;

/// <summary>Receives a call when a press on the object has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
