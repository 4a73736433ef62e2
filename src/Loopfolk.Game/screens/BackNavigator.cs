using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Services.Consent;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>Turns Escape into one step back: the topmost open panel answers it (closes itself, leaves the stage...).</summary>
public sealed class BackNavigator : Behaviour
{
    private EventSystem? _events;

    protected override void OnEnable()
    {
        _events = EventSystem.Ensure(gameObject.Context);
        _events.BackRequested += OnBackRequested;
    }

    protected override void OnDisable()
    {
        if (_events is not null) _events.BackRequested -= OnBackRequested;
        _events = null;
    }

    private static void OnBackRequested()
    {
        if (ConsentForm.Showing is not null) return; // the consent form is answered with its buttons; nothing behind it moves
        TorviPanel.HandleBack();
    }
}
