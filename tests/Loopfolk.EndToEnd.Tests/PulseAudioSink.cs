using System.Diagnostics;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// A private PulseAudio server with one null sink ("null", 48 kHz float stereo) for the audio tests,
/// installed with apt-get if need be. Outside CI, a machine without PulseAudio skips those tests.
/// </summary>
public sealed class PulseAudioSink : IDisposable
{
    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(10);
    private readonly string _dir;
    private Process? _server;

    public PulseAudioSink() : this(Directory.CreateTempSubdirectory("loopfolk-pulse-").FullName) { }

    /// <summary>A server whose socket is <c>native</c> in <paramref name="directory"/>, so a client can be pointed at it before it starts.</summary>
    internal PulseAudioSink(string directory)
    {
        _dir = directory;
        bool have = SystemPackages.FindOnPath("pulseaudio") is not null && SystemPackages.FindOnPath("parec") is not null;
        if (!have && !(IsCi && SystemPackages.TryInstall("pulseaudio pulseaudio-utils", out string why)))
        {
            Problem = "PulseAudio is not installed" + (IsCi ? " and could not be installed." : "; install pulseaudio and pulseaudio-utils to run the sound tests.");
            return;
        }
        Start();
    }

    private static bool IsCi => System.Environment.GetEnvironmentVariable("CI") is { Length: > 0 };

    /// <summary>The value of PULSE_SERVER that reaches this server; null when none could be started.</summary>
    public string? Server { get; private set; }

    public string? Problem { get; private set; }

    /// <summary>Returns the server address, or skips the test (fails it on CI) when there is none.</summary>
    public string Require()
    {
        if (Server is not null) return Server;
        if (IsCi) Assert.Fail(Problem);
        Assert.Skip(Problem ?? "No sound server.");
        return "";
    }

    /// <summary>Environment for a child process that should play into (or record from) this server only.</summary>
    public Dictionary<string, string?> EnvironmentFor(string server) => new()
    {
        ["PULSE_SERVER"] = server,
        ["PULSE_RUNTIME_PATH"] = _dir,
        ["PULSE_STATE_PATH"] = _dir,
    };

    /// <summary>The value of PULSE_SERVER for a server in <paramref name="directory"/>, before or after it starts.</summary>
    public static string AddressIn(string directory) => "unix:" + Path.Combine(directory, "native");

    private void Start()
    {
        string socket = Path.Combine(_dir, "native");
        var info = new ProcessStartInfo("pulseaudio")
        {
            ArgumentList =
            {
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
                "--load=module-null-sink sink_name=null rate=48000 format=float32le channels=2",
                $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
            },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        info.Environment["PULSE_RUNTIME_PATH"] = _dir;
        info.Environment["PULSE_STATE_PATH"] = _dir;
        var server = Process.Start(info);
        if (server is null)
        {
            Problem = "pulseaudio did not start.";
            return;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < s_startTimeout && !server.HasExited)
        {
            if (File.Exists(socket))
            {
                _server = server;
                Server = "unix:" + socket;
                return;
            }
            Thread.Sleep(50);
        }
        server.Kill();
        server.Dispose();
        Problem = "pulseaudio did not open its socket in time.";
    }

    public void Dispose()
    {
        if (_server is not null)
        {
            try
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            _server.Dispose();
            _server = null;
        }
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
