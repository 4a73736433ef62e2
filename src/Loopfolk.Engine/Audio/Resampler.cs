namespace Loopfolk.Engine.Audio;

/// <summary>
/// Band-limited sample-rate conversion: a Kaiser-windowed sinc of 32 zero crossings a side, read from
/// a finely sampled table, with the cut-off lowered to the output's Nyquist rate when downsampling.
/// </summary>
internal static class Resampler
{
    private const int HalfWidth = 32; // zero crossings on each side of the centre
    private const int Phases = 512; // table entries per zero crossing
    private const double Beta = 9.0; // Kaiser shape: about −90 dB side lobes

    private static readonly float[] s_kernel = BuildKernel();

    /// <summary>Converts interleaved frames from <paramref name="inRate"/> to <paramref name="outRate"/>; the length scales with the rates.</summary>
    public static float[] Resample(float[] input, int channels, int inRate, int outRate)
    {
        int inFrames = input.Length / channels;
        long outFrames = (long)Math.Round((double)inFrames * outRate / inRate);
        var output = new float[outFrames * channels];
        double step = (double)inRate / outRate;
        double cutoff = Math.Min(1.0, (double)outRate / inRate) * 0.98; // a little below Nyquist, inside the window's transition band
        double reach = HalfWidth / cutoff; // input frames the kernel covers on each side
        Span<float> weights = stackalloc float[(int)Math.Ceiling(2 * reach) + 2];
        for (long o = 0; o < outFrames; o++)
        {
            double centre = o * step;
            long first = (long)Math.Floor(centre - reach) + 1;
            long last = (long)Math.Floor(centre + reach);
            int count = (int)(last - first + 1);
            for (int k = 0; k < count; k++)
                weights[k] = (float)(cutoff * Kernel(Math.Abs((first + k - centre) * cutoff)));
            for (int c = 0; c < channels; c++)
            {
                double sum = 0;
                for (int k = 0; k < count; k++)
                {
                    long i = first + k;
                    if (i >= 0 && i < inFrames) sum += weights[k] * input[i * channels + c];
                }
                output[o * channels + c] = (float)sum;
            }
        }
        return output;
    }

    /// <summary>The windowed sinc at <paramref name="x"/> zero crossings from its centre, interpolated from the table.</summary>
    private static double Kernel(double x)
    {
        double position = x * Phases;
        int index = (int)position;
        if (index >= s_kernel.Length - 1) return 0;
        double t = position - index;
        return s_kernel[index] + (s_kernel[index + 1] - s_kernel[index]) * t;
    }

    private static float[] BuildKernel()
    {
        var table = new float[HalfWidth * Phases + 2];
        double norm = BesselI0(Beta);
        for (int j = 0; j < table.Length; j++)
        {
            double x = (double)j / Phases;
            if (x >= HalfWidth) continue;
            double sinc = x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
            double r = x / HalfWidth;
            table[j] = (float)(sinc * BesselI0(Beta * Math.Sqrt(1 - r * r)) / norm);
        }
        return table;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, half = x / 2;
        for (int k = 1; k < 50; k++)
        {
            term *= half / k * (half / k);
            sum += term;
            if (term < 1e-12 * sum) break;
        }
        return sum;
    }
}
