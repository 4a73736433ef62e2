using System.Diagnostics;

namespace Loopfolk.Engine.Hosting;

/// <summary>Measures from the moment the operating system started this process, for start-up figures.</summary>
public static class ProcessClock
{
    /// <summary>Seconds from process start to <paramref name="utcInstant"/>.</summary>
    public static double SecondsSinceStart(DateTime utcInstant)
    {
        using var self = Process.GetCurrentProcess();
        return (utcInstant - self.StartTime.ToUniversalTime()).TotalSeconds;
    }
}
