using System.Diagnostics;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>Records the null sink's monitor to a raw file (48 kHz stereo float) for as long as it lives.</summary>
internal sealed class SinkRecorder : IAsyncDisposable
{
    public const int Rate = 48_000;

    private readonly Process _process;

    public SinkRecorder(IDictionary<string, string?> environment, string path)
    {
        Path = path;
        var record = new ProcessStartInfo("parec")
        {
            ArgumentList = { "-d", "null.monitor", $"--rate={Rate}", "--format=float32le", "--channels=2", "--raw", path },
            RedirectStandardError = true,
        };
        foreach (var (key, value) in environment) record.Environment[key] = value;
        _process = Process.Start(record)!;
    }

    public string Path { get; }

    public async ValueTask DisposeAsync()
    {
        _process.Kill();
        await _process.WaitForExitAsync(CancellationToken.None);
        _process.Dispose();
    }

    /// <summary>The left channel of a raw recording.</summary>
    public static float[] ReadLeft(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var left = new float[bytes.Length / 8];
        for (int f = 0; f < left.Length; f++) left[f] = BitConverter.ToSingle(bytes, f * 8);
        return left;
    }

    public static double Rms(float[] samples, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    /// <summary>The recording cut into windows of <paramref name="seconds"/>, each marked loud when its level passes <paramref name="threshold"/>.</summary>
    public static bool[] Loudness(float[] samples, double seconds, double threshold)
    {
        int window = (int)(seconds * Rate);
        var loud = new bool[samples.Length / window];
        for (int w = 0; w < loud.Length; w++) loud[w] = Rms(samples, w * window, (w + 1) * window) > threshold;
        return loud;
    }
}
