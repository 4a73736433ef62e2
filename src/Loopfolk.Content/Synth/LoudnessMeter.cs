namespace Loopfolk.Content.Synth;

/// <summary>
/// Integrated loudness in LUFS after ITU-R BS.1770: K-weighting (high shelf and high-pass), 400 ms blocks with
/// 75 % overlap, an absolute gate at −70 LUFS and a relative gate 10 LU below the ungated level.
/// </summary>
public static class LoudnessMeter
{
    public const double Silence = double.NegativeInfinity;

    // The two K-weighting stages at 48 kHz as the recommendation tabulates them.
    private static Section Shelf() => new(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
    private static Section HighPass() => new(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);

    /// <summary>Loudness of interleaved stereo. With <paramref name="looped"/> the filters first run over the signal once, so the loop's start is measured as it plays after its end.</summary>
    public static double IntegratedLufs(ReadOnlySpan<float> interleaved, bool looped = true)
    {
        int frames = interleaved.Length / 2;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = interleaved[2 * i];
            right[i] = interleaved[2 * i + 1];
        }
        return IntegratedLufs(left, right, looped);
    }

    public static double IntegratedLufs(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool looped = true)
    {
        int frames = left.Length;
        const int block = SynthFormat.SampleRateHz * 400 / 1000, hop = block / 4;
        if (frames < block) return Silence;
        var weightedSquares = new double[frames];
        AddWeightedSquares(left, weightedSquares, looped);
        AddWeightedSquares(right, weightedSquares, looped);

        // Prefix sums make every block's mean square O(1).
        var prefix = new double[frames + 1];
        for (int i = 0; i < frames; i++) prefix[i + 1] = prefix[i] + weightedSquares[i];
        int blocks = (frames - block) / hop + 1;
        var power = new double[blocks];
        for (int b = 0; b < blocks; b++) power[b] = (prefix[b * hop + block] - prefix[b * hop]) / block;

        double absoluteGate = LufsToPower(-70);
        double ungated = GatedMean(power, absoluteGate);
        if (ungated <= 0) return Silence;
        double relativeGate = ungated * Math.Pow(10, -10 / 10.0);
        double gated = GatedMean(power, Math.Max(absoluteGate, relativeGate));
        return gated <= 0 ? Silence : PowerToLufs(gated);
    }

    private static void AddWeightedSquares(ReadOnlySpan<float> channel, double[] into, bool looped)
    {
        var shelf = Shelf();
        var highPass = HighPass();
        if (looped)
            foreach (float x in channel) highPass.Process(shelf.Process(x));
        for (int i = 0; i < channel.Length; i++)
        {
            double y = highPass.Process(shelf.Process(channel[i]));
            into[i] += y * y;
        }
    }

    private static double GatedMean(double[] power, double gate)
    {
        double sum = 0;
        int count = 0;
        foreach (double p in power)
        {
            if (p <= gate) continue;
            sum += p;
            count++;
        }
        return count == 0 ? 0 : sum / count;
    }

    private static double LufsToPower(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);
    private static double PowerToLufs(double power) => -0.691 + 10 * Math.Log10(power);

    // Double precision: the high-pass poles sit close to 1, where float coefficients would move its corner.
    private struct Section(double b0, double b1, double b2, double a1, double a2)
    {
        private double _z1, _z2;

        public double Process(double x)
        {
            double y = b0 * x + _z1;
            _z1 = b1 * x - a1 * y + _z2;
            _z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
