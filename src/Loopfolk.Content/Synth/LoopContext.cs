namespace Loopfolk.Content.Synth;

/// <summary>The musical frame every sound of a theme shares: tempo, key, loop length in bars, and a seed.</summary>
public sealed record LoopContext(Tempo Tempo, MusicalKey Key, int Bars, ulong Seed = 1)
{
    public int PeriodFrames => Tempo.BarsToFrames(Bars);
    public double PeriodSeconds => PeriodFrames / (double)SynthFormat.SampleRateHz;

    /// <summary>A context whose period is exactly <paramref name="periodFrames"/> (which must be whole 4/4 bars at 120 BPM, or is taken as one bar).</summary>
    public static LoopContext ForPeriod(int periodFrames, MusicalKey? key = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(periodFrames);
        var tempo = Tempo.FromBpm(120);
        key ??= new MusicalKey(60, Scale.Major);
        if (periodFrames % tempo.FramesPerBar == 0) return new LoopContext(tempo, key, periodFrames / tempo.FramesPerBar);
        if (periodFrames % 16 != 0) throw new ArgumentOutOfRangeException(nameof(periodFrames), "A period must split into 16 whole-frame steps.");
        double bpm = SynthFormat.SampleRateHz * 60.0 / (periodFrames / 16.0 * Tempo.StepsPerBeat);
        return new LoopContext(Tempo.FromBpm(bpm), key, 1);
    }
}
