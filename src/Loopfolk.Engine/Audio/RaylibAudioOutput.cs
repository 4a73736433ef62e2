using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopfolk.Engine.Hosting;
using Raylib_cs;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// The device output: a raylib audio stream (48 kHz, stereo, 32-bit float) whose callback, on raylib's
/// audio thread, asks the mixer for exactly the frames the device wants. One per process.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IMonitoredAudioOutput
{
    private const float CentrePanCompensation = 1f / 0.6875f;
    private const int FadeInFrames = Mixer.SampleRate / 100;
    private static Mixer? s_mixer; // read by the native callback, which cannot carry managed state
    private static OutputHealth? s_health;
    private static int s_fadeInLeft; // frames of the fade-in still to play; the mix may start mid-sound
    private static volatile int s_largestRequest; // the device's period can be longer than the stream's buffer
    private static int s_open;
    private static int s_inCallback; // 1 while the callback renders: the mixer has one puller at a time
    private static volatile bool s_wedged; // a close that never returned: raylib's audio cannot be opened again
    private static readonly TimeSpan s_closeTimeout = TimeSpan.FromSeconds(2);
    private AudioStream _stream;
    private bool _disposed;

    private readonly int _bufferFrames;

    private RaylibAudioOutput(int bufferFrames) => _bufferFrames = bufferFrames;

    /// <summary>The stream's buffer, or the largest request the device has made if that is longer.</summary>
    public int BufferFrames => Math.Max(_bufferFrames, s_largestRequest);

    public bool IsRealTime => true;

    public OutputHealth Health { get; } = new();

    /// <summary>False once a close never returned (its device's thread hangs on a sound server that went away): raylib's audio cannot be opened again in this process.</summary>
    public static bool CanOpen => !s_wedged;

    /// <summary>Opens the default device, or returns null when there is none, raylib's native library is missing or <see cref="CanOpen"/> is false.</summary>
    public static RaylibAudioOutput? TryOpen(int bufferFrames = 1024)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferFrames);
        if (s_wedged) return null;
        if (Interlocked.Exchange(ref s_open, 1) == 1) throw new InvalidOperationException("The audio device is already open.");
        try
        {
            QuietAudioLibraries.SilenceAlsa();
            RaylibTrace.Quietly(Raylib.InitAudioDevice); // needs no window; a missing device is reported by the caller, once
            if (!Raylib.IsAudioDeviceReady())
            {
                s_open = 0;
                return null;
            }
            return new RaylibAudioOutput(bufferFrames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            s_open = 0;
            return null;
        }
    }

    public void Start(Mixer mixer)
    {
        s_health = Health;
        s_fadeInLeft = FadeInFrames;
        s_mixer = mixer;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(Mixer.SampleRate, 32, Mixer.Channels);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        // raylib mixes a centred stream at 0.6875 per channel (its pan law); this gain brings our mix back to unity.
        Raylib.SetAudioStreamVolume(_stream, CentrePanCompensation);
        Raylib.PlayAudioStream(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var destination = new Span<float>(buffer, (int)frames * Mixer.Channels);
        if (frames > s_largestRequest) s_largestRequest = (int)frames;
        Interlocked.Exchange(ref s_inCallback, 1); // a full fence: set before the mixer is read
        var mixer = s_mixer;
        var health = s_health;
        if (mixer is null || health is null)
        {
            Volatile.Write(ref s_inCallback, 0);
            destination.Clear();
            return;
        }
        health.Render(mixer, destination); // catches: an exception must not cross into native code
        Volatile.Write(ref s_inCallback, 0);
        // A mix that moves here from another output starts wherever it is: ramp it in rather than step to it.
        int fade = s_fadeInLeft;
        if (fade <= 0) return;
        int n = Math.Min(fade, (int)frames);
        for (int i = 0; i < n; i++)
        {
            float g = (FadeInFrames - fade + i) / (float)FadeInFrames;
            destination[2 * i] *= g;
            destination[2 * i + 1] *= g;
        }
        s_fadeInLeft = fade - n;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Interlocked.Exchange(ref s_mixer, null); // from here the callback plays silence; one already rendering finishes first
        SpinWait.SpinUntil(() => Volatile.Read(ref s_inCallback) == 0, 100);
        var stream = _stream;
        // A device whose sound server went away can leave its thread waiting on the server for good, and closing the
        // device waits for that thread: the close runs on a thread of its own, and the caller waits only so long.
        // Quietly: a device that went away may make raylib complain as it closes; the caller has said what happened.
        var close = new Thread(() => RaylibTrace.Quietly(() =>
        {
            if (Raylib.IsAudioStreamValid(stream))
            {
                Raylib.StopAudioStream(stream);
                Raylib.UnloadAudioStream(stream);
            }
            Raylib.CloseAudioDevice();
        })) { IsBackground = true, Name = "Audio close" };
        close.Start();
        if (!close.Join(s_closeTimeout))
        {
            s_wedged = true; // the open flag stays set: nothing may touch raylib's audio while that close is pending
            return;
        }
        s_health = null;
        s_largestRequest = 0;
        s_open = 0;
    }
}
