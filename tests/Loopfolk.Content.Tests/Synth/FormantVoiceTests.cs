/*
 * Checks the timbre of sung syllables by where their spectrum is centred. Both tests go through
 * CentroidHz, which renders a syllable with a fixed seed, windows a slice and runs a direct
 * Fourier transform on it.
 */
using Loopfolk.Content.Synth;

namespace Loopfolk.Content.Tests.Synth;

public sealed class FormantVoiceTests
{
    /// <summary>
    /// The 0.9 factor demands a clear gap: against a brighter vowel at 1000 Hz, the darker one must
    /// stay below 900 Hz.
    /// </summary>
    [Theory]
    [InlineData(Syllable.Ooh, Syllable.Aah, 220.0)]
    [InlineData(Syllable.Ooh, Syllable.Aah, 130.0)]
    [InlineData(Syllable.Mm, Syllable.Ooh, 220.0)]  // closed lips: darker still
    [InlineData(Syllable.Ooh, Syllable.Oh, 220.0)]
    [InlineData(Syllable.Oh, Syllable.Aah, 130.0)]
    [InlineData(Syllable.Doo, Syllable.Bap, 220.0)] // the vowels of the syllables decide
    public void Darker_vowel_has_the_lower_spectral_centroid(Syllable darker, Syllable brighter, double hz)
        => Assert.True(CentroidHz(darker, hz) < CentroidHz(brighter, hz) * 0.9,
            $"{darker} {CentroidHz(darker, hz):F0} Hz vs {brighter} {CentroidHz(brighter, hz):F0} Hz");

    [Fact]
    public void Tss_is_a_hiss_above_the_voice()
        => Assert.True(CentroidHz(Syllable.Tss, 220) > 5_000, $"{CentroidHz(Syllable.Tss, 220):F0} Hz");

    /// <summary>Magnitude-weighted spectral centroid of a Hann-windowed slice of the held vowel.</summary>
    private static double CentroidHz(Syllable syllable, double hz)
    {
        const int n = 2048, start = 16_000;
        var buffer = new float[30_000];
        FormantVoice.Sing(buffer, hz, 28_000, 0.8f, syllable, seed: 3);
        var cos = new double[n];
        var sin = new double[n];
        var x = new double[n];
        for (int i = 0; i < n; i++)
        {
            cos[i] = Math.Cos(2 * Math.PI * i / n);
            sin[i] = Math.Sin(2 * Math.PI * i / n);
            x[i] = buffer[start + i] * (0.5 - 0.5 * cos[i]);
        }
        double weighted = 0, total = 0;
        // Bin 0 is skipped: a constant offset would add to total but nothing to weighted, pulling
        // the centroid down.
        for (int k = 1; k < n / 2; k++)
        {
            double re = 0, im = 0;
            // The mask wraps phase only while n is a power of two: with k = 3, step 683 reaches
            // 2049, which becomes 1.
            for (int i = 0, phase = 0; i < n; i++, phase = (phase + k) & (n - 1))
            {
                re += x[i] * cos[phase];
                im -= x[i] * sin[phase];
            }
            double magnitude = Math.Sqrt(re * re + im * im);
            weighted += magnitude * k * SynthFormat.SampleRateHz / n;
            total += magnitude;
        }
        // Silence gives 0 / 0, a NaN that fails either test's comparison.
        return weighted / total;
    }
}
