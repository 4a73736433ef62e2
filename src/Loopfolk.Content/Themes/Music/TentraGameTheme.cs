/*
 * Composes twenty chiptune sounds in groups of five: drums, effects, tunes and voices. Callbacks
 * read step patterns, note texts or chord spans and pass the events to Chip, ChipNoise, Arp or the
 * shared voices. Halves supplies different material for state 0 and state 1, and InSecondHalf
 * makes the same choice from a frame, so both must agree on where the phrase divides. Many
 * callbacks finish with Crush, which works on everything drawn so far and therefore comes last.
 */
using Loopfolk.Content.Synth;
using static Loopfolk.Content.Themes.Music.Kit;

namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// "tentra_game": a retro console at 150 BPM in C major. Pulse and triangle channels, one-channel arpeggios, held-noise
/// drums and bit crushing. Every sound is an eight-bar phrase whose halves are the clock's state 0 and 1.
/// </summary>
internal static class TentraGameTheme
{
    /// <summary>
    /// Reads the Progression from the builder's Score, which must exist by then. There is no
    /// variant flag here: the variation comes from the two halves of the phrase.
    /// </summary>
    public static ThemeBuilder Compose(ThemeBuilder b)
    {
        var chords = b.Score.Progression;
        return b
            .Loop("chip kick", "8-bit drummer", t =>
            {
                // The state 0 text is two bars long and the state 1 text four, so the two need not
                // match in length, only fill whole bars. The 24-semitone slide covers two octaves,
                // which turns a plain tone into a drum thump.
                Each(Halves(t, "X...x...X...x...|X...x...X..xx.x.", "X...x...X...x...|X...x...X..x..x.|X...x...X...x...|X..xx.x.X.xxX.XX"), t, h => Chip(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, 45, h.Velocity, 0), 0, 0.7f, 0, 0.1, 0.2, slideSemitones: 24));
                // Takes the track rather than a note, so it must follow the hits. Run first, it
                // would leave them uncrushed.
                Crush(t, 5, 2);
            }, Opt(0))
            .Loop("noise snare", "pixel robot", t =>
            {
                Each("....X.......X...|....X.......X.XX", t, h => ChipNoise(t, h.Frame, h.Velocity, 0.08, 3));
                Crush(t, 5, 2);
            }, Opt(-0.5))
            .Loop("noise hats", "blinking console", t =>
            {
                Each("x.x.x.x.x.x.x.xx", t, h => ChipNoise(t, h.Frame, h.Velocity * 0.7f, 0.03, 1, 0.2f));
                Crush(t, 6, 2);
            }, Opt(-2.5))
            .Loop("blip toms", "bouncing slime", t =>
            {
                // The pitch drops three semitones per step within a beat: remainders 0 to 3 give
                // notes 57, 54, 51 and 48. The hits on steps 10, 12 and 14 thus play 51, 57, 51.
                Each(Halves(t, "..........x.x.x.|......x.......xx", "..x.......x.x.x.|......x...x.x.xx|..........x.x.x.|x.x.x.x.x.x.xxxx"), t, h => Chip(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, 57 - 3 * (h.Step % 4), h.Velocity, 0), 0, 0.5f, -0.2f, 0.1, 0, slideSemitones: 7));
                Crush(t, 5, 2);
            }, Opt(-1.5))
            .Loop("coin perc", "coin block", t =>
            {
                // Degree 8 needs both state 1 and a step on the beat, otherwise the hit plays
                // degree 5. In the state 1 text that picks out step 8 of the first bar and step 12
                // of the second, while the off-beat hits keep the lower note.
                Each(Halves(t, "..x...x...x...x.", "..x...x.x.x...x.|..x...x...x.xxx."), t, h =>
                    Chip(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep / 2, t.Key.DegreeToMidi(InSecondHalf(t, h.Frame) && h.Step % 4 == 0 ? 8 : 5, 2), h.Velocity * 0.6f, 0), 0.5, 0.3f, 0.3f, 0.06, 0.3));
            }, Opt(-2.5))

            .Loop("coins", "coin collector", t =>
                Each(Halves(t, "x...............|........x.......|................|x.......x.......", "....x...........|x.......x.......|................|x...x...x...x..."), t, h =>
                {
                    // The coin is two notes: degree 7 for half a step, then degree 10 starting
                    // exactly where it ends. Change this length and the next note's offset
                    // together.
                    Chip(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep / 2, t.Key.DegreeToMidi(7, 2), 0.8f, 0), 0.5, 0.3f, 0.2f, 0.05, 0.5);
                    Chip(t, new NoteEvent(h.Frame + t.Tempo.FramesPerStep / 2, t.Tempo.FramesPerStep * 2, t.Key.DegreeToMidi(10, 2), 0.8f, 0), 0.5, 0.3f, 0.2f, 0.2, 0.3);
                }), Opt(-2, 0, 3, 0.3f))
            .Loop("lasers", "space invader", t =>
            {
                // Start pitch follows the step: remainders 0, 1 and 2 give 2,000, 2,400 and 2,800.
                // Even steps pan to -0.3 and odd ones to +0.3.
                Each("x.....x.....x...|........x..x....", t, h => FxVoices.Zap(t, h.Frame, h.Velocity, 2_000 + 400 * (h.Step % 3), 150, 0.12, (h.Step % 2) * 0.6f - 0.3f));
                Crush(t, 5, 3);
            }, Opt(-2))
            .Loop("power-up", "power-up mushroom", t =>
            {
                // The last bar of each state: a scale run up in state 0, a climbing arpeggio in state 1.
                int bar = t.Tempo.FramesPerBar, half = t.PeriodFrames / 2;
                // Four groups of four, each starting one chord tone higher than the last: 1 3 5 8,
                // then 3 5 8 10, and so on. The loop reads 16 entries, so a shorter table would
                // throw.
                int[] arpeggio = [1, 3, 5, 8, 3, 5, 8, 10, 5, 8, 10, 12, 8, 10, 12, 15];
                for (int k = 0; k < 16; k++)
                {
                    // Starts one bar before the middle of the phrase, and 16 one-step notes fill
                    // that bar exactly. The degrees run from 1 to 16, passing the octaves at 8 and
                    // 15.
                    Chip(t, new NoteEvent(half - bar + k * t.Tempo.FramesPerStep, t.Tempo.FramesPerStep, t.Key.DegreeToMidi(1 + k, 1), 0.8f, k), 0.25, 0.25f, 0, 0.05, 0.6);
                    // The same placement measured from the end of the phrase, so the last note
                    // stops where the loop starts over.
                    Chip(t, new NoteEvent(2 * half - bar + k * t.Tempo.FramesPerStep, t.Tempo.FramesPerStep, t.Key.DegreeToMidi(arpeggio[k], 1), 0.8f, k), 0.25, 0.25f, 0, 0.05, 0.6);
                }
            }, Opt(-2, 0, 1.5, 0.3f))
            .Loop("1-up jingle", "extra-life heart", t =>
            {
                // 48 rests, 6 notes and 10 rests make 64 tokens, four bars, so the jingle opens
                // the last bar of each state. The spaces around the notes keep them from merging
                // with the rests.
                foreach (var n in NotePattern.Events(Halves(t, Rests(48) + " 3' 5' 10' 8' 9' 12' " + Rests(10), Rests(48) + " 5' 8' 12' 10' 12' 15' " + Rests(10)), t, 0, gate: 0.9))
                    Chip(t, n, 0.5, 0.3f, 0, 0.1, 0.6);
            }, Opt(-2, 0, 3, 0.35f))
            .SelfTimed("warp hum", "warp pipe", 0, t =>
            {
                // The two notes lie seven semitones apart, a bare fifth without a third, so the
                // hum suits major and minor chords alike.
                FxVoices.Drone(t, [t.Key.RootMidi - 12, t.Key.RootMidi - 5], 0.4f, 0.4, 900);
                Crush(t, 6, 2);
            }, Opt(-2.5))

            .TwoClips("triangle bass", "triangle-bass tortoise", t =>
            {
                // One bar per state. Because the progression is passed, the same figure moves with
                // each chord.
                foreach (var n in NotePattern.Events(Halves(t, "1 . 1' . 1 . 1' . 1 . 1' . 5, . 7, .", "1 . . 1 1' . 1 . 5, . 5 . 3 . 2 ."), t, -1, progression: chords, gate: 0.8))
                    Chip(t, n, 0, 0.7f, 0, 0.2, 0.9);
            }, Opt(-1))
            .Loop("arp chords", "arpeggio spider", t =>
            {
                // State 1 runs the chords down from the top and an octave higher.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    Arp(t, frame, length, InSecondHalf(t, frame) ? [.. t.Key.Chord(degree, 4, 1).Reverse()] : t.Key.Chord(degree, 3, 1), t.Tempo.FramesPerStep / 2, 0.125, 0.3f);
            }, Opt(-1.5, 0, 3, 0.25f))
            .Loop("square lead", "hero knight", t =>
            {
                // The two strings hold 64 tokens each, so together they write out all eight bars
                // and Halves is not needed: the first is state 0, the second state 1. The space
                // ending the first string keeps its final rest apart from the next note.
                foreach (var n in NotePattern.Events("1' _ 5 _ 3' _ 1' _ 2' _ 3' _ 5' _ _ _ 6' _ 5' _ 3' _ 1' _ 2' _ _ _ _ _ . . 1' _ 5 _ 3' _ 1' _ 2' _ 3' _ 2' _ 1' _ 7 _ 5 _ 7 _ 2' _ 1' _ _ _ _ _ . . " +
                                                    "3' _ 2' _ 1' _ 5 _ 6 _ 7 _ 1' _ _ _ 4' _ 3' _ 2' _ 1' _ 7 _ _ _ _ _ . . 3' _ 5' _ 3' _ 1' _ 2' _ 3' _ 2' _ 5 _ 7 _ 5 _ 2' _ 1' _ _ _ _ _ _ _ . .", t, 0, gate: 0.85))
                    Chip(t, n, 0.5, 0.3f, 0, 0.2, 0.7, vibratoCents: 15);
            }, Opt(-1.5, 0, 3, 0.2f))
            .Loop("echo lead", "echo ghost", t =>
            {
                // Notes sit on every other step and gate 0.5 cuts them short, leaving room for the
                // repeats that the higher feedback in Opt adds.
                foreach (var n in NotePattern.Events(Halves(t, "5 . 8 . 10 . 8 . 5 . 3 . 5 . . .", "8 . 10 . 12 . 10 . 8 . 5 . 3 . . ."), t, 1, progression: chords, gate: 0.5))
                    Chip(t, n, 0.25, 0.3f, -0.3f, 0.1, 0.5);
            }, Opt(-1.5, 0, 3, 0.45f, feedback: 0.5f))
            .Loop("counter melody", "wizard flute", t =>
            {
                // Two bars per state with no progression, so the written degrees must suit the
                // chords and the square lead they sound against.
                foreach (var n in NotePattern.Events(Halves(t, "3 _ _ _ 5 _ _ _ 3 _ 2 _ 1 _ _ _ 3 _ _ _ 5 _ _ _ 6 _ 5 _ 3 _ _ _", "5 _ _ _ 6 _ _ _ 5 _ 3 _ 2 _ _ _ 1 _ _ _ 2 _ _ _ 3 _ 2 _ 1 _ _ _"), t, 0, gate: 0.9))
                    Chip(t, n, 0.3, 0.3f, 0.3f, 0.2, 0.7, vibratoCents: 20);
            }, Opt(-1.5, 0, 3, 0.2f))

            .Loop("chip doo", "8-bit bass singer 'doo'", t =>
            {
                foreach (var n in NotePattern.Events(Halves(t, "1 . 1 . 5, . 1 . 1 . 1 . 5, . 7, .", "1 . . 1 5, . 1 . 3 . 1 . 5, 6, 7, ."), t, -1, progression: chords, gate: 0.6))
                    FormantVoice.Sing(t, n, Syllable.Doo, 0.6f, vibratoCents: 0);
                Crush(t, 6, 3);
            }, Opt(-1))
            .Loop("robot aah", "robot singer 'aah'", t =>
            {
                // Fixed degrees again, two bars per state; state 1 climbs as far as 8 where state
                // 0 stops at 6. A rest after each held note separates the syllables.
                foreach (var n in NotePattern.Events(Halves(t, "5 _ _ _ _ _ _ . 3 _ _ _ 5 _ _ . 6 _ _ _ _ _ _ . 5 _ _ _ 2 _ _ .", "3 _ _ _ _ _ _ . 5 _ _ _ 6 _ _ . 8 _ _ _ _ _ _ . 7 _ _ _ 5 _ _ ."), t, 1, gate: 0.9))
                    FormantVoice.Sing(t, n, Syllable.Aah, 0.5f, vibratoCents: 0);
                Crush(t, 5, 4);
            }, Opt(-1.5, 0, 3, 0.2f))
            .Loop("bit beatbox", "speech-chip beatboxer", t =>
            {
                // These hits fall on steps 0, 6 and 10, and the next pattern uses 4 and 12. Each
                // syllable lasts one step, so the two never sound together, like a single mouth.
                Each("X.....x...x.....", t, h => FormantVoice.Sing(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, 40, h.Velocity, 0), Syllable.Bap, 0.9f, vibratoCents: 0));
                Each("....x.......x...", t, h => FormantVoice.Sing(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, 60, h.Velocity, 0), Syllable.Tss, 0.8f));
                // One call after both passes, so they are crushed together.
                Crush(t, 5, 3);
            }, Opt(-1))
            .Loop("chip choir", "pixel choir 'ooh'", t =>
            {
                // Each chord tone gets its own choir note, ending two steps before the span does,
                // so spans must be longer than that.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    foreach (int midi in t.Key.Chord(degree, 3))
                        FormantVoice.Choir(t, new NoteEvent(frame, length - t.Tempo.FramesPerStep * 2, midi, 0.7f, 0), Syllable.Ooh, 2, vibratoCents: 0);
                Crush(t, 6, 3);
            }, Opt(-1.5))
            .Loop("ee arp", "chirping sprite 'ee'", t =>
            {
                // Four quick notes up, a rest of equal length, then four down. In state 1 the bar
                // ends on 3 5, a pickup that fills the last gap and leads into the next bar.
                foreach (var n in NotePattern.Events(Halves(t, "1 3 5 8 . . . . 8 5 3 1 . . . .", "1 5 8 10 . . . . 10 8 5 1 . . 3 5"), t, 1, progression: chords, gate: 0.6))
                    FormantVoice.Sing(t, n, Syllable.Ee, 0.5f, vibratoCents: 0);
                Crush(t, 5, 3);
            }, Opt(-1.5, 0, 3, 0.25f));
    }
}
