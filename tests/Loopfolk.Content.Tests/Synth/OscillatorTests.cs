using Loopfolk.Content.Synth;

namespace Loopfolk.Content.Tests.Synth;

public sealed class OscillatorTests
{
    [Theory]
    [InlineData(0.125)]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.8)]
    public void Pulse_of_any_duty_has_no_DC(double width)
    {
        // 120 Hz: one second holds exactly 120 cycles. A DC step at every note is a thump and a buzz below the tune.
        var osc = new Oscillator();
        double sum = 0, low = double.MaxValue, high = double.MinValue;
        for (int i = 0; i < SynthFormat.SampleRateHz; i++)
        {
            float x = osc.Pulse(120, width);
            sum += x;
            low = Math.Min(low, x);
            high = Math.Max(high, x);
        }

        Assert.InRange(sum / SynthFormat.SampleRateHz, -0.01, 0.01);
        Assert.InRange(high - low, 1.9, 2.2); // still a full-swing pulse
    }
}
