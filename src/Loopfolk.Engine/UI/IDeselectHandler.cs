namespace Loopfolk.Engine.UI;

/// <summary>Receives a call when the object loses the keyboard focus (a press elsewhere, or Enter in a field).</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
