namespace Loopfolk.Services.Network;

/// <summary>How the device reaches the internet, as the platform reports it.</summary>
public enum NetworkReachability
{
    /// <summary>No connection.</summary>
    NotReachable,

    /// <summary>Through the carrier's mobile data network.</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>Through a local area network: Wi-Fi or a cable.</summary>
    ReachableViaLocalAreaNetwork,
}
