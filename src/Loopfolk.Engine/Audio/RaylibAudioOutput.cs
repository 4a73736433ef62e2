using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// The device output: a raylib audio stream (48 kHz, stereo, 32-bit float) whose callback, on raylib's
/// audio thread, asks the mixer for exactly the frames the device wants. One per process.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private static Mixer? s_mixer; // read by the native callback, which cannot carry managed state
    private static int s_open;
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioOutput(int bufferFrames) => BufferFrames = bufferFrames;

    public int BufferFrames { get; }

    public bool IsRealTime => true;

    /// <summary>Opens the default device, or returns null when there is none (or raylib's native library is missing).</summary>
    public static RaylibAudioOutput? TryOpen(int bufferFrames = 1024)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferFrames);
        if (Interlocked.Exchange(ref s_open, 1) == 1) throw new InvalidOperationException("The audio device is already open.");
        try
        {
            Raylib.InitAudioDevice(); // needs no window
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
        s_mixer = mixer;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(Mixer.SampleRate, 32, Mixer.Channels);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var destination = new Span<float>(buffer, (int)frames * Mixer.Channels);
        var mixer = s_mixer;
        if (mixer is null)
        {
            destination.Clear();
            return;
        }
        try
        {
            mixer.Render(destination);
        }
        catch (Exception)
        {
            // An exception must not cross into native code; a tap that throws costs one silent buffer.
            destination.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
        Raylib.CloseAudioDevice();
        s_mixer = null;
        s_open = 0;
    }
}
