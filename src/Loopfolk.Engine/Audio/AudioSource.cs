using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// A voice of the mixer behind a component: plays its clip, loops it, and plays one-shots over it.
/// Every change is a command that takes effect at the frame's audio sample. <see cref="isPlaying"/> and
/// <see cref="time"/> come from the mixer's snapshot after each buffer, except while one of this source's
/// own commands is still on its way: then they show what that command will do, so <c>Play(); isPlaying</c>
/// is true at once and <c>time = 2; time</c> reads 2. Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioSystem? _system;
    private int _voice = -1;
    private bool _bound;
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private bool _mute;

    // Output sample at which this voice's last one-shot ends; one-shots count as playing, as callers expect.
    private long _oneShotUntil;

    // What this source's latest state command will leave behind, until the snapshot shows it applied.
    private int _lastSeq;
    private bool _predictedPlaying;
    private bool _predictedPaused;
    private long _predictedPosition;

    /// <summary>The clip the voice plays; changing it stops the voice.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (!Bind()) return;
            Send(MixerCommandKind.SetClip, seq: true, clip: value);
            Predict(false, false, 0);
        }
    }

    /// <summary>When true the clip restarts on the sample after its last one.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (Bind()) Send(MixerCommandKind.SetLoop, value: value ? 1 : 0);
        }
    }

    /// <summary>Gain of the voice and its one-shots, 0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (Bind()) Send(MixerCommandKind.SetVolume, volume: _volume);
        }
    }

    /// <summary>A muted voice keeps playing silently: its position advances.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (Bind()) Send(MixerCommandKind.SetMute, value: value ? 1 : 0);
        }
    }

    /// <summary>
    /// True while the clip plays (or waits for its scheduled start) or a one-shot of this voice still
    /// sounds; false when stopped, paused or ended.
    /// </summary>
    public bool isPlaying
    {
        get
        {
            var (playing, paused, _) = State();
            if (paused) return false;
            return playing || (_system is not null && _system.DspTime < _oneShotUntil);
        }
    }

    /// <summary>Playback position in clip frames.</summary>
    public int timeSamples
    {
        get => (int)State().Position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (!Bind()) return;
            var (playing, paused, _) = State();
            long position = _clip is null ? 0 : Math.Min(value, Math.Max(0, _clip.samples - 1));
            Send(MixerCommandKind.SetPosition, seq: true, value: position);
            Predict(playing, paused, position);
        }
    }

    /// <summary>Playback position in seconds.</summary>
    public float time
    {
        get => _clip is null ? 0f : (float)((double)timeSamples / _clip.frequency);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (_clip is not null) timeSamples = (int)Math.Round((double)value * _clip.frequency);
        }
    }

    /// <summary>Plays the clip from the start (or from where <see cref="time"/> was set while stopped) at this frame's audio sample.</summary>
    public void Play() => Start(MixerCommandKind.Play, 0);

    /// <summary>
    /// Plays the clip starting exactly at output sample <paramref name="dspSample"/> (see <see cref="AudioSystem.DspTime"/>).
    /// A voice that is sounding plays on until that sample, so a restart can be scheduled ahead of a loop's end.
    /// </summary>
    public void PlayScheduled(long dspSample) => Start(MixerCommandKind.PlayScheduled, dspSample);

    /// <summary>
    /// Switches to <paramref name="newClip"/> at output sample <paramref name="dspSample"/>, starting at its frame
    /// <paramref name="startFrame"/>; until that sample the voice plays on with what it plays now.
    /// </summary>
    public void PlayScheduled(AudioClip newClip, long dspSample, int startFrame = 0)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        ArgumentOutOfRangeException.ThrowIfNegative(startFrame);
        if (!Bind()) return;
        _clip = newClip;
        Send(MixerCommandKind.PlayScheduled, seq: true, clip: newClip, value: dspSample, from: startFrame);
        Predict(true, false, Math.Min(startFrame, Math.Max(0, newClip.samples - 1)));
    }

    /// <summary>Stops the voice and its one-shots and rewinds to the start.</summary>
    public void Stop()
    {
        if (!Bind()) return;
        Send(MixerCommandKind.Stop, seq: true);
        Predict(false, false, 0);
        _oneShotUntil = 0;
    }

    /// <summary>Holds the voice where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!Bind()) return;
        var (playing, _, position) = State();
        Send(MixerCommandKind.Pause, seq: true);
        Predict(playing, playing, position);
    }

    public void UnPause()
    {
        if (!Bind()) return;
        var (playing, _, position) = State();
        Send(MixerCommandKind.UnPause, seq: true);
        Predict(playing, false, position);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the voice plays, scaled by <paramref name="volumeScale"/> and the source's volume.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!Bind()) return;
        Send(MixerCommandKind.PlayOneShot, clip: oneShot, volume: Math.Max(0f, volumeScale));
        long frames = (long)Math.Ceiling(oneShot.samples * (double)Mixer.SampleRate / oneShot.frequency);
        _oneShotUntil = Math.Max(_oneShotUntil, _system!.FrameSample + frames);
    }

    protected override void OnDisable()
    {
        if (_voice >= 0) Stop();
    }

    protected override void OnDestroy()
    {
        if (_voice < 0 || _system is null) return;
        _system.ReleaseVoice(_voice);
        _voice = -1;
        _predictedPlaying = _predictedPaused = false;
    }

    private void Start(MixerCommandKind kind, long dspSample)
    {
        if (!Bind() || _clip is null) return;
        var (playing, paused, position) = State();
        long from = playing || paused || position >= _clip.samples ? 0 : position;
        if (kind == MixerCommandKind.PlayScheduled) Send(kind, seq: true, clip: _clip, value: dspSample, from: from);
        else Send(kind, seq: true, value: dspSample);
        Predict(true, false, from);
    }

    /// <summary>Takes a voice on first use, so fields set before that (by a template) go out in one go.</summary>
    private bool Bind()
    {
        if (_bound) return _voice >= 0;
        if (!this.IsAlive()) return false;
        _bound = true;
        _system = AudioSystem.GetOrInstall(gameObject.Context);
        if (!_system.TryAcquireVoice(out _voice))
        {
            _voice = -1;
            Log.Warning("Audio", $"No free voice for '{gameObject.name}'; it stays silent.");
            return false;
        }
        Send(MixerCommandKind.Reset, seq: true);
        if (_clip is not null) Send(MixerCommandKind.SetClip, seq: true, clip: _clip);
        if (_loop) Send(MixerCommandKind.SetLoop, value: 1);
        if (_volume != 1f) Send(MixerCommandKind.SetVolume, volume: _volume);
        if (_mute) Send(MixerCommandKind.SetMute, value: 1);
        Predict(false, false, 0);
        return true;
    }

    private void Send(MixerCommandKind kind, bool seq = false, AudioClip? clip = null, long value = 0, float volume = 0f, long from = 0)
    {
        int number = seq ? _system!.NextSeq() : 0;
        if (seq) _lastSeq = number;
        _system!.Record(new MixerCommand { Kind = kind, Voice = _voice, Seq = number, Clip = clip, Value = value, Volume = volume, From = from });
    }

    private void Predict(bool playing, bool paused, long position)
    {
        _predictedPlaying = playing;
        _predictedPaused = paused;
        _predictedPosition = position;
    }

    private (bool Playing, bool Paused, long Position) State()
    {
        if (_voice < 0 || _system is null) return (_predictedPlaying, _predictedPaused, _predictedPosition);
        int applied = _system.SnapshotSeq(_voice);
        if (applied - _lastSeq < 0) return (_predictedPlaying, _predictedPaused, _predictedPosition); // still on its way
        int flags = _system.SnapshotFlags(_voice);
        return ((flags & Mixer.FlagPlaying) != 0, (flags & Mixer.FlagPaused) != 0, _system.SnapshotPosition(_voice));
    }
}
