namespace Loopfolk.Services.Consent;

/// <summary>What a consent update tells the service about the user.</summary>
public sealed record ConsentRequestParameters
{
    /// <summary>True for a user under the age of consent: no personalised ads are ever asked for.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}
