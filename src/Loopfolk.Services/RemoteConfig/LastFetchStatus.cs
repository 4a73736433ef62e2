namespace Loopfolk.Services.RemoteConfig;

/// <summary>How the latest fetch went.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
