using System.Diagnostics;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Torvi.Runtime;

namespace Loopfolk.Game.Recording;

/// <summary>
/// Captures the final mix: each output buffer is converted to 16-bit samples and appended to
/// "GameAudio.raw" on the audio thread; on request the capture pauses, resumes, is held aside and is
/// finally converted into the numbered WAV file of a beat.
/// </summary>
public sealed class InGameAudioRecorder : Singleton<InGameAudioRecorder>, IAudioTap
{
    private const string Area = "Recorder";

    // Guards the stream and the two flags between the main thread and the audio thread; the audio
    // thread holds it only for one buffer's conversion and write.
    private readonly Lock _gate = new();
    private byte[] _bytes = new byte[4096 * 2];
    private AudioSystem? _tapped;

    private FileStream? fileStream;
    private volatile bool isRecording;
    private string rawFilePath = "";
    private string wavFilePath = "";
    private TimeSpan _totalTimeReCord = TimeSpan.Zero;

    // Monotonic instants (seconds of the clock below), so a wall-clock change cannot bend a duration.
    private double startTime;
    private double endTime;
    private volatile bool isPaused;

    /// <summary>The monotonic clock in seconds; tests swap in the host's virtual one.</summary>
    internal Func<double> Clock { get; set; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public bool IsRecording => isRecording;
    public bool IsPaused => isPaused;
    public string RawFilePath => rawFilePath;
    public string WavFilePath => wavFilePath;

    protected override void OnEnable()
    {
        _tapped = AudioSystem.GetOrInstall(gameObject.Context);
        _tapped.AddTap(this);
    }

    protected override void Start()
    {
        rawFilePath = Path.Combine(Application.persistentDataPath, "GameAudio.raw");
        wavFilePath = Path.Combine(Application.persistentDataPath, "GameAudio.wav");
    }

    protected override void OnDisable()
    {
        _tapped?.RemoveTap(this);
        _tapped = null;
    }

    protected override void OnDestroy() => CloseStream();

    /// <summary>The WAV file of beat <paramref name="id"/>: the base name, "_" and the id.</summary>
    public string WavPathOf(int id) => wavFilePath + "_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void StartRecording()
    {
        if (isRecording)
        {
            Log.Warning(Area, "Already recording. Stop the current recording first.");
            return;
        }
        try
        {
            lock (_gate)
            {
                if (fileStream is not null)
                {
                    fileStream.Dispose();
                    fileStream = null;
                }
                startTime = Clock();
                _totalTimeReCord = TimeSpan.Zero;
                fileStream = new FileStream(rawFilePath, FileMode.Create, FileAccess.Write, FileShare.None);
                _writeFailing = false;
                isRecording = true;
            }
            Log.Info(Area, "Recording started...");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Area, "Failed to start recording: " + e.Message);
        }
    }

    public void PauseRecording()
    {
        if (!isRecording || isPaused)
        {
            Log.Warning(Area, "Recording is not active or already paused.");
            return;
        }
        isPaused = true;
        _totalTimeReCord += TimeSpan.FromSeconds(Clock() - startTime);
        Log.Info(Area, "Recording paused. Data writing halted.");
    }

    public void ResumeRecording()
    {
        if (!isRecording || !isPaused)
        {
            Log.Warning(Area, "Recording is not paused or not active.");
            return;
        }
        startTime = Clock();
        isPaused = false;
        Log.Info(Area, "Recording resumed. Data writing continues.");
    }

    /// <summary>
    /// Ends a capture: <paramref name="Destroy"/> discards it; <paramref name="DungChuaSave"/> closes the
    /// file and holds the capture for saving; neither finishes it into the WAV file of the current beat id.
    /// Returns false only when finishing did not produce the WAV file.
    /// </summary>
    public bool StopRecording(bool Destroy, bool DungChuaSave)
    {
        if (Destroy)
        {
            isRecording = false;
            isPaused = false;
            return true;
        }
        if (DungChuaSave)
        {
            if (CloseStream()) endTime = Clock();
            isPaused = false;
            return true;
        }
        if (!isRecording)
        {
            Log.Warning(Area, "No active recording to stop.");
            return false;
        }
        try
        {
            isRecording = false;
            isPaused = false;
            CloseStream();
            Log.Info(Area, "Recording stopped. RAW file saved to: " + rawFilePath);
            int id = PlayerPrefs.GetInt("IdOfNameSong", 0);
            int channels = GetChannelCount(AudioSettings.speakerMode);
            if (!WavConverter.ConvertRawToWav(rawFilePath, WavPathOf(id), AudioSettings.outputSampleRate, channels))
                return false;
            Log.Info(Area, "WAV file saved to: " + wavFilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Area, "Failed to stop recording: " + e.Message);
            return false;
        }
    }

    /// <summary>Adds the last span to the captured time and returns the total; meant once per capture, after the hold.</summary>
    public TimeSpan TimeSecondRecordOfSound()
    {
        _totalTimeReCord += TimeSpan.FromSeconds(endTime - startTime);
        return _totalTimeReCord;
    }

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

    /// <summary>Appends one buffer of the final mix to the raw file (audio thread).</summary>
    public void OnAudioFilterRead(float[] data, int channels)
    {
        if (!isRecording || isPaused) return;
        lock (_gate)
        {
            if (fileStream is null || !isRecording || isPaused) return;
            int bytes = data.Length * 2;
            if (_bytes.Length < bytes) _bytes = new byte[bytes]; // grows once, to the largest buffer the device uses
            Convert(data, _bytes);
            try
            {
                fileStream.Write(_bytes, 0, bytes);
            }
            catch (IOException e)
            {
                // A full disk fails buffer after buffer: it is reported once for each capture.
                if (!_writeFailing) WriteFailure = e.Message;
                _writeFailing = true;
            }
        }
    }

    /// <summary>The last write failure of the audio thread, reported on the main thread.</summary>
    private volatile string? WriteFailure;

    private bool _writeFailing; // guarded by _gate

    protected override void Update()
    {
        var failure = WriteFailure;
        if (failure is null) return;
        WriteFailure = null;
        Log.Error(Area, "Error writing to file: " + failure);
    }

    /// <summary>Converts samples to 16-bit little-endian bytes, two per sample.</summary>
    public static byte[] ConvertToByteArray(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        Convert(samples, bytes);
        return bytes;
    }

    // Scales by 32767 and saturates: an overflowing mix clips instead of wrapping round into loud noise.
    private static void Convert(ReadOnlySpan<float> samples, Span<byte> bytes)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float scaled = samples[i] * 32767f;
            int value = float.IsFinite(scaled) ? (int)Math.Clamp(scaled, -32767f, 32767f) : 0;
            bytes[2 * i] = (byte)value;
            bytes[2 * i + 1] = (byte)(value >> 8);
        }
    }

    private bool CloseStream()
    {
        lock (_gate)
        {
            if (fileStream is null) return false;
            try
            {
                fileStream.Dispose(); // writes what is still buffered: on a full disk that fails
            }
            catch (IOException e)
            {
                if (!_writeFailing) WriteFailure = e.Message;
                _writeFailing = true;
            }
            fileStream = null;
            return true;
        }
    }
}
