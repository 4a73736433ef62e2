using Loopfolk.Engine.Core;
using Loopfolk.Services.Analytics;
using Loopfolk.Services.Consent;
using Torvi.Runtime;

namespace Loopfolk.Game.Analytics;

/// <summary>
/// Asks the ad consent component, from the first frame, whether the user must consent to personalised ads,
/// and shows its form when so. After the form is answered it is loaded again, which shows it again only while
/// consent is still required. Errors go to the error log and the game goes on without the form. The answer is
/// kept by the consent component, where the ad services read it for every request.
/// </summary>
public sealed class GDPRManager : Behaviour
{
    public const string Area = "Consent";

    private static readonly ContextLocal<GDPRManager?> s_instance = new();

    /// <summary>The live manager of the running game, or null.</summary>
    public static GDPRManager? instance => s_instance.Value;

    /// <summary>The last loaded consent form, or none.</summary>
    public ConsentForm? _consentForm;

    private ConsentInformation? _information;

    /// <summary>The live component, or a new one kept across scene loads (the form may still be up when the scene changes).</summary>
    public static GDPRManager Ensure()
    {
        if (instance.IsAlive()) return instance!;
        return new GameObject("GDPRManager").AddComponent<GDPRManager>();
    }

    protected override void Awake() => KeptInstance.Claim(s_instance, this);

    protected override void OnDestroy() => KeptInstance.Release(s_instance, this);

    protected override void Start()
    {
        _information = PlatformServices.Of(gameObject.Context).Consent;
        _information.RequestConsentInfoUpdate(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, OnInfoUpdated);
    }

    private void OnInfoUpdated(ConsentError? error)
    {
        if (error is not null)
        {
            Log.Error(Area, error.Message);
            return;
        }
        if (_information!.IsConsentFormAvailable) LoadForm();
    }

    private void LoadForm() => ConsentForm.Load(_information!, (form, error) =>
    {
        if (error is not null)
        {
            Log.Error(Area, error.Message);
            return;
        }
        _consentForm = form;
        if (_information!.Status == ConsentStatus.Required) form!.Show(OnFormClosed);
    });

    private void OnFormClosed(ConsentError? error)
    {
        if (error is not null)
        {
            Log.Error(Area, error.Message);
            return;
        }
        LoadForm();
    }
}
