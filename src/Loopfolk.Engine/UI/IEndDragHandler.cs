namespace Loopfolk.Engine.UI;

/// <summary>Receives a call when the pointer is released at the end of a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
