namespace Loopfolk.Content.Synth;

/// <summary>
/// A tempo whose bars (and sixteenth steps) last a whole number of frames at 48 kHz, so a loop of whole bars
/// repeats on an exact sample grid without drift.
/// </summary>
public readonly record struct Tempo
{
    public const int StepsPerBeat = 4;

    public double Bpm { get; }
    public int BeatsPerBar { get; }
    public int FramesPerStep { get; }
    public int FramesPerBeat => FramesPerStep * StepsPerBeat;
    public int FramesPerBar => FramesPerBeat * BeatsPerBar;
    public double SecondsPerBeat => 60.0 / Bpm;

    private Tempo(double bpm, int beatsPerBar, int framesPerStep)
    {
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        FramesPerStep = framesPerStep;
    }

    /// <summary>Frames in one sixteenth step at <paramref name="bpm"/>, or null when that is not a whole number.</summary>
    public static int? WholeFramesPerStep(double bpm)
    {
        if (!(bpm > 0) || double.IsInfinity(bpm)) return null;
        double frames = SynthFormat.SampleRateHz * 60.0 / (bpm * StepsPerBeat);
        double rounded = Math.Round(frames);
        return Math.Abs(frames - rounded) < 1e-6 && rounded >= 1 ? (int)rounded : null;
    }

    /// <summary>Creates the tempo, or throws when a step (and so a bar) would not be a whole number of frames.</summary>
    public static Tempo FromBpm(double bpm, int beatsPerBar = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(beatsPerBar, 1);
        int frames = WholeFramesPerStep(bpm)
            ?? throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "This tempo gives steps that are not a whole number of frames at 48 kHz.");
        return new Tempo(bpm, beatsPerBar, frames);
    }

    /// <summary>The tempo nearest to <paramref name="bpm"/> whose steps are whole frames (e.g. 128 → 128, 127 → 127.66…).</summary>
    public static Tempo Nearest(double bpm, int beatsPerBar = 4)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bpm);
        int frames = Math.Max(1, (int)Math.Round(SynthFormat.SampleRateHz * 60.0 / (bpm * StepsPerBeat)));
        return new Tempo(SynthFormat.SampleRateHz * 60.0 / (frames * (double)StepsPerBeat), beatsPerBar, frames);
    }

    public int StepToFrame(double step) => (int)Math.Round(step * FramesPerStep);

    public int BarsToFrames(int bars) => bars * FramesPerBar;
}
