using System.Net.NetworkInformation;
using Loopfolk.Engine.Core;

namespace Loopfolk.Services.Network;

/// <summary>
/// The machine's own network state: any interface that is up and is not a loopback counts as a connection
/// (a mobile broadband or dial-up one as the carrier's network, anything else as a local network). The
/// interfaces are read on a pool thread once a second and the latest reading is kept for the frame, so no
/// frame waits on the network stack. Until the first reading arrives the network counts as reachable.
/// </summary>
public sealed class MachineReachability : IReachabilityProvider, IDisposable
{
    /// <summary>Milliseconds between two readings.</summary>
    public const int PollMilliseconds = 1000;

    private readonly Func<IReadOnlyList<InterfaceState>> _probe;
    private readonly Logger _log;
    private readonly Lock _gate = new();
    private Timer? _timer;
    private int _reachability = (int)NetworkReachability.ReachableViaLocalAreaNetwork;
    private bool _warned;
    private bool _disposed;

    /// <summary>Reads the machine through <paramref name="probe"/> (the real interfaces when null); <paramref name="poll"/> false leaves the reading to <see cref="Poll"/>.</summary>
    public MachineReachability(Logger log, Func<IReadOnlyList<InterfaceState>>? probe = null, bool poll = true)
    {
        _log = log;
        _probe = probe ?? ReadInterfaces;
        if (poll) _timer = new Timer(_ => Tick(), null, 0, Timeout.Infinite);
    }

    public NetworkReachability Reachability => (NetworkReachability)Volatile.Read(ref _reachability);

    /// <summary>Reads the interfaces once and keeps the result; a failed reading keeps the last one and is logged once.</summary>
    public void Poll()
    {
        try
        {
            Volatile.Write(ref _reachability, (int)Classify(_probe()));
        }
        catch (Exception e) when (e is NetworkInformationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            if (_warned) return;
            _warned = true;
            _log.Warning(Network.Reachability.Area, $"Cannot read the network interfaces ({e.Message}); keeping the last known state.");
        }
    }

    /// <summary>The reachability that a set of interfaces gives.</summary>
    public static NetworkReachability Classify(IEnumerable<InterfaceState> interfaces)
    {
        var best = NetworkReachability.NotReachable;
        foreach (var (type, status) in interfaces)
        {
            if (status != OperationalStatus.Up || type == NetworkInterfaceType.Loopback) continue;
            if (type is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                best = NetworkReachability.ReachableViaCarrierDataNetwork;
            else return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return best;
    }

    private static IReadOnlyList<InterfaceState> ReadInterfaces()
        => [.. NetworkInterface.GetAllNetworkInterfaces().Select(n => new InterfaceState(n.NetworkInterfaceType, n.OperationalStatus))];

    // One reading at a time: the next is armed only when this one is done, so a slow stack never piles them up.
    private void Tick()
    {
        Poll();
        lock (_gate)
        {
            if (!_disposed) _timer?.Change(PollMilliseconds, Timeout.Infinite);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _timer?.Dispose();
            _timer = null;
        }
    }
}
