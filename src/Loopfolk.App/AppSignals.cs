using System.Runtime.InteropServices;

namespace Loopfolk.App;

/// <summary>
/// Ctrl+C and SIGTERM, caught from the first line of the program: a stop that comes before the game's
/// loop runs (while the command line is read or the window opens) is kept and ends the game in order,
/// with its preferences saved and exit code 0, instead of killing the process with the signal.
/// </summary>
public static class AppSignals
{
    private static readonly Lock s_gate = new();
    private static PosixSignalRegistration[] s_registrations = [];
    private static Action? s_onStop;
    private static volatile bool s_stopRequested;

    /// <summary>True once Ctrl+C or SIGTERM has come.</summary>
    public static bool StopRequested => s_stopRequested;

    /// <summary>Starts catching the signals; the first call of the program.</summary>
    public static void Install()
    {
        lock (s_gate)
        {
            if (s_registrations.Length > 0) return;
            s_registrations =
            [
                PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            ];
        }
    }

    /// <summary>Hands the signals back to the system's own handling (a subcommand: the process ends).</summary>
    public static void Release()
    {
        lock (s_gate)
        {
            foreach (var r in s_registrations) r.Dispose();
            s_registrations = [];
        }
    }

    /// <summary>
    /// Calls <paramref name="stop"/> on the next signal (from the signal's thread), or at once when one came
    /// already, until the returned handle is disposed.
    /// </summary>
    public static IDisposable OnStop(Action stop)
    {
        lock (s_gate) s_onStop = stop;
        if (s_stopRequested) stop();
        return new Registration(stop);
    }

    private static void OnSignal(PosixSignalContext signal)
    {
        signal.Cancel = true; // the game ends after its current frame instead
        s_stopRequested = true;
        Action? stop;
        lock (s_gate) stop = s_onStop;
        stop?.Invoke();
    }

    private sealed class Registration(Action stop) : IDisposable
    {
        public void Dispose()
        {
            lock (s_gate)
            {
                if (ReferenceEquals(s_onStop, stop)) s_onStop = null;
            }
        }
    }
}
