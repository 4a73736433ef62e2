using Loopfolk.Engine.Core;

namespace Loopfolk.Services.Network;

/// <summary>
/// The network state the game sees: its source's, unless forced. Forcing is for trying the offline
/// behaviour out: <c>--offline</c> starts forced offline, and <see cref="Toggle"/> (F8) flips what is seen.
/// </summary>
public sealed class ReachabilitySwitch(IReachabilityProvider source) : IReachabilityProvider, IDisposable
{
    public IReachabilityProvider Source { get; } = source;

    /// <summary>The forced state, or null to follow the source.</summary>
    public NetworkReachability? Forced { get; set; }

    public NetworkReachability Reachability => Forced ?? Source.Reachability;

    /// <summary>
    /// Forces the opposite of what is seen now; when a state is forced already, follows the source again.
    /// Either way what is seen flips (unless the source changed meanwhile). Returns what is seen after it.
    /// </summary>
    public NetworkReachability Toggle(Logger log)
    {
        if (Forced is null)
        {
            Forced = Source.Reachability == NetworkReachability.NotReachable
                ? NetworkReachability.ReachableViaLocalAreaNetwork
                : NetworkReachability.NotReachable;
            log.Info(Network.Reachability.Area, Forced == NetworkReachability.NotReachable ? "Network forced offline (F8 again follows the machine)" : "Network forced online (F8 again follows the machine)");
        }
        else
        {
            Forced = null;
            log.Info(Network.Reachability.Area, $"Network follows the machine again: {Describe(Source.Reachability)}");
        }
        return Reachability;
    }

    public static string Describe(NetworkReachability reachability) => reachability switch
    {
        NetworkReachability.NotReachable => "offline",
        NetworkReachability.ReachableViaCarrierDataNetwork => "online (mobile data)",
        _ => "online",
    };

    public void Dispose() => (Source as IDisposable)?.Dispose();
}
