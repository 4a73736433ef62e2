using System.Globalization;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Torvi.Runtime;

namespace Loopfolk.Game.Recording;

/// <summary>
/// Captures the final mix. On the audio thread each output buffer is only copied into a preallocated
/// ring; a writer thread of the capture turns it into 16-bit samples and appends it to "GameAudio.raw".
/// On request the capture pauses, resumes, is held aside and is finally converted into the numbered WAV
/// file of a beat. Its duration is the sound it captured (the frames that reached the raw file's ring), so
/// pauses add nothing and the length a beat shows is the length of its file.
/// </summary>
public sealed class InGameAudioRecorder : Singleton<InGameAudioRecorder>, IAudioTap
{
    public const string Area = "Recorder";
    public const string RawFileName = "GameAudio.raw";
    public const string WavFileName = "GameAudio.wav";

    /// <summary>"IdOfNameSong": the id of the last saved beat, which names its WAV file.</summary>
    public const string KeyIdOfNameSong = "IdOfNameSong";

    private AudioSystem? _tapped;
    private CaptureRing? _ring; // made at the first start, kept for every later capture
    private CaptureWriter? _writer; // the open capture's writer; null when idle or held

    private volatile bool isRecording;
    private volatile bool isPaused;
    private string rawFilePath = "";
    private string wavFilePath = "";
    private long _capturedFrames; // written by the audio thread, read by the main thread
    private bool _waitForWriter; // set when the output is not real time (headless): nothing is lost by waiting

    // The audio thread appends to the ring only while _capturing is 1, and marks with _inTap that it is
    // inside the tap; the main thread clears _capturing and then waits for _inTap to fall (both with full
    // fences), so that afterwards no buffer can reach the ring.
    private int _capturing;
    private int _inTap;

    private string? _failure; // the capture's first write failure, once known on the main thread
    private bool _failureReported;
    private bool _dropReported;

    public bool IsRecording => isRecording;
    public bool IsPaused => isPaused;

    /// <summary>True while a capture is held for saving: closed, not yet finished or discarded.</summary>
    public bool IsHeld => isRecording && _writer is null;

    /// <summary>True when the writer thread has put every full block captured so far into the raw file.</summary>
    internal bool WriterCaughtUp => _ring is not { CaughtUp: false };

    public string RawFilePath => rawFilePath;
    public string WavFilePath => wavFilePath;

    /// <summary>Why the last start or finish failed, for the player; null after a success.</summary>
    public string? LastError { get; private set; }

    protected override void OnEnable()
    {
        _tapped = AudioSystem.GetOrInstall(gameObject.Context);
        _tapped.AddTap(this);
    }

    protected override void Start()
    {
        rawFilePath = Path.Combine(Application.persistentDataPath, RawFileName);
        wavFilePath = Path.Combine(Application.persistentDataPath, WavFileName);
        // A game killed while it wrote a beat's sound or waveform left that write's temporary file (as big as
        // the sound): the beat itself is whole or absent, and the leftover is removed here.
        AtomicFile.RemoveStaleTempsIn(Application.persistentDataPath, IsBeatFile);
    }

    /// <summary>True for the name of a beat's WAV file ("GameAudio.wav_ID") or of its kept waveform.</summary>
    public static bool IsBeatFile(string name)
    {
        string prefix = WavFileName + "_";
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var id = name.AsSpan(prefix.Length);
        if (id.EndsWith(BeatWaveform.Extension, StringComparison.Ordinal)) id = id[..^BeatWaveform.Extension.Length];
        return id.Length > 0 && int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    protected override void OnDisable()
    {
        _tapped?.RemoveTap(this);
        _tapped = null;
    }

    protected override void OnDestroy()
    {
        CloseCapture();
        isRecording = isPaused = false;
    }

    /// <summary>The WAV file of beat <paramref name="id"/>: the base name, "_" and the id.</summary>
    public string WavPathOf(int id) => WavPathOf(Application.persistentDataPath, id);

    /// <summary>The WAV file of beat <paramref name="id"/> in <paramref name="folder"/>.</summary>
    public static string WavPathOf(string folder, int id)
        => Path.Combine(folder, WavFileName) + "_" + id.ToString(CultureInfo.InvariantCulture);

    public void StartRecording()
    {
        if (isRecording)
        {
            Log.Warning(Area, "Already recording. Stop the current recording first.");
            return;
        }
        CloseCapture();
        FileStream file;
        try
        {
            file = new FileStream(rawFilePath, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastError = e.Message;
            Log.Error(Area, "Failed to start recording: " + e.Message);
            return;
        }
        LastError = null;
        Volatile.Write(ref _capturedFrames, 0);
        _waitForWriter = _tapped is { Output.IsRealTime: false };
        _failure = null;
        _failureReported = _dropReported = false;
        _ring ??= new CaptureRing();
        _ring.Reset();
        _writer = new CaptureWriter(_ring, file);
        isRecording = true;
        Interlocked.Exchange(ref _capturing, 1);
        Log.Info(Area, "Recording started...");
    }

    public void PauseRecording()
    {
        if (!isRecording || isPaused)
        {
            Log.Warning(Area, "Recording is not active or already paused.");
            return;
        }
        isPaused = true;
        Log.Info(Area, "Recording paused. Data writing halted.");
    }

    public void ResumeRecording()
    {
        if (!isRecording || !isPaused)
        {
            Log.Warning(Area, "Recording is not paused or not active.");
            return;
        }
        isPaused = false;
        Log.Info(Area, "Recording resumed. Data writing continues.");
    }

    /// <summary>
    /// Ends a capture: <paramref name="Destroy"/> discards it; <paramref name="DungChuaSave"/> closes the
    /// file and holds the capture for saving; neither finishes it into the WAV file of the current beat id.
    /// Returns false only when finishing did not produce a complete WAV file; <see cref="LastError"/> says why.
    /// </summary>
    public bool StopRecording(bool Destroy, bool DungChuaSave)
    {
        if (Destroy)
        {
            CloseCapture();
            isRecording = false;
            isPaused = false;
            return true;
        }
        if (DungChuaSave)
        {
            CloseCapture(); // a capture held while paused adds nothing more: nothing was captured since the pause
            isPaused = false;
            return true;
        }
        if (!isRecording)
        {
            Log.Warning(Area, "No active recording to stop.");
            return false;
        }
        isRecording = false;
        isPaused = false;
        CloseCapture();
        Log.Info(Area, "Recording stopped. RAW file saved to: " + rawFilePath);
        if (_failure is not null)
        {
            // A raw file that lost sound to a failed write is not a beat worth keeping.
            LastError = _failure;
            Log.Error(Area, "Failed to stop recording: " + _failure);
            return false;
        }
        int id = PlayerPrefs.GetInt(KeyIdOfNameSong, 0);
        int channels = GetChannelCount(AudioSettings.speakerMode);
        if (!WavConverter.ConvertRawToWav(rawFilePath, WavPathOf(id), AudioSettings.outputSampleRate, channels, out string? error))
        {
            LastError = error;
            return false;
        }
        LastError = null;
        Log.Info(Area, "WAV file saved to: " + wavFilePath);
        return true;
    }

    /// <summary>The captured time of the capture: the sound that reached its raw file, pauses left out.</summary>
    public TimeSpan TimeSecondRecordOfSound()
        => TimeSpan.FromSeconds(Volatile.Read(ref _capturedFrames) / (double)AudioSettings.outputSampleRate);

    public void DeleteFile(int id)
    {
        string path = WavPathOf(id);
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                Log.Info(Area, "File deleted successfully: " + path);
            }
            else
            {
                Log.Warning(Area, "File not found: " + path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Area, "Failed to delete file: " + e.Message);
        }
    }

    /// <summary>Channels of a speaker mode by its number; unknown modes count as stereo.</summary>
    public static int GetChannelCount(AudioSpeakerMode mode) => (int)mode switch
    {
        1 => 1,
        3 => 4,
        4 => 5,
        5 => 6,
        6 => 8,
        _ => 2,
    };

    /// <summary>Copies one buffer of the final mix into the ring (audio thread): no disk, no lock, no allocation.</summary>
    public void OnAudioFilterRead(float[] data, int channels)
    {
        Interlocked.Exchange(ref _inTap, 1);
        if (Volatile.Read(ref _capturing) == 1 && !isPaused)
        {
            var ring = _ring!;
            bool copied = ring.TryAppend(data) || _waitForWriter && WaitForRoom(ring, data);
            if (copied) Volatile.Write(ref _capturedFrames, _capturedFrames + data.Length / Math.Max(1, channels));
            else ring.Drop(data.Length);
        }
        Volatile.Write(ref _inTap, 0);
    }

    /// <summary>
    /// An output that is not real time (the headless host) makes sound as fast as frames run, which can
    /// outrun the disk; no listener is waiting, so the buffer waits for room instead of being lost (for a
    /// writer that is stuck, only so long).
    /// </summary>
    private static bool WaitForRoom(CaptureRing ring, float[] data)
    {
        long deadline = System.Diagnostics.Stopwatch.GetTimestamp() + 10 * System.Diagnostics.Stopwatch.Frequency;
        var spin = new SpinWait();
        while (System.Diagnostics.Stopwatch.GetTimestamp() < deadline)
        {
            if (ring.TryAppend(data)) return true;
            spin.SpinOnce();
        }
        return false;
    }

    protected override void Update() => ReportTrouble();

    /// <summary>Main thread: says once per capture that a write failed and once that sound was dropped.</summary>
    private void ReportTrouble()
    {
        if (_failure is null && _writer?.Failure is { } failure) _failure = failure;
        if (_failure is not null && !_failureReported)
        {
            _failureReported = true;
            Log.Error(Area, "Error writing to file: " + _failure);
        }
        if (!_dropReported && _ring is { DroppedSamples: > 0 } ring && (_writer is not null || isRecording))
        {
            _dropReported = true;
            Log.Warning(Area, string.Create(CultureInfo.InvariantCulture,
                $"The recording fell behind the mix and dropped {ring.DroppedSamples / (double)(2 * Mixer.SampleRate):0.00} s of sound."));
        }
    }

    /// <summary>Keeps the audio thread out, then lets the writer write the rest and close the raw file.</summary>
    private void CloseCapture()
    {
        var writer = _writer;
        if (writer is null) return;
        Interlocked.Exchange(ref _capturing, 0);
        var spin = new SpinWait();
        while (Volatile.Read(ref _inTap) != 0) spin.SpinOnce(); // at most the copy of one buffer
        _ring!.PublishPartial();
        writer.Finish();
        _writer = null;
        if (writer.Failure is { } failure) _failure ??= failure;
        ReportTrouble();
    }

    /// <summary>Converts samples to 16-bit little-endian bytes, two per sample.</summary>
    public static byte[] ConvertToByteArray(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        Convert(samples, bytes);
        return bytes;
    }

    /// <summary>
    /// Scales by 32767 and saturates: an overflowing mix clips instead of wrapping round into loud noise;
    /// a sample that is not a number becomes 0. Returns the bytes written.
    /// </summary>
    internal static int Convert(ReadOnlySpan<float> samples, Span<byte> bytes)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float scaled = samples[i] * 32767f;
            int value = float.IsFinite(scaled) ? (int)Math.Clamp(scaled, -32767f, 32767f) : 0;
            bytes[2 * i] = (byte)value;
            bytes[2 * i + 1] = (byte)(value >> 8);
        }
        return samples.Length * 2;
    }
}
