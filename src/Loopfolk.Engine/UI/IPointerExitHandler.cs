namespace Loopfolk.Engine.UI;

/// <summary>Receives a call when the pointer leaves the object and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
