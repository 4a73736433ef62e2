using Loopfolk.Content.Themes.Music;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Content.Render;

/// <summary>
/// A theme stage played offline: the "Game" scene on a headless host whose manual output renders as fast as
/// the frames run, sounds placed through the slots' own placement path, and the final mix captured from the
/// output's first sample.
/// </summary>
public sealed class StageRender : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly MixCapture _capture = new();
    private readonly bool _capturing;
    private readonly ThemeClipCache? _clips;

    /// <summary>Real seconds of one frame of the render.</summary>
    public const float FrameSeconds = 1f / 30f;

    /// <summary>Builds the stage of theme <paramref name="theme"/> (0 to <see cref="GameManager.ThemeCount"/> − 1).</summary>
    /// <param name="frameSeconds">Real seconds of each frame.</param>
    /// <param name="bufferFrames">The manual output's buffer; the scheduling latency is two of them.</param>
    /// <param name="capture">Keeps the mix for <see cref="Run"/>; without it nothing grows as the stage plays.</param>
    /// <param name="developmentTheme">Builds the small development theme instead of the theme's own stage.</param>
    /// <param name="clips">
    /// Where the theme's synthesized sounds are kept across runs: read from there when an earlier run of this build
    /// kept them, else made and stored there (<see cref="Dispose"/> waits for the store).
    /// </param>
    public StageRender(int theme, float frameSeconds = FrameSeconds, int bufferFrames = 2048, bool capture = true, bool developmentTheme = false,
        ThemeClipCache? clips = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(theme);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(theme, GameManager.ThemeCount);
        // Frames of 1/30 s (1,600 output frames) under a scheduling latency of 4,096: restarts stay on their grid
        // samples, as they do at any frame rate, and a render needs half the frames of a 60 Hz run.
        _host = new HeadlessHost(frameSeconds: frameSeconds);
        _host.Context.Log.MinimumLevel = LogLevel.Warning;
        var audio = AudioSystem.Install(_host.Context, new ManualOutput(bufferFrames, followFrames: true));
        _capturing = capture;
        if (capture) audio.AddTap(_capture);
        _clips = clips;
        if (clips is not null) _host.Context.SetService(clips);
        ContentRegistry.RegisterAll(_host.Context, developmentTheme);
        // A render places sounds straight away: the first-play tutorials, which lock the tray, count as done.
        Loopfolk.Game.Player.UserData.IsDoneTutorial = true;
        foreach (var key in new[] { ThemeManager.KeyTutorialModeDauDai, ThemeManager.KeyTutorialModeTentraGame, ThemeManager.KeyTutorialMode3D })
            Loopfolk.Engine.Storage.PlayerPrefs.SetInt(key, 1);
        _host.Context.SetService(new StartRequest { Theme = theme });
        _host.Context.Scenes.LoadSceneAsync(Scenes.GameScene.Name);
        // The scene is built once its theme is made (on a worker) and the game manager plays the theme in its first
        // frame. Until then the frames take no time: a real frame's worth of mix each time the worker is polled would
        // be a second of silence made and kept for every 30 polls.
        _host.FrameSeconds = 0;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (GameManager.CurrentThemes is null && waited.Elapsed < TimeSpan.FromMinutes(2))
        {
            _host.Step();
            if (GameManager.CurrentThemes is null) Thread.Sleep(1);
        }
        _host.FrameSeconds = frameSeconds;
        _host.Step(); // the stage starts: its icons learn their ids
        Stage = GameManager.CurrentThemes ?? throw new InvalidOperationException($"Theme {theme} built no stage.");
    }

    public ThemeManager Stage { get; }

    public int IconCount => Stage.soundButtonUIs.Count;

    public int SlotCount => Stage.slots.Count;

    /// <summary>The host the stage runs on (for measuring frames).</summary>
    public HeadlessHost Host => _host;

    /// <summary>The output sample at which the placed sounds start together: the first sample of the render.</summary>
    public long StartSample { get; private set; } = -1;

    /// <summary>
    /// Drops each icon's sound on its slot as a released drag does (in the next frame's input step, where a
    /// pointer release lands), then starts the clock afresh so that all of them begin together on that frame's
    /// sample instead of the later ones waiting a period.
    /// </summary>
    /// <param name="placed">Runs once the sounds are on their slots, before any of them has played.</param>
    public void Place(IReadOnlyList<(int Icon, int Slot)> placements, Action? placed = null)
    {
        foreach (var (icon, slot) in placements)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(icon);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(icon, IconCount);
            ArgumentOutOfRangeException.ThrowIfNegative(slot);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, SlotCount);
        }
        bool done = false;
        void Drop()
        {
            if (done) return;
            done = true;
            foreach (var (icon, slot) in placements)
            {
                var button = Stage.soundButtonUIs[icon];
                var target = Stage.slots[slot];
                if (target.CurrentSound is not null || !button.IsOn) continue; // a drop on a taken slot, or of a used icon, does nothing
                target.SetSound(button.Id, button);
                button.SetIconButton(false);
            }
            placed?.Invoke();
            if (Stage.IsPlaying)
            {
                Stage.StopLoop();
                Stage.StartLoop();
            }
            StartSample = Stage.CurrentBoundarySample;
        }
        // Registered after the audio system's own input step, so this frame's command sample is already set.
        _host.Context.Loop.AddHandler(FramePhase.Input, Drop);
        _host.Step();
        _host.Context.Loop.RemoveHandler(FramePhase.Input, Drop);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of mix after the start have been rendered; returns them interleaved stereo.</summary>
    public float[] Run(double seconds)
    {
        if (!_capturing) throw new InvalidOperationException("This render keeps no mix.");
        if (_capture.HasStreamed) throw new InvalidOperationException("This render's mix was streamed, not kept.");
        if (!(seconds > 0 && double.IsFinite(seconds))) throw new ArgumentOutOfRangeException(nameof(seconds));
        long start = StartSample >= 0 ? StartSample : _host.Audio.DspTime;
        long frames = FramesOf(seconds);
        _capture.Reserve((start + frames) * Mixer.Channels);
        while (_capture.Frames < start + frames) _host.Step();
        return _capture.Slice(start * Mixer.Channels, frames * Mixer.Channels);
    }

    /// <summary>
    /// Runs frames until <paramref name="seconds"/> of mix after the start have been rendered, handing each piece
    /// to <paramref name="sink"/> as it is mixed and keeping none of it, so memory stays flat however long the
    /// render. <paramref name="progress"/> hears the fraction done after every frame. What the sink throws is
    /// thrown from here, after the frame it came in.
    /// </summary>
    public void RunInto(double seconds, Action<ReadOnlySpan<float>> sink, Action<double>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (!_capturing) throw new InvalidOperationException("This render has no mix tap.");
        if (!(seconds > 0 && double.IsFinite(seconds))) throw new ArgumentOutOfRangeException(nameof(seconds));
        long start = StartSample >= 0 ? StartSample : _host.Audio.DspTime;
        long frames = FramesOf(seconds);
        _capture.StreamTo(sink, start * Mixer.Channels, (start + frames) * Mixer.Channels);
        try
        {
            while (_capture.Frames < start + frames)
            {
                _host.Step();
                _capture.Failure?.Throw();
                progress?.Invoke(Math.Min(1.0, (double)(_capture.Frames - start) / frames));
            }
        }
        finally
        {
            _capture.StopStreaming();
        }
    }

    /// <summary>Output frames in <paramref name="seconds"/> of mix, as <see cref="Run"/> and <see cref="RunInto"/> count them.</summary>
    public static long FramesOf(double seconds) => (long)Math.Round(seconds * Mixer.SampleRate);

    /// <summary>Builds theme <paramref name="theme"/>, places the sounds, renders and writes a 16-bit stereo 48 kHz WAV.</summary>
    public static void RenderToWav(int theme, IReadOnlyList<(int Icon, int Slot)> placements, double seconds, string path)
    {
        using var render = new StageRender(theme);
        render.Place(placements);
        var mix = render.Run(seconds);
        WavWriter.Write(path, mix, Mixer.Channels, Mixer.SampleRate);
    }

    /// <summary>Ends the stage, once the theme's sounds, if they were made, are in the clip cache.</summary>
    public void Dispose()
    {
        try
        {
            _clips?.WaitForWrites();
        }
        finally
        {
            _host.Dispose();
        }
    }

    /// <summary>
    /// Appends every buffer of the final mix to one growing array, or, while streaming, hands the part of each
    /// buffer inside the streamed range to a sink and keeps nothing.
    /// </summary>
    private sealed class MixCapture : IAudioTap
    {
        private float[] _data = new float[Mixer.SampleRate * Mixer.Channels];
        private long _count;
        private long _kept; // samples held in _data: those before streaming began
        private Action<ReadOnlySpan<float>>? _sink;
        private long _sinkFrom, _sinkTo;

        /// <summary>Streams samples [from, to) to <paramref name="sink"/>, starting with any of them already kept.</summary>
        public void StreamTo(Action<ReadOnlySpan<float>> sink, long from, long to)
        {
            _sink = sink;
            (_sinkFrom, _sinkTo) = (from, to);
            if (_kept > from) sink(_data.AsSpan((int)from, (int)(Math.Min(_kept, to) - from)));
        }

        public void StopStreaming() => _sink = null;

        /// <summary>What the sink threw, if it did; nothing more was handed to it after that.</summary>
        public System.Runtime.ExceptionServices.ExceptionDispatchInfo? Failure { get; private set; }

        /// <summary>True once a stream began: the mix after <see cref="_kept"/> samples was handed on, not kept.</summary>
        public bool HasStreamed => _count > _kept;

        public long Frames => _count / Mixer.Channels;

        public void Reserve(long samples)
        {
            if (samples > _data.Length) Array.Resize(ref _data, (int)samples + 4 * Mixer.SampleRate);
        }

        public void OnAudioFilterRead(float[] data, int channels)
        {
            if (_sink is { } sink)
            {
                long from = Math.Max(_count, Math.Max(_sinkFrom, _kept)), to = Math.Min(_count + data.Length, _sinkTo);
                try
                {
                    if (to > from) sink(data.AsSpan((int)(from - _count), (int)(to - from)));
                }
                catch (Exception e)
                {
                    // The mix is made inside the frame; a sink that fails (a full disk) ends the render after it.
                    Failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                    _sink = null;
                }
                _count += data.Length;
                return;
            }
            Reserve(_count + data.Length);
            data.AsSpan().CopyTo(_data.AsSpan((int)_count));
            _count += data.Length;
            _kept = _count;
        }

        public float[] Slice(long from, long length) => _data.AsSpan((int)from, (int)length).ToArray();
    }
}
