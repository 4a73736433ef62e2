namespace Loopfolk.Services.Consent;

/// <summary>Where the user stands on consent for personalised ads.</summary>
public enum ConsentStatus
{
    /// <summary>Not known yet: no update has come back.</summary>
    Unknown,

    /// <summary>The user is outside the regions that ask for consent.</summary>
    NotRequired,

    /// <summary>The user must be asked before ads are requested.</summary>
    Required,

    /// <summary>The user has answered (either way).</summary>
    Obtained,
}
