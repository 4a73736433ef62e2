using Loopfolk.Engine.Core;

namespace Loopfolk.Services.Network;

/// <summary>
/// The network reachability of the running game, from the provider installed on its context. A game
/// with none installed (a test that does not care) is online.
/// </summary>
public static class Reachability
{
    public const string Area = "Network";

    /// <summary>Environment variable that replaces the machine's reading: "online" or "offline" (the end-to-end tests set it).</summary>
    public const string EnvironmentVariable = "LOOPFOLK_NETWORK";

    /// <summary>The key that flips the state the game sees.</summary>
    public const InputKey ToggleKey = InputKey.F8;

    /// <summary>The current game's reachability.</summary>
    public static NetworkReachability Current => Of(EngineContext.Current);

    public static NetworkReachability Of(EngineContext context)
        => context.GetService<IReachabilityProvider>()?.Reachability ?? NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>True when the current game is offline.</summary>
    public static bool IsOffline => Current == NetworkReachability.NotReachable;

    /// <summary>
    /// Installs <paramref name="source"/> behind a switch on <paramref name="context"/>, forced offline from
    /// the start when <paramref name="offline"/>, and lets <see cref="ToggleKey"/> flip it at run time.
    /// </summary>
    public static ReachabilitySwitch Install(EngineContext context, IReachabilityProvider source, bool offline = false)
    {
        var sw = new ReachabilitySwitch(source);
        if (offline)
        {
            sw.Forced = NetworkReachability.NotReachable;
            context.Log.Info(Area, "Network forced offline (--offline; F8 follows the machine)");
        }
        context.SetService<IReachabilityProvider>(sw);
        context.Loop.AddHandler(FramePhase.Input, () =>
        {
            if (context.Input.WentDown(ToggleKey)) sw.Toggle(context.Log);
        });
        return sw;
    }

    /// <summary>
    /// The source a run reads: the machine's interfaces, or a fixed state when <see cref="EnvironmentVariable"/>
    /// says "online" or "offline" (any other value is logged and ignored).
    /// </summary>
    public static IReachabilityProvider MachineOrEnvironment(Logger log, string? environmentValue)
    {
        switch (environmentValue?.Trim().ToLowerInvariant())
        {
            case null or "":
                return new MachineReachability(log);
            case "online":
                log.Info(Area, $"{EnvironmentVariable}=online: the network counts as up");
                return new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
            case "offline":
                log.Info(Area, $"{EnvironmentVariable}=offline: the network counts as down");
                return new FixedReachability(NetworkReachability.NotReachable);
            default:
                log.Warning(Area, $"{EnvironmentVariable} is '{environmentValue}', neither 'online' nor 'offline'; reading the machine");
                return new MachineReachability(log);
        }
    }
}
