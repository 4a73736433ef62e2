namespace Loopfolk.Engine.UI;

/// <summary>Receives a call when the object takes the keyboard focus (a press on it).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
