using Loopfolk.Content.Synth;

namespace Loopfolk.Content.Themes.Music;

/// <summary>The musical frame of one theme: tempo, key, chords and the loop period every sound of it shares.</summary>
public sealed record ThemeScore(int Index, string Id, LoopContext Context, ChordProgression Progression, AlternatingKind Alternating)
{
    public double Bpm => Context.Tempo.Bpm;
    public MusicalKey Key => Context.Key;
    public int Bars => Context.Bars;
    public int BarFrames => Context.Tempo.FramesPerBar;
    /// <summary>Frames of one loop period (timeLoop): whole bars, whole frames.</summary>
    public int PeriodFrames => Context.PeriodFrames;
    /// <summary>The period in seconds, exactly <see cref="PeriodFrames"/> / 48 000.</summary>
    public double TimeLoopSeconds => PeriodFrames / (double)SynthFormat.SampleRateHz;
}
