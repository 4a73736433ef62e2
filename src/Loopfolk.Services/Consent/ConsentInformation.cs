using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Services.Analytics;

namespace Loopfolk.Services.Consent;

/// <summary>
/// The consent component of the second ad service, stand-in: whether the user must consent to personalised
/// ads (<see cref="Required"/>: a command-line option or the remote file says so), and the answer, kept in the
/// preference store under <see cref="KeyChoice"/> so it holds on the next start. Results come back on the main
/// thread after <see cref="UpdateSeconds"/> of real time. The ad services read <see cref="NonPersonalisedAds"/>
/// for every request they make.
/// </summary>
public sealed class ConsentInformation
{
    public const string Area = "Consent";

    /// <summary>Preference key of the answer: 1 personalised ads, 0 non-personalised ads.</summary>
    public const string KeyChoice = "consent_personalised_ads";

    private readonly EngineContext _context;
    private readonly ServiceTimer _timer;
    private bool _underAge;

    public ConsentInformation(EngineContext context, bool required)
    {
        _context = context;
        _timer = ServiceTimer.For(context);
        Required = required;
    }

    /// <summary>The consent information of <paramref name="context"/>, or null when none is installed.</summary>
    public static ConsentInformation? Of(EngineContext context) => context.GetService<PlatformServices>()?.Consent;

    /// <summary>Whether this user must be asked (the stand-in's region check).</summary>
    public bool Required { get; }

    /// <summary>Real seconds an update takes.</summary>
    public double UpdateSeconds { get; init; } = 0.3;

    /// <summary>When set, every update fails with this message.</summary>
    public string? UpdateError { get; set; }

    /// <summary>When set, every form load fails with this message.</summary>
    public string? FormLoadError { get; set; }

    public ConsentStatus Status { get; private set; } = ConsentStatus.Unknown;

    /// <summary>True once an update found a form the user can be shown.</summary>
    public bool IsConsentFormAvailable { get; private set; }

    /// <summary>True when ads may be asked for: the user need not consent, or has answered.</summary>
    public bool CanRequestAds => Status is ConsentStatus.NotRequired or ConsentStatus.Obtained;

    /// <summary>The stored answer: true personalised, false non-personalised, null not asked yet.</summary>
    public bool? PersonalisedAdsChoice => PlayerPrefs.HasKey(KeyChoice) ? PlayerPrefs.GetInt(KeyChoice, 0) == 1 : null;

    /// <summary>
    /// True when ad requests must ask for non-personalised ads: the user refused, has not answered yet where
    /// an answer is needed, or is under the age of consent.
    /// </summary>
    public bool NonPersonalisedAds => _underAge || (Required && PersonalisedAdsChoice != true);

    /// <summary>Raised on the main thread when the user answers, with true for personalised ads.</summary>
    public event Action<bool>? ChoiceChanged;

    /// <summary>Asks whether the user must consent; <paramref name="done"/> runs on the main thread with an error or null.</summary>
    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> done)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(done);
        _timer.After(UpdateSeconds, () => MainThread.Post(_context, () =>
        {
            if (UpdateError is not null)
            {
                done(new ConsentError(UpdateError));
                return;
            }
            _underAge = parameters.TagForUnderAgeOfConsent;
            Status = !Required ? ConsentStatus.NotRequired : PersonalisedAdsChoice is null ? ConsentStatus.Required : ConsentStatus.Obtained;
            IsConsentFormAvailable = Required;
            done(null);
        }));
    }

    /// <summary>Keeps the user's answer and tells whoever listens.</summary>
    internal void Record(bool personalised)
    {
        PlayerPrefs.SetInt(KeyChoice, personalised ? 1 : 0);
        Status = ConsentStatus.Obtained;
        _context.Log.Info(Area, personalised ? "The user consents to personalised ads." : "The user does not consent: ads are non-personalised.");
        ChoiceChanged?.Invoke(personalised);
    }

    internal EngineContext Context => _context;
}
