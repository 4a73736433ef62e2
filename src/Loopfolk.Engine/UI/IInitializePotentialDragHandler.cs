namespace Loopfolk.Engine.UI;

/// <summary>Receives a call when a press finds the object as its drag target, before any movement (a handler may turn the threshold off).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
