/*
 * Registers the theme's sounds on a builder, each as a name, a character and a function that
 * writes notes into a render target. Compose is one chain of calls; percussion comes first, then
 * bells and effects, then instruments, then voices. Most functions turn a text pattern into hits
 * or notes and hand each to a synthesis voice, and the rest place notes by chord span. Kit.Halves
 * joins two patterns into one phrase, so the clock's two states get different music from a single
 * render. Random parts draw from generators seeded by the target.
 */
using Loopfolk.Content.Synth;
using static Loopfolk.Content.Themes.Music.Kit;

namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// "chrismax": a warm winter-holiday band at 144 BPM in F major: sleigh bells, glockenspiel, church bells, brass and
/// choir. Every sound is an eight-bar phrase whose halves are the clock's state 0 and 1.
/// </summary>
internal static class ChrismaxTheme
{
    public static ThemeBuilder Compose(ThemeBuilder b)
    {
        // Captured by the tuned parts that follow the harmony. Parts that leave it out, such as
        // the music box, brass and carol solo, keep their degrees fixed to the key.
        var chords = b.Score.Progression;
        // In each Opt the first number is a loudness offset in decibels and the second the reverb
        // amount; a third and fourth give a ping-pong delay's length in steps and its mix. Opt(-2,
        // 0.4f, 3, 0.3f) is 2 dB down with a three-step echo, while Opt(-1) has no effects.
        return b
            .Loop("sleigh bells", "reindeer with sleigh bells", t => Each("x.x.x.x.x.x.x.x.|x.x.x.x.x.xxx.x.", t, h => SleighBells(t, h.Frame, h.Velocity, 0.2f)), Opt(-1, 0.15f))
            .Loop("kick brush", "snowman drummer", t =>
            {
                // Halves repeats each pattern to fill its 64 steps: the one-bar first pattern four
                // times, the two-bar second twice. State 1 therefore gains a kick on step 10 of
                // every other bar.
                Each(Halves(t, "X.......x.......", "X.......x.......|X.......x.x....."), t, h => DrumVoices.Kick(t, h.Frame, h.Velocity * 0.8f, decaySeconds: 0.4, drive: 1.2f));
                // State 1 adds steps 14 and 15 in the same bars as the extra kick, as a short
                // fill.
                Each(Halves(t, "....x.......x...", "....x.......x...|....x.......x.xx"), t, h => DrumVoices.Snare(t, h.Frame, h.Velocity * 0.5f, noiseSeconds: 0.3, noiseHz: 3_000));
            }, Opt(0, 0.15f, room: 0.5f))
            .Loop("jingle shaker", "elf with a jingle stick", t => Each("xoxoXoxoxoxoXoxo", t, h => DrumVoices.Shaker(t, h.Frame, h.Velocity, -0.3f, 0.07)), Opt(-2.5))
            .Loop("clip-clop", "trotting pony", t => Each("x..x....x..x....", t, h => DrumVoices.Rim(t, h.Frame, h.Velocity * (h.Step % 8 == 0 ? 1f : 0.7f), h.Step % 8 == 0 ? -0.3f : 0.3f)), Opt(-2, 0.15f))
            .TwoClips("timpani", "nutcracker on timpani", t => Each(Halves(t, "X...............|................|X...............|........x.x.X...", "X.......x.......|................|X...............|x.x.x.x.X.X.X.X."), t, h =>
                DrumVoices.Tom(t, h.Frame, h.Velocity, Pitch.MidiToHz(t.Key.RootMidi - 12 + (h.Step % 64 > 40 ? 7 : 0)), 0, 0.9)), Opt(-1, 0.3f))

            .SelfTimed("wind chimes", "icicle chimes", 0, t =>
            {
                // One generator serves the whole phrase, with three draws per hit in argument
                // order: tone, velocity, pan. Adding a hit or reordering the arguments changes
                // every later chime.
                var rng = new SynthRandom(t.Seed);
                // Degrees of the tonic triad over more than an octave, F A C F A in F major, so
                // any random pick agrees with the key.
                int[] tones = [1, 3, 5, 8, 10];
                Each("x..x..x.....x...|......x.........", t, h =>
                    FxVoices.Chime(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, t.Key.DegreeToMidi(tones[rng.NextInt(tones.Length)], 2), 0.6f + 0.4f * rng.NextFloat(), 0), 0.3f, rng.Range(-0.7f, 0.7f)));
            }, Opt(-2, 0.4f, 3, 0.3f))
            .Loop("glockenspiel", "toy soldier with glockenspiel", t =>
            {
                // The digits make Halves split on spaces, so each token is a step and both figures
                // are 16 steps long. State 1 climbs to degree 12 where state 0 stops at 10.
                foreach (var n in NotePattern.Events(Halves(t, "8 . 5 . 3 . 5 . 8 . 10 . 8 . . .", "10 . 8 . 5 . 8 . 10 . 12 . 10 . 8 ."), t, 1, progression: chords, gate: 0.5))
                    FxVoices.Chime(t, n, 0.3f, 0.3f, 1.2);
            }, Opt(-2, 0.3f, 3, 0.25f))
            .Loop("snow swirl", "snowflake fairy", t =>
            {
                // One swirl into the end of each state: state 1's sweeps higher and drifts right.
                int half = t.PeriodFrames / 2, swirl = t.Tempo.BarsToFrames(2);
                // With a half of four bars and a swirl of two, the sweeps cover bars 3 to 4 and 7
                // to 8, each ending where the state changes.
                FxVoices.Riser(t, half - swirl, swirl, 0.45f, 1_500, 8_000, -0.2f);
                FxVoices.Riser(t, 2 * half - swirl, swirl, 0.45f, 2_500, 11_000, 0.3f);
            }, Opt(-2.5, 0.45f))
            .Loop("church bell", "bell tower", t =>
            {
                // State 0 tolls root and fifth; state 1 rings a falling third, fifth, root.
                int[] changes = [3, 5, 1, 5];
                // Counts the tolls of the second half only, since k++ is evaluated just on that
                // branch. It relies on hits arriving in time order.
                int k = 0;
                // State 0 tolls degree 1 at its start and degree 5 two bars later. State 1's four
                // tolls take 3, 5, 1, 5 from the table.
                Each(Halves(t, "X...............|................|x...............|................", "X.......x.......|................|x...............|x..............."), t, h =>
                    ToneVoices.Bell(t, new NoteEvent(h.Frame, t.Tempo.FramesPerBeat, t.Key.DegreeToMidi(InSecondHalf(t, h.Frame) ? changes[k++ % changes.Length] : h.Step % 64 == 0 ? 1 : 5, -1), h.Velocity, 0), 0.5f, 0, 3.5));
            }, Opt(-2, 0.35f))
            .Loop("fireplace", "crackling fireplace", t =>
            {
                // Each hit draws a delay below half a step, then a velocity from 0.3 to 1, then a
                // pan. Crackle seeds its own noise from the frame, so the delay also varies the
                // sound of each click.
                var rng = new SynthRandom(t.Seed);
                Each("x.xx.x.xxx.x.x.x", t, h => Crackle(t, h.Frame + rng.NextInt(t.Tempo.FramesPerStep / 2), 0.3f + 0.7f * rng.NextFloat(), rng.Range(-0.6f, 0.6f)));
            }, Opt(-2.5, 0.1f))

            .TwoClips("tuba bass", "tuba-playing bear", t =>
            {
                // The with expression copies the patch, so the brass part, which uses
                // FmPatch.Brass as it is, keeps its tone.
                foreach (var n in NotePattern.Events(Halves(t, "1 . . . 5, . . . 1 . . . 5, . . .", "1 . . 3 5 . . 5, 1 . . . 5, . 7, ."), t, -1, progression: chords, gate: 0.7))
                    ToneVoices.Fm(t, n, FmPatch.Brass with { Indices = [1.2, 0.6, 0.3] }, 0.6f);
            }, Opt(-1))
            .Loop("music box", "music-box ballerina", t =>
            {
                // State 0 plays the chorus, state 1 the verse before it.
                foreach (var n in NotePattern.Events(Halves(t,
                             "3 3 3 _ 3 3 3 _ 3 5 1 _ 2 3 _ _ 4 4 4 _ 4 3 3 _ 3 2 2 3 2 _ 5 _ " +
                             "3 3 3 _ 3 3 3 _ 3 5 1 _ 2 3 _ _ 4 4 4 _ 4 3 3 _ 5 5 4 2 1 _ _ _",
                             "5, 3 2 1 5, _ _ 5, 5, 3 2 1 6, _ _ _ 6, 4 3 2 7, _ _ _ 5 5 4 2 3 _ _ _ " +
                             "5, 3 2 1 5, _ _ 5, 5, 3 2 1 6, _ _ 6, 6, 4 3 2 5 5 5 5 6 5 4 2 1 _ 5 _"), t, 1, gate: 0.6))
                    FxVoices.Chime(t, n, 0.3f, 0, 1.0);
            }, Opt(-1.5, 0.3f))
            .Loop("piano", "gingerbread pianist", t =>
            {
                // Four on the beat in state 0; a syncopated comp with the chord's top note an octave up in state 1.
                foreach (var (frame, _, degree) in chords.Spans(t))
                {
                    bool second = InSecondHalf(t, frame);
                    int[] chord = t.Key.Chord(degree, 3, 1);
                    // Moves element 0 up twelve semitones, which for a chord listed root first is
                    // an inversion: F A C becomes A C F.
                    if (second) chord[0] += 12;
                    // Steps count from the start of the chord's span. Notes last two steps, so
                    // neither rhythm overlaps itself and the last ends on step 14, inside a
                    // one-bar chord. The cast gives the conditional a type, which collection
                    // expressions lack.
                    foreach (int step in second ? (int[])[0, 3, 6, 10, 12] : [0, 4, 8, 12])
                        foreach (int midi in chord)
                            ToneVoices.Fm(t, new NoteEvent(frame + step * t.Tempo.FramesPerStep, 2 * t.Tempo.FramesPerStep, midi, step == 0 ? 0.8f : 0.6f, 0), FmPatch.ElectricPiano, 0.3f);
                }
            }, Opt(-1.5, 0.25f))
            .Loop("brass", "trumpeting penguin", t =>
            {
                // Each figure is 32 steps, so it is heard twice per state, and its two closing
                // rests leave a breath before the repeat.
                foreach (var n in NotePattern.Events(Halves(t, "1 _ _ 1 5 _ _ _ 3 _ _ 3 1 _ _ _ 4 _ _ 4 6 _ _ _ 5 _ _ _ _ _ . .", "5 _ _ 5 8 _ _ _ 6 _ _ 6 5 _ _ _ 4 _ _ 4 2 _ _ _ 1 _ _ _ _ _ . ."), t, 1, gate: 0.85))
                    ToneVoices.Fm(t, n, FmPatch.Brass, 0.4f);
            }, Opt(-1.5, 0.3f))
            .Loop("strings", "string quartet of mice", t =>
            {
                // The pad is held one step short of its span, which leaves a gap before the next
                // chord starts.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    ToneVoices.Pad(t, frame, length - t.Tempo.FramesPerStep, t.Key.Chord(degree, 3), voices: 5, detuneCents: 12, attackSeconds: 0.3, cutoffHz: 1_800);
            }, Opt(-2, 0.4f, chorus: true))

            .Loop("choir ooh", "carol choir 'ooh'", t =>
            {
                foreach (var (frame, length, degree) in chords.Spans(t))
                    foreach (int midi in t.Key.Chord(degree, 3))
                        FormantVoice.Choir(t, new NoteEvent(frame, length - t.Tempo.FramesPerStep * 2, midi, 0.7f, 0), Syllable.Ooh, 3);
            }, Opt(-1.5, 0.45f))
            .Loop("choir aah", "angel choir 'aah'", t =>
            {
                // Enters two beats into the chord. For a 16-step span that is step 8, lasting 8 -
                // 1 = 7 steps, so it stops before the next chord.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    foreach (int midi in t.Key.Chord(degree, 3, 1))
                        FormantVoice.Choir(t, new NoteEvent(frame + t.Tempo.FramesPerBeat * 2, length / 2 - t.Tempo.FramesPerStep, midi, 0.6f, 0), Syllable.Aah, 3);
            }, Opt(-1.5, 0.45f))
            .Loop("bass singer", "Santa singing 'doo'", t =>
            {
                // In state 0 this matches the tuba's notes and adds one on step 10; state 1 has
                // its own walk up through 5, 6 and 7.
                foreach (var n in NotePattern.Events(Halves(t, "1 . . . 5, . . . 1 . 1 . 5, . . .", "1 . 1 . 5, . 3 . 1 . . 1 5, 6, 7, ."), t, -1, progression: chords, gate: 0.6))
                    FormantVoice.Sing(t, n, Syllable.Doo, 0.6f, vibratoCents: 6);
            }, Opt(-1, 0.2f))
            .Loop("hum", "humming grandma by the fire", t =>
            {
                // A step scale of 2 doubles each token, so the eight tokens of a note make one
                // bar, and the gate of 0.97 leaves only a sliver of silence between notes.
                foreach (var n in NotePattern.Events("3 _ _ _ _ _ _ _ 5 _ _ _ _ _ _ _", t, stepScale: 2, progression: chords, gate: 0.97))
                    FormantVoice.Sing(t, n, Syllable.Mm, 0.6f, vibratoCents: 12);
            }, Opt(-1.5, 0.3f))
            .Loop("carol solo", "caroling kid 'la'", t =>
            {
                // The 64 tokens are four bars, the length of one state. The first two bars end on
                // degree 2 and the last two on degree 1, so the tune closes as the state does.
                foreach (var n in NotePattern.Events("5 _ 5 _ 6 _ 5 _ 3 _ _ _ 1 _ _ _ 2 _ 3 _ 4 _ 3 _ 2 _ _ _ _ _ . . 5 _ 5 _ 6 _ 5 _ 3 _ _ _ 5 _ _ _ 4 _ 3 _ 2 _ 2 _ 1 _ _ _ _ _ . .", t, 1, gate: 0.9))
                    FormantVoice.Sing(t, n, Syllable.Aah, 0.5f, vibratoCents: 20);
            }, Opt(-1.5, 0.35f, 3, 0.2f));
    }
}
