using System.Net.NetworkInformation;

namespace Loopfolk.Services.Network;

/// <summary>What the reachability reading needs of one network interface.</summary>
public readonly record struct InterfaceState(NetworkInterfaceType Type, OperationalStatus Status);
