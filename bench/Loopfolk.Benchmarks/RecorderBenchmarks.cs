using BenchmarkDotNet.Attributes;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Recording;

namespace Loopfolk.Benchmarks;

/// <summary>The recorder's work on the audio thread per buffer, and turning a two-minute capture into a WAV file.</summary>
[MemoryDiagnoser]
public class RecorderBenchmarks
{
    private HeadlessHost _host = null!;
    private InGameAudioRecorder _recorder = null!;
    private readonly float[] _buffer = new float[1024 * 2];
    private string _raw = "";
    private string _wav = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _recorder = InGameAudioRecorder.Instance;
        _host.Step();
        for (int i = 0; i < _buffer.Length; i++) _buffer[i] = MathF.Sin(i * 0.01f) * 0.5f;
        _recorder.StartRecording();

        // 120 s of stereo 16-bit samples at 48 kHz: 23 MB, the longest recording allowed.
        _raw = Path.Combine(_host.DataDir, "long.raw");
        var bytes = new byte[120 * 48_000 * 2 * 2];
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(_raw, bytes);
        _wav = Path.Combine(_host.DataDir, "long.wav");
    }

    private int _buffersWritten;

    [Benchmark]
    public void RecordOneBuffer()
    {
        _recorder.OnAudioFilterRead(_buffer, 2);
        if (++_buffersWritten % 10_000 == 0) // start over now and then, so the raw file stays small
        {
            _recorder.StopRecording(true, false);
            _recorder.StartRecording();
        }
    }

    [Benchmark]
    public bool ConvertTwoMinuteRawToWav() => WavConverter.ConvertRawToWav(_raw, _wav, 48_000, 2);

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder.StopRecording(true, false);
        _host.Dispose();
    }
}
