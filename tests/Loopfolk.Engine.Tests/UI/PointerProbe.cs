using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Tests.UI;

/// <summary>Writes the pointer events it receives to a shared journal as "Name.Event".</summary>
internal class PointerProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Journal { get; set; } = [];

    protected void Note(string what) => Journal.Add($"{name}.{what}");

    public void OnPointerEnter(PointerEventData e) => Note("Enter");
    public void OnPointerExit(PointerEventData e) => Note("Exit");
    public void OnPointerDown(PointerEventData e) => Note("Down");
    public void OnPointerUp(PointerEventData e) => Note("Up");
    public void OnPointerClick(PointerEventData e) => Note("Click");
}

/// <summary>A probe that also takes drags, like a list behind its items.</summary>
internal sealed class DragProbe : PointerProbe, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData e) => Note("BeginDrag");
    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) => Note("EndDrag");
}
