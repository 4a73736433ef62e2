namespace Loopfolk.Content.Synth;

/// <summary>The one output format of the synthesizer: interleaved stereo float at 48 kHz.</summary>
public static class SynthFormat
{
    public const int SampleRateHz = 48_000;
    public const int Channels = 2;
}
