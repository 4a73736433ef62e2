using Loopfolk.Engine.Core;

namespace Loopfolk.Game.Screens;

/// <summary>One bulb of a marquee; its lit picture is shown or hidden.</summary>
public sealed class LightBulb : Behaviour
{
    public GameObject? bulbOpen;

    public void OpenLightnBulb(bool isOpen)
    {
        if (bulbOpen.IsAlive()) bulbOpen!.SetActive(isOpen);
    }

    /// <summary>True while the lit picture shows.</summary>
    public bool IsOpen => bulbOpen.IsAlive() && bulbOpen!.activeSelf;
}
