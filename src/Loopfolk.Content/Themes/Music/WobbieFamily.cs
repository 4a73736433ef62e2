/*
 * Composes the 20 sounds of either "wobbie" theme, normal or horror, from one chain of builder
 * calls. The horror flag picks names, performers, pitches and a few extra or replaced voices,
 * while tempo, scale and chords come from the score already in the builder. The lambdas capture
 * the flag and run later, when ThemeMusic renders each sound into its own target. Both variants
 * make the same calls in the same order, so a given id falls in the same group in either theme.
 */
using Loopfolk.Content.Synth;
using static Loopfolk.Content.Themes.Music.Kit;

namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// The "wobbie" family: bouncy jelly creatures over a wobbling bass, boings and brass stabs. The horror variant is
/// slower, in harmonic minor, with a detuned wobble, metallic knocks and whispers.
/// </summary>
internal static class WobbieFamily
{
    /// <summary>
    /// The flag does not touch the score, so the caller must pair it with a fitting frame:
    /// ThemeMusic passes false with G3 Mixolydian at 100 BPM and true with E3 harmonic minor at 90.
    /// </summary>
    public static ThemeBuilder Compose(ThemeBuilder b, bool horror)
    {
        var chords = b.Score.Progression;
        // Shared by the wobble bass and the clav: 35 cents, about a third of a semitone, for
        // horror, and none for the normal theme.
        double detune = horror ? 35 : 0;
        // Names are chosen here, as the chain runs, and become part of the id given to LoopSound.
        // Choices inside the lambdas are made at render time from the same captured flag, so name
        // and sound agree.
        return b
            .Loop("bouncy kick", "jelly drummer", t => Each("X..x..x...X..x..", t, h => DrumVoices.Kick(t, h.Frame, h.Velocity, startHz: 140, endHz: horror ? 40 : 52, decaySeconds: 0.35)), Opt(0))
            .Loop("snare", horror ? "knocking skeleton" : "snare blob", t => Each("....X.......X...", t, h =>
            {
                DrumVoices.Snare(t, h.Frame, h.Velocity * 0.8f, toneHz: horror ? 150 : 200);
                // Adds a metallic knock to the horror snare on the same frame, at half the snare's
                // velocity factor (0.4 against 0.8).
                if (horror) Metal(t, h.Frame, h.Velocity * 0.4f, 250, 0.2f, 0.3);
            }), Opt(-0.5, 0.15f, room: 0.5f))
            .Loop("swing hats", "bouncing hat", t => Each("x.xox.xox.xox.xo", t, h => DrumVoices.ClosedHat(t, h.Frame, h.Velocity, -0.25f), swing: 0.18), Opt(-2.5))
            .TwoClips(horror ? "bone taps" : "cowbell", horror ? "bone xylophonist" : "cowbell cow", t => Each(Halves(t, "...x.......x....|...x...x...x..x.", "...x...x...x....|x..x.x.x..x.x.xx"), t, h =>
            {
                // Just one of the two plays, matching the sound's name; the tom below is common to
                // both variants.
                if (horror) DrumVoices.Rim(t, h.Frame, h.Velocity, 0.3f);
                else DrumVoices.Cowbell(t, h.Frame, h.Velocity * 0.6f, 0.3f);
                // Uses the same hit frame as the voice above, so the two layers stay together
                // under the swing.
                DrumVoices.Tom(t, h.Frame, h.Velocity * 0.5f, horror ? 90 : 160, -0.3f, 0.25);
            }, swing: 0.18), Opt(-2, 0.12f, room: 0.5f))
            .Loop("shaker", "wiggle shaker", t => Each("xoxoXoxoxoxoXoxo", t, h => DrumVoices.Shaker(t, h.Frame, h.Velocity, 0.3f), swing: 0.18), Opt(-2.5))

            .Loop(horror ? "groans" : "boings", horror ? "groaning jelly" : "spring boinger", t => Each("x.......x.......|..........x.....", t, h =>
                FxVoices.Zap(t, h.Frame, h.Velocity, horror ? 300 : 180, horror ? 90 : 900, horror ? 0.4 : 0.22, (h.Step % 2) * 0.6f - 0.3f)), Opt(-2, 0.2f))
            .SelfTimed("wobble drone", horror ? "swamp bubble" : "lava lamp", 3, t =>
                FxVoices.Drone(t, horror ? [t.Key.RootMidi - 12, t.Key.RootMidi - 6] : [t.Key.RootMidi - 12, t.Key.RootMidi - 5], 0.4f, 0.5, 600),
                Opt(-2, 0.3f))
            .Loop("scratch", "turntable frog", t => Each("x.......x...x...", t, h =>
                FxVoices.Scratch(t, h.Frame, t.Tempo.FramesPerStep * 2, h.Velocity, horror ? 110 : 200, 2)), Opt(-2, 0.1f))
            .Loop("bubbles", horror ? "acid bubbles" : "bubble blower", t =>
            {
                // A fresh generator per render, seeded from the target, keeps repeated renders
                // identical.
                var rng = new SynthRandom(t.Seed);
                // The draw gives 0 to 3, so 1 + 2 * draw picks degree 1, 3, 5 or 7, the seventh
                // chord on the key's root whatever chord is playing. The tone is drawn before the
                // position, and swapping them would change the sequence.
                Each("x.x..x...x.x..x.", t, h => FxVoices.Chime(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, t.Key.DegreeToMidi(1 + 2 * rng.NextInt(4), 2), 0.7f, 0), 0.3f, rng.Range(-0.7f, 0.7f), 0.25));
            }, Opt(-2, 0.25f, 3, 0.3f))
            .Loop("riser", "inflating balloon", t => FxVoices.Riser(t, t.Tempo.BarsToFrames(3), t.Tempo.BarsToFrames(1), 0.5f, 200, horror ? 2_500 : 5_000), Opt(-2, 0.25f))

            .TwoClips("wobble bass", "wobbly bass jelly", t =>
            {
                // The third argument of Wobble alternates with the note index: the opening notes
                // 1, 1, 5, and 7, get 4, 2, 4 and 2. Adding a note to the text flips the value for
                // those after it.
                foreach (var n in NotePattern.Events(Halves(t, "1 _ _ _ _ _ . 1 _ _ 5, _ _ _ 7, . 1 _ _ _ _ _ . 1 _ _ 3 _ 2 _ 1 .",
                                                         "1 _ _ 1' _ _ 1 _ 5, _ _ 7, _ _ 1 . 1 _ _ _ 3 _ 5 _ 1' _ _ _ 7 _ 5 ."), t, -1, progression: chords, gate: 0.95))
                    Wobble(t, n, n.Index % 2 == 0 ? 4 : 2, 0.55f, detune);
            }, Opt(-1))
            .Loop("sub bounce", "bouncing ball", t =>
            {
                // A gate of 0.5 cuts the notes to half length, which leaves gaps between the
                // bounces. Horror raises the last argument from 1.6 to 2.4.
                foreach (var n in NotePattern.Events("1 . . 1 . . 1 . 5, . . 5, . . 1 .", t, -1, progression: chords, gate: 0.5))
                    BassVoices.Sub(t, n, 0.7f, horror ? 2.4f : 1.6f);
            }, Opt(-1))
            .Loop("clav", horror ? "puppet on strings" : "clavinet octopus", t =>
            {
                // The with expression makes a copy, so the Pluck preset shared with other sounds
                // stays as it is. DetuneCents is set in both variants, so the normal theme's 0
                // also replaces the preset's own value.
                foreach (var n in NotePattern.Events(". 3 . 5 . 3 5 . . 3 . 5 . 8 5 .", t, 1, progression: chords, gate: 0.4))
                    ToneVoices.Subtractive(t, n, SubtractivePatch.Pluck with { Wave = Waveform.Square, DetuneCents = detune, Resonance = 0.5 }, 0.45f, (n.Index % 2) * 0.5f - 0.25f);
            }, Opt(-1.5, 0.15f))
            .Loop("brass stabs", horror ? "rusty horn" : "trumpet walrus", t =>
            {
                // Stabs sit 2, 7 and 11 steps after the chord's start and last one step, so a
                // chord needs at least 12 steps to hold them. In horror the ratio 1.007 lies about
                // 12 cents above 1 and beats slowly against the parts at ratio 1.
                foreach (var (frame, _, degree) in chords.Spans(t))
                    foreach (int step in (int[])[2, 7, 11])
                        foreach (int midi in t.Key.Chord(degree, 3))
                            ToneVoices.Fm(t, new NoteEvent(frame + step * t.Tempo.FramesPerStep, t.Tempo.FramesPerStep, midi, 0.7f, 0),
                                horror ? FmPatch.Brass with { Ratios = [1, 1, 2, 1.007] } : FmPatch.Brass, 0.3f);
            }, Opt(-1.5, 0.2f))
            .Loop("marimba", horror ? "bone marimba" : "marimba snail", t =>
            {
                // The position cycles through three places: index 0 gives -0.5, 1 gives 0 and 2
                // gives 0.5, then it starts over.
                foreach (var n in NotePattern.Events("5 . 3 . 1 . 3 5 . 8 . 5 . 3 . .", t, 1, progression: chords, gate: 0.5))
                    ToneVoices.Fm(t, n, FmPatch.Marimba, 0.5f, (n.Index % 3 - 1) * 0.5f);
            }, Opt(-1.5, 0.15f, 3, 0.25f))

            .Loop("doo", "jelly bass singer 'doo'", t =>
            {
                // Has no horror branch: the variants differ here only through the score's key,
                // tempo and chords.
                foreach (var n in NotePattern.Events("1 . . 1 . . 5, . 1 . 3 . 1 . . .", t, -1, progression: chords, gate: 0.6))
                    FormantVoice.Sing(t, n, Syllable.Doo, 0.6f, vibratoCents: 5);
            }, Opt(-1, 0.12f))
            .Loop("bap", "beatboxing blob 'bap'", t =>
            {
                // Doubles the bouncy kick's pattern, so a change to one should be made in the
                // other to keep them together. The pitches are fixed MIDI notes, horror five
                // semitones lower, and ignore the key.
                Each("X..x..x...X..x..", t, h => FormantVoice.Sing(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, horror ? 38 : 43, h.Velocity, 0), Syllable.Bap, 0.8f, vibratoCents: 0));
                // Steps 4 and 12 fall between the hits above at 3, 6, 10 and 13, and each note
                // lasts one step, so the two syllables do not overlap.
                Each("....x.......x...", t, h => FormantVoice.Sing(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, 60, h.Velocity, 0), Syllable.Tss, 0.7f));
            }, Opt(-1, 0.08f))
            .Loop("aah", horror ? "moaning jelly" : "diva jelly 'aah'", t =>
            {
                // The null progression keeps this melody on the key's own degrees while the chords
                // change beneath it. Horror doubles the vibrato to 50 cents, half a semitone.
                foreach (var n in NotePattern.Events("5 _ _ _ _ _ 3 _ 5 _ _ _ 6 _ 5 _ 3 _ _ _ _ _ _ _ 2 _ _ _ 1 _ _ .", t, 1, progression: null, gate: 0.95))
                    FormantVoice.Sing(t, n, Syllable.Aah, 0.5f, vibratoCents: horror ? 50 : 25);
            }, Opt(-1.5, 0.3f, 6, 0.2f))
            .Loop("ooh choir", horror ? "swamp choir" : "jelly choir 'ooh'", t =>
            {
                // Ends each chord two steps early, leaving a breath before the next: a 16-step
                // chord is held for 14. A chord of two steps or fewer would leave no length at
                // all.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    foreach (int midi in t.Key.Chord(degree, 3))
                        FormantVoice.Choir(t, new NoteEvent(frame, length - t.Tempo.FramesPerStep * 2, midi, 0.7f, 0), Syllable.Ooh, 3, detuneCents: horror ? 30 : 12);
            }, Opt(-1.5, 0.4f))
            .Loop(horror ? "whispers" : "yodel", horror ? "whispering puddle" : "yodelling jelly 'ee'", t =>
            {
                // The whisper text spans two bars and h.Step counts through both: the hit at step
                // 4 goes to -0.5, the one at step 28 to 0.5. The yodel alternates Ee and Oh by
                // note index instead.
                if (horror)
                    Each("....x...........|............x...", t, h => Whisper(t, h.Frame, t.Tempo.FramesPerStep * 6, h.Velocity, 320, 2_300, h.Step < 16 ? -0.5f : 0.5f));
                else
                    foreach (var n in NotePattern.Events("1 5 8 5 1 5 8 . 3 5 8 5 3 . . .", t, 1, progression: chords, gate: 0.6))
                        FormantVoice.Sing(t, n, n.Index % 2 == 0 ? Syllable.Ee : Syllable.Oh, 0.5f, vibratoCents: 10);
            }, Opt(-1.5, horror ? 0.45f : 0.2f, horror ? 6 : 3, 0.25f));
    }
}
