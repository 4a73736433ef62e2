using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// The game's output: the sound device while there is one, the silent clocked output while there is none. A device
/// that fails to open or goes away (it stops taking buffers) is tried again every few seconds, and when one opens the
/// mixer moves to it: the output clock counts on from where it was, so the loop grid stays where it is, and the device
/// fades the mix in. An output whose buffers keep failing (the mixer or a tap throws) is given up for the silent one
/// for the rest of the session. Changes are seen and logged on the main thread, in <see cref="Poll"/>, once each.
/// </summary>
public sealed class DeviceOutput : IAudioOutput
{
    private const string Area = "Audio";

    /// <summary>Seconds between tries to open a device while running silent.</summary>
    public const double RetrySeconds = 3;

    /// <summary>A device that takes no buffer for this long is gone.</summary>
    public const double LostSeconds = 2;

    /// <summary>Buffers failing in a row before the output is given up.</summary>
    public const int MaxConsecutiveFailures = 8;

    private readonly Logger _log;
    private readonly Func<IMonitoredAudioOutput?> _openDevice;
    private readonly Func<IMonitoredAudioOutput> _openSilent;
    private readonly Func<bool> _canOpenDevice;
    private Mixer? _mixer;
    private IMonitoredAudioOutput? _current;
    private bool _reportedFailure;
    private double _nextTrySeconds;
    private double _lastProgressSeconds = double.NaN;
    private long _lastRendered = -1;
    private bool _unproven; // opened by a retry and not yet seen to take sound

    /// <summary>
    /// An output over <paramref name="openDevice"/> (null when no device opens) and <paramref name="openSilent"/>;
    /// <paramref name="canOpenDevice"/> false means no device can be opened again in this process.
    /// </summary>
    public DeviceOutput(Logger log, Func<IMonitoredAudioOutput?> openDevice, Func<IMonitoredAudioOutput> openSilent, Func<bool>? canOpenDevice = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(openDevice);
        ArgumentNullException.ThrowIfNull(openSilent);
        _log = log;
        _openDevice = openDevice;
        _openSilent = openSilent;
        _canOpenDevice = canOpenDevice ?? (() => true);
    }

    /// <summary>The raylib device, or the silent clocked output.</summary>
    public static DeviceOutput Default(Logger log)
        => new(log, () => RaylibAudioOutput.TryOpen(), () => new ClockedNullOutput(), () => RaylibAudioOutput.CanOpen);

    /// <summary>What the mixer plays into now: <see cref="OnDevice"/>, silent while there is no device, or given up.</summary>
    public DeviceOutputState State { get; private set; }

    public bool OnDevice => State == DeviceOutputState.Device;

    public int BufferFrames => _current?.BufferFrames ?? 1024;

    public bool IsRealTime => true;

    public void Start(Mixer mixer)
    {
        if (_mixer is not null) throw new InvalidOperationException("The output is already running.");
        _mixer = mixer;
        var device = _openDevice();
        if (device is not null) Use(device, DeviceOutputState.Device);
        else
        {
            _log.Warning(Area, "No audio device, running silent");
            RunSilent(DeviceOutputState.Silent);
        }
    }

    /// <summary>
    /// Main thread, once a frame: reports a failing output, notices a device that stopped taking buffers and, while
    /// silent, tries to open one every <see cref="RetrySeconds"/>. <paramref name="nowSeconds"/> is real time.
    /// </summary>
    public void Poll(double nowSeconds)
    {
        if (_mixer is not { } mixer || _current is not { } current) return;
        if (CheckFailures(current.Health)) return;
        switch (State)
        {
            case DeviceOutputState.Device:
                long rendered = mixer.RenderedFrames;
                if (double.IsNaN(_lastProgressSeconds) || _lastRendered < 0)
                {
                    _lastRendered = rendered;
                    _lastProgressSeconds = nowSeconds;
                }
                else if (rendered != _lastRendered)
                {
                    _lastRendered = rendered;
                    _lastProgressSeconds = nowSeconds;
                    // Said only once it takes sound: some systems hand out a device that never does.
                    if (_unproven) _log.Info(Area, "Audio device found, sound is on");
                    _unproven = false;
                }
                else if (nowSeconds - _lastProgressSeconds >= LostSeconds)
                {
                    if (!_unproven) _log.Warning(Area, "The audio device stopped taking sound, running silent");
                    RunSilent(DeviceOutputState.Silent);
                    _nextTrySeconds = nowSeconds + RetrySeconds;
                }
                break;
            case DeviceOutputState.Silent:
                if (double.IsNaN(_nextTrySeconds)) _nextTrySeconds = nowSeconds + RetrySeconds;
                if (nowSeconds < _nextTrySeconds) break;
                _nextTrySeconds = nowSeconds + RetrySeconds;
                if (!_canOpenDevice())
                {
                    _log.Warning(Area, "The lost audio device did not close, so no device can be opened again: sound stays off until the game restarts");
                    State = DeviceOutputState.GivenUp;
                    break;
                }
                if (_openDevice() is not { } device) break; // still none: said once already
                Use(device, DeviceOutputState.Device);
                _unproven = true;
                break;
        }
    }

    // The first failed buffer is reported once; a run of them gives the output up for the silent one, for good.
    private bool CheckFailures(OutputHealth health)
    {
        if (health.FirstFailure is { } first && !_reportedFailure)
        {
            _reportedFailure = true;
            _log.Error(Area, $"A buffer of sound failed and was played as silence: {first.GetType().Name}: {first.Message}");
        }
        if (State == DeviceOutputState.GivenUp || health.ConsecutiveFailures < MaxConsecutiveFailures) return false;
        _log.Error(Area, $"The sound failed {health.ConsecutiveFailures} buffers in a row, running silent for the rest of the session");
        RunSilent(DeviceOutputState.GivenUp);
        return true;
    }

    private void RunSilent(DeviceOutputState state) => Use(_openSilent(), state);

    // The old output stops pulling (its thread joined, its stream closed) before the new one starts: one puller at a time.
    private void Use(IMonitoredAudioOutput output, DeviceOutputState state)
    {
        _current?.Dispose();
        _current = output;
        State = state;
        _nextTrySeconds = double.NaN;
        _lastRendered = -1;
        _unproven = false;
        output.Start(_mixer!);
    }

    public void Dispose()
    {
        _current?.Dispose();
        _current = null;
        _mixer = null;
    }
}
