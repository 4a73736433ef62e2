using BenchmarkDotNet.Attributes;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Recording;

namespace Loopfolk.Benchmarks;

/// <summary>
/// The recorder's work on the audio thread for one 1,024-frame buffer (the tap: a fence and the copy into
/// the ring), the writer thread's work for it, and turning a two-minute capture into a WAV file.
/// </summary>
[MemoryDiagnoser]
public class RecorderBenchmarks
{
    private HeadlessHost _host = null!;
    private InGameAudioRecorder _recorder = null!;
    private CaptureRing _ring = null!;
    private readonly float[] _buffer = new float[1024 * 2];
    private readonly byte[] _bytes = new byte[1024 * 2 * 2];
    private string _raw = "";
    private string _wav = "";
    private int _taps;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _recorder = InGameAudioRecorder.Instance;
        _host.Step();
        for (int i = 0; i < _buffer.Length; i++) _buffer[i] = MathF.Sin(i * 0.01f) * 0.5f;
        _ring = new CaptureRing();

        // 120 s of stereo 16-bit samples at 48 kHz: 23 MB, the longest recording allowed.
        _raw = Path.Combine(_host.DataDir, "long.raw");
        var bytes = new byte[120 * 48_000 * 2 * 2];
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(_raw, bytes);
        _wav = Path.Combine(_host.DataDir, "long.wav");
    }

    /// <summary>
    /// What the audio thread does with a buffer while capturing: the fence of the tap and the copy into the
    /// ring. Every 200 buffers the ring is emptied here (the writer thread's part, a few index steps), so
    /// every measured buffer takes the copying path, never the cheaper dropping one.
    /// </summary>
    [Benchmark]
    public void TapOneBuffer()
    {
        Interlocked.Exchange(ref _taps, _taps + 1); // the tap's fence
        _ring.Append(_buffer);
        if (_taps % 200 != 0) return;
        _ring.PublishPartial();
        while (_ring.TryPeek(out _)) _ring.Take();
    }

    /// <summary>The recorder's own tap while nothing is captured (idle, paused or held): the fence and the flags, no copy.</summary>
    [Benchmark]
    public void TapWhileNotCapturing() => _recorder.OnAudioFilterRead(_buffer, 2);

    /// <summary>The writer thread's conversion of one buffer to 16-bit samples (then one write per 6,000 frames).</summary>
    [Benchmark]
    public int WriterConvertsOneBuffer() => InGameAudioRecorder.Convert(_buffer, _bytes);

    [Benchmark]
    public bool ConvertTwoMinuteRawToWav() => WavConverter.ConvertRawToWav(_raw, _wav, 48_000, 2);

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder.StopRecording(true, false);
        _host.Dispose();
    }
}
