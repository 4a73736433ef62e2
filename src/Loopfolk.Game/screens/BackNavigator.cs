using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Services.Ads;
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

    private void OnBackRequested()
    {
        if (ConsentForm.Showing is not null) return; // the consent form is answered with its buttons; nothing behind it moves
        // A full-screen ad, or the overlay of a return to the game, takes the key before any screen under it.
        if (AdNetwork.Of(gameObject.Context)?.HandleBack() == true) return;
        if (Loading_AOA.IsAvailable && Loading_AOA.Instance.IsShowing) return;
        TorviPanel.HandleBack();
    }
}
