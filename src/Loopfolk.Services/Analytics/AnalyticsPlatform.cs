namespace Loopfolk.Services.Analytics;

/// <summary>
/// The analytics platform stand-in, the library that carries analytics and remote configuration: its
/// dependency check takes <see cref="CheckSeconds"/> of real time and reports the platform available from
/// check number <see cref="ReadyAfterChecks"/> on (never when that is 0). Completions come from a worker thread.
/// </summary>
public sealed class AnalyticsPlatform(ServiceTimer timer)
{
    /// <summary>Name of the platform's default application object.</summary>
    public const string DefaultAppName = "[DEFAULT]";

    private int _checks;

    /// <summary>Real seconds one dependency check takes.</summary>
    public double CheckSeconds { get; init; } = 0.2;

    /// <summary>The first check that finds the platform available; 0 means none ever does.</summary>
    public int ReadyAfterChecks { get; init; } = 1;

    /// <summary>Checks asked for so far.</summary>
    public int ChecksStarted => Volatile.Read(ref _checks);

    /// <summary>The platform's default application object, usable once a check reported it available.</summary>
    public string DefaultApp => DefaultAppName;

    /// <summary>Checks, and where it can mends, what the platform needs; the task ends on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        int number = Interlocked.Increment(ref _checks);
        var result = new TaskCompletionSource<DependencyStatus>();
        var status = ReadyAfterChecks > 0 && number >= ReadyAfterChecks ? DependencyStatus.Available : DependencyStatus.UnavailableUpdating;
        timer.After(CheckSeconds, () => result.SetResult(status));
        return result.Task;
    }
}
