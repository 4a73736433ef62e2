using System.Runtime.CompilerServices;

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

    /// <summary>
    /// Loudness of interleaved stereo. With <paramref name="looped"/> the signal is a loop, measured as it sounds when it
    /// repeats: the filters first run over its end, and the blocks go round the loop point, so a sound that swells into
    /// its end (a riser) counts the swell in as many blocks as any other moment. The circle is cut into whole segments
    /// of about 100 ms for that. Without it, blocks start at the signal's start and stop before its end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double IntegratedLufs(ReadOnlySpan<float> interleaved, bool looped = true)
    {
        int frames = interleaved.Length / 2;
        const int hop = SynthFormat.SampleRateHz / 10, hopsPerBlock = 4; // 400 ms blocks every 100 ms
        int segments = looped ? (int)Math.Round(frames / (double)hop) : frames / hop;
        if (segments < hopsPerBlock) return Silence;
        Section shelfL = Shelf(), highL = HighPass(), shelfR = Shelf(), highR = HighPass();
        if (looped)
        {
            // The filters settle within tens of milliseconds; a second of the loop's end is plenty of run-in.
            for (int i = Math.Max(0, frames - SynthFormat.SampleRateHz); i < frames; i++)
            {
                highL.Process(shelfL.Process(interleaved[2 * i]));
                highR.Process(shelfR.Process(interleaved[2 * i + 1]));
            }
        }
        // Sums of K-weighted squares per segment; a block's power is the mean over four neighbouring segments.
        var segmentSums = new double[segments];
        var segmentFrames = new int[segments];
        for (int seg = 0, i = 0; seg < segments; seg++)
        {
            int end = looped ? (int)((long)(seg + 1) * frames / segments) : i + hop;
            segmentFrames[seg] = end - i;
            double sum = 0;
            for (; i < end; i++)
            {
                double l = highL.Process(shelfL.Process(interleaved[2 * i]));
                double r = highR.Process(shelfR.Process(interleaved[2 * i + 1]));
                sum += l * l + r * r;
            }
            segmentSums[seg] = sum;
        }
        int blocks = looped ? segments : segments - hopsPerBlock + 1;
        var power = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            double sum = 0;
            int length = 0;
            for (int k = 0; k < hopsPerBlock; k++)
            {
                int seg = (b + k) % segments;
                sum += segmentSums[seg];
                length += segmentFrames[seg];
            }
            power[b] = sum / length;
        }

        double absoluteGate = LufsToPower(-70);
        double ungated = GatedMean(power, absoluteGate);
        if (ungated <= 0) return Silence;
        double relativeGate = ungated * Math.Pow(10, -10 / 10.0);
        double gated = GatedMean(power, Math.Max(absoluteGate, relativeGate));
        return gated <= 0 ? Silence : PowerToLufs(gated);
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

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double Process(double x)
        {
            double y = b0 * x + _z1;
            _z1 = b1 * x - a1 * y + _z2;
            _z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
