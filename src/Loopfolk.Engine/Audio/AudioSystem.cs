using System.Diagnostics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// The audio of one engine context: the mixer, its output, the taps and the frame's command batch.
/// Game code records commands on the main thread; at frame step 12 they go to the mixer as one batch
/// that takes effect at the frame's audio sample (<see cref="FrameSample"/>).
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Voices available to audio sources at once.</summary>
    public const int DefaultVoiceCount = 256;

    private readonly EngineContext _context;
    private readonly CommandBatchQueue _queue = new(64);
    private readonly Stack<int> _freeVoices = new();
    private readonly Action _onFrameStart;
    private readonly Action _onAudioStep;
    private readonly Lock _tapGate = new();
    private CommandBatch _building = new();
    private int _nextSeq;
    private long _lastTarget = long.MinValue;
    private double _lastRealtime;
    private double _pullRemainder;
    private bool _disposed;

    private AudioSystem(EngineContext context, IAudioOutput output, int voiceCount)
    {
        _context = context;
        Output = output;
        Mixer = new Mixer(_queue, voiceCount, oneShotCount: 128);
        for (int i = voiceCount - 1; i >= 0; i--) _freeVoices.Push(i);
        _lastRealtime = context.Time.realtimeSinceStartupAsDouble;
        _onFrameStart = OnFrameStart;
        _onAudioStep = HandOver;
        context.Loop.AddHandler(FramePhase.Input, _onFrameStart);
        context.Loop.AddHandler(FramePhase.Audio, _onAudioStep);
        output.Start(Mixer);
    }

    /// <summary>The audio system of the current context, or null when none is installed.</summary>
    public static AudioSystem? Current => EngineContext.HasCurrent ? EngineContext.Current.GetService<AudioSystem>() : null;

    public Mixer Mixer { get; }

    public IAudioOutput Output { get; }

    /// <summary>Output frames rendered so far: the output clock, in samples at 48 kHz.</summary>
    public long DspTime => Mixer.RenderedFrames;

    /// <summary>Delay from a frame's start to the sample at which its commands take effect (two output buffers).</summary>
    public int SchedulingLatencyFrames => 2 * Output.BufferFrames;

    /// <summary>The output sample at which this frame's commands take effect; set at the frame's start.</summary>
    public long FrameSample { get; private set; }

    /// <summary>Commands (frame batches and scheduled starts) that reached the mixer after their sample and were applied at the next one.</summary>
    public long LateCount => Mixer.LateCount;

    /// <summary>Listener gain over the whole mix, 0 to 1.</summary>
    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Installs an audio system on <paramref name="output"/> for <paramref name="context"/> (replacing none).</summary>
    public static AudioSystem Install(EngineContext context, IAudioOutput output, int voiceCount = DefaultVoiceCount)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(output);
        if (context.GetService<AudioSystem>() is not null) throw new InvalidOperationException("The context already has an audio system.");
        var system = new AudioSystem(context, output, voiceCount);
        context.SetService(system);
        return system;
    }

    /// <summary>
    /// Installs on the raylib device, or on a silent real-time clock when no device opens (logged once); the device is
    /// tried again every few seconds and taken over when it appears (see <see cref="DeviceOutput"/>).
    /// </summary>
    public static AudioSystem InstallDefault(EngineContext context) => Install(context, DeviceOutput.Default(context.Log));

    /// <summary>The context's audio system; one on a frame-following <see cref="ManualOutput"/> is installed if there is none.</summary>
    public static AudioSystem GetOrInstall(EngineContext context)
        => context.GetService<AudioSystem>() ?? Install(context, new ManualOutput(followFrames: true));

    /// <summary>Adds a tap that receives every buffer of the final mix on the audio thread.</summary>
    public void AddTap(IAudioTap tap)
    {
        ArgumentNullException.ThrowIfNull(tap);
        lock (_tapGate) Mixer.Taps = [.. Mixer.Taps, tap]; // copy-on-write: the audio thread reads the old or the new array
    }

    public void RemoveTap(IAudioTap tap)
    {
        lock (_tapGate) Mixer.Taps = Array.FindAll(Mixer.Taps, t => !ReferenceEquals(t, tap));
    }

    internal bool TryAcquireVoice(out int voice) => _freeVoices.TryPop(out voice);

    /// <summary>Stops the voice and returns it; a later owner's Reset follows in command order.</summary>
    internal void ReleaseVoice(int voice)
    {
        Record(new MixerCommand { Kind = MixerCommandKind.Reset, Voice = voice, Seq = NextSeq() });
        _freeVoices.Push(voice);
    }

    internal int NextSeq()
    {
        if (++_nextSeq <= 0) _nextSeq = 1; // 0 marks commands that leave the play state alone
        return _nextSeq;
    }

    /// <summary>Main thread: records a command for this frame's batch.</summary>
    internal void Record(in MixerCommand command)
    {
        if (!_disposed) _building.Add(command);
    }

    internal int SnapshotSeq(int voice) => Volatile.Read(ref Mixer.SnapSeq[voice]);
    internal int SnapshotFlags(int voice) => Mixer.SnapFlags[voice];
    internal long SnapshotPosition(int voice) => Mixer.SnapPosition[voice];

    private void OnFrameStart()
    {
        if (Output is DeviceOutput device) device.Poll(_context.Time.realtimeSinceStartupAsDouble);
        if (Output is ManualOutput { FollowFrames: true } manual)
        {
            double now = _context.Time.realtimeSinceStartupAsDouble;
            _pullRemainder += Math.Max(0, now - _lastRealtime) * Mixer.SampleRate;
            _lastRealtime = now;
            long frames = (long)Math.Floor(_pullRemainder);
            _pullRemainder -= frames;
            manual.Skip(frames);
        }
        FrameSample = FramePosition() + SchedulingLatencyFrames;
    }

    /// <summary>The output position at this moment: the rendered frames, plus the time since the last buffer on a real-time output.</summary>
    private long FramePosition()
    {
        long rendered = Mixer.RenderedFrames;
        if (!Output.IsRealTime) return rendered;
        long ticks = Mixer.PublishedTicks;
        if (ticks == 0) return rendered;
        double seconds = (double)(Stopwatch.GetTimestamp() - ticks) / Stopwatch.Frequency;
        return rendered + Math.Clamp((long)(seconds * Mixer.SampleRate), 0, Output.BufferFrames);
    }

    /// <summary>Frame step 12: hands the frame's commands to the mixer.</summary>
    internal void HandOver()
    {
        if (_building.Count == 0) return;
        if (!_building.HasTarget)
        {
            // Never earlier than a batch already sent, so the mixer meets batches in sample order.
            _building.TargetSample = Math.Max(FrameSample, _lastTarget);
            _building.HasTarget = true;
        }
        long target = _building.TargetSample;
        // A full ring means the output has stalled; the batch keeps its sample and grows until there is room.
        if (_queue.TryPublish(ref _building)) _lastTarget = target;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _context.Loop.RemoveHandler(FramePhase.Input, _onFrameStart);
        _context.Loop.RemoveHandler(FramePhase.Audio, _onAudioStep);
        Output.Dispose();
    }
}
