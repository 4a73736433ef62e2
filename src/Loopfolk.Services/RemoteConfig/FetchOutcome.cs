namespace Loopfolk.Services.RemoteConfig;

/// <summary>What the stand-in server does with a fetch (the "fetch_outcome" knob).</summary>
public enum FetchOutcome
{
    /// <summary>Serves its values: the task completes and the last fetch succeeded.</summary>
    Success,

    /// <summary>Fails with an error: the task faults.</summary>
    Fail,

    /// <summary>Refuses for a while: the task faults and the last fetch is throttled until a given time.</summary>
    Throttle,

    /// <summary>The task completes while the latest fetch is still pending.</summary>
    Pending,

    /// <summary>The task is cancelled.</summary>
    Cancel,
}
