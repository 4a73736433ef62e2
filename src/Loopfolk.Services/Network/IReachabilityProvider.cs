namespace Loopfolk.Services.Network;

/// <summary>A source of the network state. Reading it is cheap and never waits on the network stack.</summary>
public interface IReachabilityProvider
{
    NetworkReachability Reachability { get; }
}
