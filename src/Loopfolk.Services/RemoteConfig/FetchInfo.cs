namespace Loopfolk.Services.RemoteConfig;

/// <summary>What the service knows of its latest fetch. Times are UTC.</summary>
public readonly record struct FetchInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);
