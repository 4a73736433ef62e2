namespace Loopfolk.Services.Network;

/// <summary>A network state that only changes when it is set: for tests, and for runs told the state from outside.</summary>
public sealed class FixedReachability(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork) : IReachabilityProvider
{
    public NetworkReachability Reachability { get; set; } = reachability;
}
