/*
 * Pins the timing and pitch arithmetic that patterns are built on, at 48,000 frames a second. The
 * tempo, note-name and scale tests call the conversions directly; the pattern tests build a
 * two-bar target at 120 BPM in C major and expand pattern text into events on it. Their expected
 * frames are therefore multiples of 6,000, the length of one step at that tempo.
 */
using Loopfolk.Content.Synth;

namespace Loopfolk.Content.Tests.Synth;

public sealed class MusicTests
{
    /// <summary>
    /// A step is a quarter of a beat, so it lasts 48,000 × 60 / bpm / 4 = 720,000 / bpm frames:
    /// 7,500 at 96 BPM.
    /// </summary>
    [Theory]
    [InlineData(120.0, 6_000)]
    [InlineData(100.0, 7_200)]
    [InlineData(96.0, 7_500)]
    [InlineData(90.0, 8_000)]
    [InlineData(128.0, 5_625)]
    public void Tempo_with_whole_frame_steps_is_accepted(double bpm, int framesPerStep)
    {
        var tempo = Tempo.FromBpm(bpm);

        Assert.Equal(framesPerStep, tempo.FramesPerStep);
        Assert.Equal(framesPerStep * 16, tempo.FramesPerBar);
    }

    /// <summary>
    /// 720,000 / 123 is about 5,853.66, not a whole number. −120 would divide evenly, so there it
    /// is the sign that must be refused.
    /// </summary>
    [Theory]
    [InlineData(127.0)] // 5 669.29… frames per step
    [InlineData(123.0)]
    [InlineData(0.0)]
    [InlineData(-120.0)]
    public void Tempo_with_fractional_frame_steps_is_rejected(double bpm)
        => Assert.Throws<ArgumentOutOfRangeException>(() => Tempo.FromBpm(bpm));

    [Fact]
    public void Nearest_tempo_has_whole_frame_steps_close_to_the_request()
    {
        // 720,000 / 127 rounds to 5,669 frames, which plays at about 127.007 BPM.
        var tempo = Tempo.Nearest(127);

        Assert.InRange(tempo.Bpm, 126.9, 127.1);
        Assert.Equal(5_669, tempo.FramesPerStep);
        // 4 bars × 16 steps × 6,000 frames.
        Assert.Equal(384_000, new LoopContext(Tempo.FromBpm(120), MusicalKey.Parse("C4", Scale.Major), 4).PeriodFrames);
    }

    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("C-1", 0)]
    public void Note_names_map_to_midi(string name, int midi) => Assert.Equal(midi, Pitch.NoteNameToMidi(name));

    [Fact]
    public void Degrees_follow_the_scale_across_octaves()
    {
        var aMinor = MusicalKey.Parse("A3", Scale.Minor);

        // Degrees count from 1, so degree 8 is the root an octave up: 57 + 12 = 69.
        Assert.Equal([57, 59, 60, 62, 64, 65, 67, 69, 71], Enumerable.Range(1, 9).Select(d => aMinor.DegreeToMidi(d)));
        Assert.Equal(55, aMinor.DegreeToMidi(-1)); // the seventh below the root
        Assert.Equal([60, 64, 67], aMinor.Chord(3)); // C major triad on the third degree
        Assert.Equal(440.0, Pitch.MidiToHz(69), 9);
    }

    [Fact]
    public void Drum_pattern_repeats_over_the_period_at_step_frames()
    {
        using var target = Target(bars: 2);

        var hits = DrumPattern.Hits("X..x ..o.", target); // 8 steps, repeated 4 times in 2 bars

        Assert.Equal(12, hits.Count);
        // Hits fall on steps 0, 3 and 6, and step 8 starts the repeat; the space in the text takes
        // no time.
        Assert.Equal([0, 18_000, 36_000, 48_000], hits.Take(4).Select(h => h.Frame));
        Assert.Equal([1f, 0.8f, 0.45f], hits.Take(3).Select(h => h.Velocity));
    }

    [Fact]
    public void Note_pattern_holds_rests_and_follows_the_progression()
    {
        using var target = Target(bars: 2);
        var progression = ChordProgression.Parse("1 4");

        // Each _ lengthens the note before it, so "1 _ _" lasts three steps. The marks ' and ,
        // move a note an octave up or down: 3' is 64 + 12 = 76, and in bar 2 it becomes degree 6,
        // 69 + 12 = 81.
        var notes = NotePattern.Events("1 _ _ . 3' . . . 5, . . . . . . .", target, progression: progression, gate: 1);

        // Bar 1 on degree 1 of C major, bar 2 moved up to degree 4.
        Assert.Equal([(0, 18_000, 60), (24_000, 6_000, 76), (48_000, 6_000, 55), (96_000, 18_000, 65), (120_000, 6_000, 81), (144_000, 6_000, 60)],
            notes.Select(n => (n.Frame, n.LengthFrames, n.Midi)));
        // A hold straight after a rest has no note to lengthen.
        Assert.Throws<FormatException>(() => NotePattern.Parse(". _ 1"));
        Assert.Throws<FormatException>(() => DrumPattern.Parse("x..q"));
    }

    private static RenderTarget Target(int bars)
    {
        var context = new LoopContext(Tempo.FromBpm(120), MusicalKey.Parse("C4", Scale.Major), bars);
        return new RenderTarget(context);
    }
}
