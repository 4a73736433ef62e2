using Loopfolk.Engine.Core;

namespace Loopfolk.Services.Ads;

/// <summary>
/// The stand-in of the two outside ad services, in process: the mediation service (interstitial, rewarded,
/// banner and medium rectangle) and the second service (app-open and native ads). It runs on the game's
/// real-time clock (the virtual one on the headless host), initialises late, fills and fails as its
/// <see cref="AdNetworkSettings">knobs</see> say, draws every ad in the window, and calls back the way the
/// real ones do: the mediation service on the main thread, the second service from a worker thread of its own.
/// </summary>
public sealed class AdNetwork : IDisposable
{
    public const string Area = "Ads";

    private readonly EngineContext _context;
    private readonly List<(double Due, long Order, Action Action)> _due = [];
    private readonly CallbackThread _callbacks;
    private long _order;
    private bool _disposed;

    private AdNetwork(EngineContext context, AdNetworkSettings settings)
    {
        _context = context;
        Settings = settings;
        Seed = settings.Seed ?? Environment.TickCount & 0x7FFFFFFF;
        Random = new Random(Seed);
        _callbacks = new CallbackThread(context.Log);
        Screens = new AdScreens(this);
        Mediation = new AdMediationService(this);
        Direct = new DirectAdService(this);
        context.Loop.AddHandler(FramePhase.Input, Pump);
    }

    /// <summary>Makes the network of <paramref name="context"/>, where the ad components find it.</summary>
    public static AdNetwork Install(EngineContext context, AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(settings);
        context.GetService<AdNetwork>()?.Dispose();
        var network = new AdNetwork(context, settings);
        context.SetService(network);
        context.Log.Info(Area, $"Ad network stand-in ready (seed {network.Seed}: repeat this run's ads with --ads seed={network.Seed})");
        return network;
    }

    /// <summary>The network of <paramref name="context"/>, or null when the game runs without one.</summary>
    public static AdNetwork? Of(EngineContext context) => context.GetService<AdNetwork>();

    public AdNetworkSettings Settings { get; }

    /// <summary>The seed in use: the one asked for, or the one picked at start.</summary>
    public int Seed { get; }

    public AdMediationService Mediation { get; }

    public DirectAdService Direct { get; }

    /// <summary>True unless the network is set to be unreachable.</summary>
    public bool IsReachable => Settings.Online;

    internal EngineContext Context => _context;

    internal Random Random { get; }

    internal AdScreens Screens { get; }

    internal Logger Log => _context.Log;

    internal double Now => _context.Time.realtimeSinceStartupAsDouble;

    /// <summary>True while a full-screen ad of either service is on screen.</summary>
    public bool IsFullScreenAdShowing => Screens.FullScreen is not null;

    /// <summary>
    /// A back request (Escape) while a full-screen ad is up goes to the ad: it closes the ad when its close
    /// button is out, and is swallowed otherwise. False when no full-screen ad is up.
    /// </summary>
    public bool HandleBack() => Screens.HandleBack();

    /// <summary>
    /// Delivers one event for the ad of <paramref name="kind"/> now loading or showing, as the network
    /// would; with <paramref name="fromWorker"/> it comes from the callback thread. For scripted tests.
    /// </summary>
    public void Deliver(AdKind kind, AdEvent e, bool fromWorker = false)
    {
        switch (kind)
        {
            case AdKind.Interstitial or AdKind.Rewarded:
                Mediation.Deliver(kind, e, fromWorker);
                break;
            case AdKind.AppOpen:
                Direct.DeliverAppOpen(e, fromWorker);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Only full-screen kinds take scripted events.");
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the first frame <paramref name="seconds"/> from now.</summary>
    internal void After(double seconds, Action action) => _due.Add((Now + Math.Max(0, seconds), _order++, action));

    /// <summary>
    /// Runs <paramref name="action"/> on the network's callback thread and waits for it, so what it posts to
    /// the main-thread queue is there in the same frame, in the same order every run.
    /// </summary>
    internal void OnWorker(Action action) => _callbacks.Run(action);

    /// <summary>Raises an event on the thread a service calls back from: the callback thread, or here.</summary>
    internal void Raise(bool fromWorker, Action action)
    {
        if (fromWorker) OnWorker(action);
        else RunGuarded(action);
    }

    internal void RunGuarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error(Area, $"An ad callback failed: {e}");
        }
    }

    /// <summary>Null when a load finds an ad; otherwise why it did not (no network, or no fill).</summary>
    internal AdError? LoadError(AdKind kind)
    {
        if (!IsReachable) return new AdError(AdError.NoNetworkCode, "No internet connection");
        var knobs = Settings.For(kind);
        if (Random.NextDouble() < knobs.FillRate) return null;
        return new AdError(knobs.LoadFailureCode, knobs.LoadFailureCode == AdError.NoFillCode ? "No fill" : "The ad request failed");
    }

    /// <summary>A load's latency with its jitter.</summary>
    internal double Latency(AdKind kind)
    {
        double seconds = Settings.For(kind).LoadLatencySeconds;
        double jitter = Settings.LatencyJitter;
        return jitter <= 0 ? seconds : seconds * (1 + jitter * (2 * Random.NextDouble() - 1));
    }

    /// <summary>What one impression of <paramref name="kind"/> earns: the knob's amount, give or take a third.</summary>
    internal double ImpressionRevenue(AdKind kind)
    {
        double mean = Settings.For(kind).RevenuePerImpression;
        return Math.Round(mean * (0.7 + 0.6 * Random.NextDouble()), 6);
    }

    /// <summary>One of the demand networks the mediation service fills from.</summary>
    internal string PickDemandNetwork() => DemandNetworks[Random.Next(DemandNetworks.Length)];

    private static readonly string[] DemandNetworks = ["Meadowlark Exchange", "Bluefin Ads", "Kestrel Media", "Lanternfish Network"];

    // Step 2 of the frame: events that have come due are delivered in the order they were scheduled.
    private void Pump()
    {
        if (_disposed || _due.Count == 0) return;
        double now = Now;
        for (int guard = 0; guard < 1000; guard++)
        {
            int next = -1;
            for (int i = 0; i < _due.Count; i++)
            {
                if (_due[i].Due > now) continue;
                if (next < 0 || _due[i].Due < _due[next].Due || (_due[i].Due == _due[next].Due && _due[i].Order < _due[next].Order)) next = i;
            }
            if (next < 0) return;
            var action = _due[next].Action;
            _due.RemoveAt(next);
            RunGuarded(action);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _context.Loop.RemoveHandler(FramePhase.Input, Pump);
        _due.Clear();
        _callbacks.Dispose();
    }

    /// <summary>The second service's own thread: callbacks run there one at a time, and the caller waits for each.</summary>
    private sealed class CallbackThread : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);
        private readonly System.Collections.Concurrent.BlockingCollection<(Action Action, ManualResetEventSlim Done)> _work = new();
        private readonly Thread _thread;
        private readonly Logger _log;

        public CallbackThread(Logger log)
        {
            _log = log;
            _thread = new Thread(Loop) { IsBackground = true, Name = "Ad service callbacks" };
            _thread.Start();
        }

        public void Run(Action action)
        {
            if (_work.IsAddingCompleted) return;
            using var done = new ManualResetEventSlim();
            _work.Add((action, done));
            // A callback only posts to the main-thread queue, so this is a short hand-over, never a wait on the main thread.
            if (!done.Wait(Patience)) _log.Warning(Area, "An ad service callback took longer than 5 s; the game goes on without waiting for it.");
        }

        private void Loop()
        {
            foreach (var (action, done) in _work.GetConsumingEnumerable())
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    _log.Error(Area, $"An ad callback failed on the service thread: {e}");
                }
                finally
                {
                    try
                    {
                        done.Set();
                    }
                    catch (ObjectDisposedException)
                    {
                        // The caller stopped waiting and went on.
                    }
                }
            }
        }

        public void Dispose()
        {
            _work.CompleteAdding();
            _thread.Join(Patience);
        }
    }
}
