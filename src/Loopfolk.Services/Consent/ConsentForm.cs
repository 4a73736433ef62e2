using Loopfolk.Engine.Core;

namespace Loopfolk.Services.Consent;

/// <summary>
/// The consent form of the second ad service, stand-in: loaded when an update found one, and shown as a
/// dialog over the game (<see cref="ConsentFormView"/>) that asks whether ads may be personalised. The
/// answer is kept by <see cref="ConsentInformation"/>; the show's callback runs once the dialog has closed.
/// </summary>
public sealed class ConsentForm
{
    private readonly ConsentInformation _information;

    private ConsentForm(ConsentInformation information) => _information = information;

    /// <summary>The dialog's root while a form is showing, else null.</summary>
    public static GameObject? Showing => ConsentFormView.Current;

    /// <summary>Loads the form; <paramref name="done"/> runs on the main thread with the form, or with an error.</summary>
    public static void Load(ConsentInformation information, Action<ConsentForm?, ConsentError?> done)
    {
        ArgumentNullException.ThrowIfNull(information);
        ArgumentNullException.ThrowIfNull(done);
        MainThread.Post(information.Context, () =>
        {
            if (information.FormLoadError is { } message) done(null, new ConsentError(message));
            else if (!information.IsConsentFormAvailable) done(null, new ConsentError("No consent form is available."));
            else done(new ConsentForm(information), null);
        });
    }

    /// <summary>Shows the dialog; <paramref name="closed"/> runs once the user has answered, or at once with an error.</summary>
    public void Show(Action<ConsentError?> closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        if (ConsentFormView.Current is not null)
        {
            closed(new ConsentError("A consent form is showing already."));
            return;
        }
        ConsentFormView.Open(personalised =>
        {
            _information.Record(personalised);
            closed(null);
        });
    }
}
