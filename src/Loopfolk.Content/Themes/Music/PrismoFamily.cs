/*
 * Composes an electronic band of twenty sounds, in four groups of five: drums, effects,
 * instruments and voices. Each callback turns a step pattern, a note text or the chord spans into
 * events and passes them to a synth voice that draws into `t`. Loop, TwoClips and SelfTimed
 * register the sounds on the builder, and the chain's result is returned. Two patches and the
 * chord progression are prepared first and captured, so a change to any of them reaches each sound
 * that uses it. The order inside a callback matters where a final step treats the whole track.
 */
using Loopfolk.Content.Synth;
using static Loopfolk.Content.Themes.Music.Kit;

namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// The "prismo" family: glassy electronic music of crystal creatures (FM bells, supersaws, tight four-on-the-floor).
/// The horror variant turns phrygian, detunes the glass and swaps claps for metal.
/// </summary>
internal static class PrismoFamily
{
    /// <summary>
    /// The builder's Score must already have a Progression. `horror` picks patches, pitches and
    /// labels within fixed links, so both variants yield the same number of sounds in the same
    /// order.
    /// </summary>
    public static ThemeBuilder Compose(ThemeBuilder b, bool horror)
    {
        var chords = b.Score.Progression;
        // Each patch has one index fewer than ratios, the first ratio being the carrier; keep the
        // arrays in step. A modulator at 3 puts the sidebands of carrier 1 on whole numbers such
        // as 4 and 2. At 2.41 they land on 3.41 and 1.41, outside the harmonic series, which gives
        // the cracked-glass tone.
        var glass = horror ? FmPatch.Bell with { Ratios = [1, 2.41], Indices = [5] } : FmPatch.Bell with { Ratios = [1, 3], Indices = [3] };
        // Horror widens detune from 6 to 30 cents and vibrato from 10 to 35, so the lead wavers by
        // about a third of a semitone.
        var square = SubtractivePatch.SquareLead with { DetuneCents = horror ? 30 : 6, VibratoCents = horror ? 35 : 10 };
        return b
            .Loop("kick", "crystal golem stomping", t => Each("X...x...x...x...", t, h => DrumVoices.Kick(t, h.Frame, h.Velocity, startHz: 170, endHz: 46, decaySeconds: 0.35)), Opt(0))
            .Loop(horror ? "metal clap" : "clap", horror ? "iron claws" : "glass-hand clapper", t => Each("....X.......X..o", t, h =>
            {
                DrumVoices.Clap(t, h.Frame, h.Velocity * 0.8f, 0.1f, 0.4);
                // Laid over the clap, which plays at the same level in both variants.
                if (horror) Metal(t, h.Frame, h.Velocity * 0.6f, 520, -0.2f, 0.4);
            }), Opt(-0.5, 0.25f, room: 0.6f))
            .Loop("hats", "prism spinner", t => Each("x.xox.xox.xox.xX", t, h => DrumVoices.HiHat(t, h.Frame, h.Velocity * 0.8f, (h.Step % 2) * 0.5f - 0.25f, 0.04, 8_000)), Opt(-2.5))
            .TwoClips("glitch", "glitching robot", t => Each("..x...x.....x.x.|.x..x.....x...x.|..x...x.....x.x.|x.x.x.xxxxxxXXXX", t, h =>
                FxVoices.Zap(t, h.Frame, h.Velocity * 0.6f, horror ? 3_200 : 5_000, horror ? 200 : 1_200, 0.04, (h.Step % 3 - 1) * 0.6f)), Opt(-2, 0.1f, 3, 0.3f))
            .Loop("open hats", "sparkle dancer", t => Each("..x...x...x...x.", t, h => DrumVoices.OpenHat(t, h.Frame, h.Velocity * 0.6f, 0.3f)), Opt(-2.5, 0.1f))

            .SelfTimed(horror ? "cracked glass" : "glass chimes", horror ? "cracked mirror" : "hanging crystals", 6, t =>
            {
                // Seeded from the track, so the same seed gives the same chimes. Each hit draws a
                // tone, in horror also a semitone shift, then velocity and pan, in that order.
                // Adding or removing a draw changes all hits after it.
                var rng = new SynthRandom(t.Seed);
                // In a seven-note scale 8, 10 and 12 repeat 1, 3 and 5 an octave up, so a random
                // pick stays within the tonic triad. Horror then adds 0 or 1 semitone, which
                // pushes some chimes off it.
                int[] tones = [1, 3, 5, 8, 10, 12];
                // The 32 characters at stepScale 2 spread over 64 steps, four bars. Velocity runs
                // from 0.5 up to 1, so no chime vanishes.
                Each("x..x..x...x.....|....x.....x..x..", t, h =>
                    FxVoices.Chime(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, t.Key.DegreeToMidi(tones[rng.NextInt(tones.Length)], 2) + (horror ? rng.NextInt(2) : 0), 0.5f + 0.5f * rng.NextFloat(), 0),
                        0.3f, rng.Range(-0.7f, 0.7f)), stepScale: 2);
            }, Opt(-2, 0.45f, 6, 0.35f))
            .Loop("riser", "laser beam tower", t => FxVoices.Riser(t, t.Tempo.BarsToFrames(2), t.Tempo.BarsToFrames(2), 0.5f, 400, horror ? 3_000 : 9_000), Opt(-2, 0.3f))
            .Loop("zaps", "zapping drone bot", t => Each("x.....x.....x...|........x..x....", t, h =>
                FxVoices.Zap(t, h.Frame, h.Velocity, 1_800 + 500 * (h.Step % 4), 90, 0.16, (h.Step % 2) * 0.6f - 0.3f)), Opt(-2, 0.2f, 3, 0.35f))
            .Loop("stutter", "static screen", t => Each("xxxx....xx..x...|................|xxxx....xx..x...|..........xxxxxx", t, h =>
                ToneVoices.Subtractive(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep / 2, t.Key.DegreeToMidi(h.Step % 2 == 0 ? 1 : 5, 2), h.Velocity, 0),
                    SubtractivePatch.Pluck with { Wave = Waveform.Square, DecaySeconds = 0.08 }, 0.35f, (h.Step % 2) * 0.8f - 0.4f)), Opt(-2, 0.15f, 1.5, 0.3f))
            .Loop("shimmer drone", horror ? "humming void" : "glowing orb", t =>
                FxVoices.Drone(t, horror ? [t.Key.RootMidi - 12, t.Key.RootMidi + 1 - 12, t.Key.RootMidi] : [t.Key.RootMidi, t.Key.RootMidi + 7, t.Key.RootMidi + 16], 0.35f, 0.25, horror ? 900 : 2_500),
                Opt(-2, 0.4f, chorus: true))

            .TwoClips("fm bass", "bass crystal", t =>
            {
                // Each text holds 32 tokens, two full bars. The closing 7 or 7 8 leads back up to
                // the root when the line starts again.
                foreach (var n in NotePattern.Events(Halves(t, "1 . 1' . 1 . 1 1' . 1 . 1' 1 . 5 . 1 . 1' . 1 . 1 1' . 1 . 1' 3' . 1' 7",
                                                         "1 1 . 1' . 1 5 . 1 1 . 1' 3' . 5 . 1 1 . 1' . 1 5 . 1 . 3 . 5 . 7 8"), t, -1, progression: chords, gate: 0.6))
                    BassVoices.Fm(t, n, 0.6f);
            }, Opt(-1))
            .Loop("glass arp", "glass harp", t =>
            {
                // Eight tokens make half a bar, so the figure comes round twice per bar. The 0.6 s
                // decay is set on a copy, leaving `glass` itself untouched, and notes alternate
                // between pans -0.3 and +0.3.
                foreach (var n in NotePattern.Events("1 5 8 5 10 8 5 3", t, 1, progression: chords, gate: 0.4))
                    ToneVoices.Fm(t, n, glass with { DecaySeconds = 0.6 }, 0.35f, (n.Index % 2) * 0.6f - 0.3f);
            }, Opt(-1.5, 0.25f, 3, 0.35f))
            .Loop("supersaw", "neon choir of lamps", t =>
            {
                // Horror uses three chord tones instead of four but detunes them further. Stopping
                // one step early keeps neighbouring chords apart.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    ToneVoices.Pad(t, frame, length - t.Tempo.FramesPerStep, t.Key.Chord(degree, horror ? 3 : 4), detuneCents: horror ? 45 : 25, cutoffHz: 3_000);
                // Treats the track as a whole, so it has to come after the loop: called earlier,
                // it would run before any chord had been drawn.
                Pump(t, 0.5f);
            }, Opt(-2, 0.3f, chorus: true))
            .Loop("square lead", "pixel bird", t =>
            {
                // Sixty-four tokens, four bars, with no progression passed, so the tune stands on
                // its own degrees and has to fit the chords as written.
                foreach (var n in NotePattern.Events("8 _ . 7 _ . 5 _ 3 _ _ . 5 . . . 8 _ . 10 _ . 9 _ 8 _ _ _ . . . . 5 _ . 3 _ . 2 _ 1 _ _ . 3 . . . 5 _ _ _ 3 _ _ _ 2 _ _ _ . . . .", t, 1))
                    ToneVoices.Subtractive(t, n, square, 0.35f);
            }, Opt(-1.5, 0.3f, 3, 0.3f))
            .Loop("marimba", "mallet beetle", t =>
            {
                // `n.Index % 3 - 1` places successive notes at -0.4, 0 and 0.4, so they sweep from
                // one side to the other and start over.
                foreach (var n in NotePattern.Events("1 . 3 5 . 3 . 1 . 5 . 3 8 . 5 .", t, 0, progression: chords, gate: 0.5))
                    ToneVoices.Fm(t, n, FmPatch.Marimba, 0.5f, (n.Index % 3 - 1) * 0.4f);
            }, Opt(-1.5, 0.15f, 6, 0.3f))

            .Loop("vocoder", "robot singer 'ee'", t =>
            {
                // Notes last only half the span, so the second half of each chord is left to the
                // effects set in Opt.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    foreach (int midi in t.Key.Chord(degree, 3))
                        FormantVoice.Choir(t, new NoteEvent(frame, length / 2, midi, 0.7f, 0), Syllable.Ee, 2, detuneCents: horror ? 35 : 6, vibratoCents: 0);
            }, Opt(-1.5, 0.3f, 3, 0.3f))
            .Loop("ooh lead", "glass fairy 'ooh'", t =>
            {
                // Like the square lead this ignores the progression, but it is two bars long, so
                // it passes twice for each pass of that tune.
                foreach (var n in NotePattern.Events("5 _ _ _ 3 _ _ _ 2 _ _ _ 1 _ _ . 5 _ _ _ 6 _ _ _ 5 _ _ _ _ _ _ .", t, 1, gate: 0.95))
                    FormantVoice.Sing(t, n, Syllable.Ooh, 0.5f, vibratoCents: horror ? 50 : 18);
            }, Opt(-1.5, 0.4f, 6, 0.25f))
            .Loop("aah pad", "crystal choir 'aah'", t =>
            {
                // The two-step gap at the end lets the singers stop before the chord changes;
                // spans of two steps or less would leave no note.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    foreach (int midi in t.Key.Chord(degree, 3, 1))
                        FormantVoice.Choir(t, new NoteEvent(frame, length - t.Tempo.FramesPerStep * 2, midi, 0.6f, 0), Syllable.Aah, 3, detuneCents: horror ? 30 : 10);
            }, Opt(-1.5, 0.45f))
            .Loop("chant", horror ? "masked chanter" : "robot chant 'oh'", t =>
            {
                // Notes fall on steps 0, 3, 6, 8, 11 and 14, a 3-3-2 grouping played twice per bar
                // against the straight kick. Zero vibrato keeps the voice mechanical.
                foreach (var n in NotePattern.Events("1 . . 1 . . 1 . 5, . . 5, . . 1 .", t, -1, progression: chords, gate: 0.5))
                    FormantVoice.Sing(t, n, Syllable.Oh, 0.6f, vibratoCents: 0);
            }, Opt(-1, 0.2f, 3, 0.2f))
            .Loop(horror ? "whispers" : "hum", horror ? "whispering reflection" : "humming lantern", t =>
            {
                // Step 0 takes 320/2,400 with pan -0.5, and step 8 takes 600/1,000 with pan +0.5,
                // so the two whispers answer each other. At five steps long the first ends before
                // the second begins. The other branch hums in the same slot, and Opt switches with
                // it.
                if (horror)
                    Each("x.......x.......|................", t, h => Whisper(t, h.Frame, t.Tempo.FramesPerStep * 5, h.Velocity, h.Step % 32 == 0 ? 320 : 600, h.Step % 32 == 0 ? 2_400 : 1_000, h.Step % 32 == 0 ? -0.5f : 0.5f));
                else
                    foreach (var n in NotePattern.Events("3 _ _ _ _ _ _ _ 5 _ _ _ _ _ _ _", t, stepScale: 2, progression: chords, gate: 0.97))
                        FormantVoice.Sing(t, n, Syllable.Mm, 0.6f, vibratoCents: 10);
            }, Opt(-1.5, 0.35f, horror ? 6 : 0, horror ? 0.3f : 0));
    }
}
