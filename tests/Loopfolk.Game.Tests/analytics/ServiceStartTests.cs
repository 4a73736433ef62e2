/*
 * Steps a headless host through service start-up: ServicesManager checks the analytics platform
 * once a second until it is available or the checks run out, and the first good answer starts the
 * remote configuration fetch. Start installs the services, spawns RemoteConfigControl and then
 * creates the manager, with the server's JSON setting how long checks and fetches take. Tests
 * count checks, fetches and log lines at chosen moments. They share the host through fields, and
 * xUnit builds a new instance of the class for each test, so nothing carries over.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Analytics;
using Loopfolk.Services.Analytics;
using Loopfolk.Services.RemoteConfig;

namespace Loopfolk.Game.Tests.Analytics;

public sealed class ServiceStartTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// These three are set by Start; a test that does not call it may use only the host.
    /// </summary>
    private PlatformServices _services = null!;
    private RemoteConfigControl _remote = null!;
    private ServicesManager _manager = null!;

    public void Dispose() => _host.Dispose();

    private void Start(string serverJson)
    {
        var server = RemoteConfigServer.FromJson(serverJson, "remote-config.json", _host.Context.Log);
        _services = PlatformServices.Install(_host.Context, new PlatformServiceOptions { Server = server }, out _)!;
        _remote = _host.Spawn<RemoteConfigControl>();
        _manager = ServicesManager.Ensure();
    }

    /// <summary>
    /// The manager logs its ready message at error level too, so this list holds the good outcome
    /// as well as the failures.
    /// </summary>
    private List<string> Errors() => [.. _host.Log.Entries.Where(e => e.Area == ServicesManager.Area && e.Level == LogLevel.Error).Select(e => e.Message)];

    [Fact]
    public void A_due_service_completion_runs_off_the_thread_pool_so_busy_workers_cannot_hold_the_frame()
    {
        // The frame waits for the completion: queued behind a theme's making on a full pool, it waited that long.
        var timer = ServiceTimer.For(_host.Context);
        // Starts as null so that a completion that never ran fails the check below: Assert.False
        // rejects null as well as true.
        bool? onPool = null;
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        timer.After(0, () => (onPool, ranOn) = (Thread.CurrentThread.IsThreadPoolThread, Environment.CurrentManagedThreadId));

        _host.Step();

        Assert.False(onPool);
        Assert.NotEqual(mainThread, ranOn);
    }

    [Fact]
    public void Overlapping_checks_that_all_find_the_platform_ready_start_remote_configuration_once()
    {
        // Checks go out at 0, 1 and 2 s and take 2.5 s each: all three answer "available", the first at 2.5 s.
        Start("""{"platform_check_seconds": 2.5, "fetch_delay_seconds": 0.5, "inter_ad_capping_time": 7}""");
        int fetchDone = 0;
        _remote.OnFetchDone += () => fetchDone++;

        // Just short of the first answer at 2.5 s, while all three checks are still out.
        _host.StepSeconds(2.4);
        Assert.False(_manager.isInitialized);
        // Covers the late answers at 3.5 and 4.5 s as well as the half-second fetch, so a second
        // start would show in the counts.
        _host.StepSeconds(5);

        // No fourth check goes out at 3 s, because the first answer came at 2.5 s.
        Assert.Equal(3, _services.Platform.ChecksStarted);
        Assert.Equal(3f, _manager.time);
        Assert.True(_manager.isInitialized);
        Assert.Equal(DependencyStatus.Available, _manager.dependencyStatus);
        Assert.Equal(AnalyticsPlatform.DefaultAppName, _manager.app);
        Assert.Equal(["The analytics platform is ready."], Errors());
        Assert.Equal(1, _services.RemoteConfig.FetchesStarted);
        Assert.Equal(1, fetchDone);
        Assert.Equal(7, _remote.inter_ad_capping_time);
    }

    [Fact]
    public void A_platform_that_never_gets_ready_is_checked_sixty_times_a_second_apart_and_then_left_alone()
    {
        // With 0 here the platform does not become ready after any number of checks.
        Start("""{"platform_ready_after_checks": 0, "inter_ad_capping_time": 7}""");

        _host.StepSeconds(10.5);
        Assert.Equal(11, _services.Platform.ChecksStarted); // at 0, 1, ... 10 s
        // The sixtieth check goes out at 59 s, so this runs more than a minute past it to show
        // that no other follows.
        _host.StepSeconds(120);

        Assert.Equal(60, _services.Platform.ChecksStarted);
        Assert.Equal(60, Errors().Count);
        Assert.All(Errors(), e => Assert.Equal("The analytics platform is not available: UnavailableUpdating", e));
        Assert.False(_manager.isInitialized);
        Assert.Equal(0, _services.RemoteConfig.FetchesStarted);
        Assert.Equal(25, _remote.inter_ad_capping_time); // the start value holds for the run
    }

    [Fact]
    public void Checks_stop_once_the_platform_is_ready()
    {
        // The third check succeeds, at about 2 s; the rest of the ten seconds would show any
        // further one.
        Start("""{"platform_ready_after_checks": 3, "fetch_delay_seconds": 0.5}""");

        _host.StepSeconds(10);

        Assert.Equal(3, _services.Platform.ChecksStarted);
        Assert.Equal(["The analytics platform is not available: UnavailableUpdating", "The analytics platform is not available: UnavailableUpdating",
            "The analytics platform is ready."], Errors());
        Assert.Equal(1, _services.RemoteConfig.FetchesStarted);
    }

    [Fact]
    public void A_second_manager_is_removed_and_the_first_keeps_working()
    {
        Start("{}");
        // Added directly, since Ensure is how the first one was obtained. The steps after it let
        // the removal take effect.
        var second = new GameObject("Another").AddComponent<ServicesManager>();
        _host.StepSeconds(2);

        Assert.False(second.IsAlive());
        Assert.Same(_manager, ServicesManager.instance);
        // A second manager that began its own checks before being removed would raise this count.
        Assert.Equal(1, _services.Platform.ChecksStarted);
    }
}
