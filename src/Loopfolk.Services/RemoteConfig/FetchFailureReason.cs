namespace Loopfolk.Services.RemoteConfig;

/// <summary>Why the latest fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No reason known (the fetch did not fail, or it was cancelled).</summary>
    Invalid,

    /// <summary>The server refuses fetches until <see cref="FetchInfo.ThrottledEndTime"/>.</summary>
    Throttled,

    /// <summary>The fetch failed: no server, a damaged one, or an error on its side.</summary>
    Error,
}
