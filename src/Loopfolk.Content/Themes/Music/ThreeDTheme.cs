/*
 * Fills a theme builder with the 20 sounds of the "3D" theme: five drums, five effects, five
 * instruments and five voices. Each call in the chain registers a name, a performer and a lambda.
 * No audio is made until ThemeMusic renders a sound and its lambda writes notes into that sound's
 * own target. The builder takes ids and groups from the order of the calls, five to a group, so
 * moving or inserting a sound renumbers those after it. Build accepts exactly 20.
 */
using Loopfolk.Content.Synth;
using static Loopfolk.Content.Themes.Music.Kit;

namespace Loopfolk.Content.Themes.Music;

/// <summary>"3D": bright modern pop at 128 BPM in G major, punchy drums and pads that pump as if ducked by the kick.</summary>
internal static class ThreeDTheme
{
    /// <summary>
    /// Expects an empty builder and returns the same instance, since each call hands back the
    /// builder it was made on. A second pass over one builder would throw at the 21st sound.
    /// </summary>
    public static ThemeBuilder Compose(ThemeBuilder b)
    {
        // The lambdas capture this one progression and can run on several threads at once, because
        // ThemeMusic renders sounds in parallel. State that changes while rendering belongs inside
        // a lambda.
        var chords = b.Score.Progression;
        return b
            .Loop("punch kick", "robot drummer", t => Each("X...x...x...x...", t, h => DrumVoices.Kick(t, h.Frame, h.Velocity, startHz: 190, endHz: 50, pitchSeconds: 0.04, decaySeconds: 0.32, drive: 2.2f)), Opt(0))
            .Loop("snare clap", "clapping astronaut", t => Each("....X.......X...", t, h =>
            {
                // Snare and clap start on the same frame and add up in the target, so both
                // velocities are cut to 0.7. Changing one factor shifts the balance as well as the
                // loudness.
                DrumVoices.Snare(t, h.Frame, h.Velocity * 0.7f, toneHz: 210);
                DrumVoices.Clap(t, h.Frame, h.Velocity * 0.7f, 0.05f, 0.25);
            }), Opt(-0.5, 0.2f, room: 0.55f))
            .Loop("hats", "hover hat", t => Each("x.xxx.xxx.xxx.xX", t, h => DrumVoices.ClosedHat(t, h.Frame, h.Velocity * 0.8f, 0.2f)), Opt(-2.5))
            .TwoClips("perc", "bongo bot", t => Each(Halves(t, "..x..x....x..x..|..x..x....x.x.x.|..x..x....x..x..|x.x.x.x.x.xxxxxx",
                                                             "x..x..x...x..x..|..x..x..x.x.x.x.|x..x..x...x..x..|..xx..xx..xxXXXX"), t, h =>
            {
                DrumVoices.Rim(t, h.Frame, h.Velocity * 0.7f, -0.3f);
                // Even steps give 180 and odd steps 220, so the hits of the first bar, at steps 2,
                // 5, 10 and 13, alternate low and high.
                DrumVoices.Tom(t, h.Frame, h.Velocity * 0.4f, 180 + 40 * (h.Step % 2), 0.3f, 0.2);
            }), Opt(-2, 0.1f, room: 0.4f))
            .Loop("open hats", "disco ball", t => Each("..x...x...x...x.", t, h => DrumVoices.OpenHat(t, h.Frame, h.Velocity * 0.6f, -0.2f)), Opt(-2.5, 0.1f))

            .Loop("riser", "rocket launcher", t => FxVoices.Riser(t, t.Tempo.BarsToFrames(2), t.Tempo.BarsToFrames(2), 0.5f, 300, 10_000), Opt(-2, 0.3f))
            .Loop("vox chops", "chopped hologram 'ee'", t =>
            {
                // The position argument follows the note index: note 0 gets -0.3, note 1 gets 0.3,
                // and so on in turn.
                foreach (var n in NotePattern.Events(". . 8 . . 8 . 10 . . 8 . 5 . . .", t, 1, progression: chords, gate: 0.3))
                    FormantVoice.Sing(t, n, Syllable.Ee, 0.5f, (n.Index % 2) * 0.6f - 0.3f, vibratoCents: 0);
            }, Opt(-2, 0.2f, 3, 0.35f))
            .Loop("sub drop", "bass cannon", t => Each("X...............|................|................|................", t, h =>
                ToneVoices.Subtractive(t, new NoteEvent(h.Frame, t.Tempo.FramesPerBeat * 2, t.Key.RootMidi - 12, 1, 0), SubtractivePatch.SawBass with { Wave = Waveform.Sine, GlideSeconds = 0.4, Sustain = 0.4, DecaySeconds = 0.8 }, 0.7f)),
                Opt(-2, 0.2f))
            .SelfTimed("sparkles", "sparkle drone", 3, t =>
            {
                // Seeded from the target and created inside the lambda, so each render starts from
                // the same state and yields the same samples. Held outside, it would carry its
                // state from one render into the next.
                var rng = new SynthRandom(t.Seed);
                // Scale degrees that are only roots and fifths: 8 and 15 repeat 1, and 12 repeats
                // 5, one or two octaves up. The three-bar clip drifts against the four-bar period
                // and meets it again after 12 bars, so it cannot count on a particular chord
                // beneath it.
                int[] tones = [1, 5, 8, 12, 15];
                // Each hit draws three numbers in argument order: tone, velocity from 0.6 upwards,
                // then position. Adding, dropping or reordering a draw changes the hits that
                // follow.
                Each("x..x..x.....x...|......x..x......|x...............", t, h =>
                    FxVoices.Chime(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, t.Key.DegreeToMidi(tones[rng.NextInt(tones.Length)], 2), 0.6f + 0.4f * rng.NextFloat(), 0), 0.3f, rng.Range(-0.8f, 0.8f), 1.2));
            }, Opt(-2, 0.4f, 3, 0.35f))
            .Loop("sweep down", "jet flyby", t => Each("................|................|................|X...............", t, h =>
                FxVoices.Zap(t, h.Frame, h.Velocity, 6_000, 200, 1.2)), Opt(-2.5, 0.4f))

            .Loop("pump chords", "synth tower", t =>
            {
                // One pad per chord, held for the chord's own length, so a change to the
                // progression carries over without edits here.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    ToneVoices.Pad(t, frame, length, t.Key.Chord(degree, 4), attackSeconds: 0.02, releaseSeconds: 0.3, cutoffHz: 4_000);
                // Works on what the target already holds, so it has to follow the pads. It is not
                // passed the kick's pattern: a new kick rhythm would not move the dips.
                Pump(t, 0.8f);
            }, Opt(-1.5, 0.2f, chorus: true))
            .Loop("pluck arp", "keytar droid", t =>
            {
                foreach (var n in NotePattern.Events("1 5 8 5 10 8 5 8", t, 1, progression: chords, gate: 0.5))
                    ToneVoices.Pluck(t, n, 0.45f, (n.Index % 2) * 0.6f - 0.3f);
            }, Opt(-1.5, 0.2f, 3, 0.35f))
            .TwoClips("saw bass", "bass mech", t =>
            {
                // The phrase is eight bars cut into two clips of four, so the two texts give the
                // clips different bass lines, the second one busier.
                foreach (var n in NotePattern.Events(Halves(t, ". . 1 . . . 1 . . . 1 . . 1 1' . . . 1 . . . 1 . . . 1 . 5, . 7, .",
                                                         "1 . 1 . . 1' . 1 . . 1 . 5 . 1' . 1 . 1 . . 1' . 1 . 3 . 2 . 5, 7, 1 ."), t, -1, progression: chords, gate: 0.8))
                    BassVoices.Saw(t, n, 0.6f);
            }, Opt(-1))
            .Loop("lead", "laser guitarist", t =>
            {
                // No progression is passed, so the degrees rest on the key alone and the tune does
                // not shift with the chords. Its 64 tokens spell out four bars of 16 steps.
                foreach (var n in NotePattern.Events("5' _ 3' _ 2' _ 1' _ 2' _ 3' _ 5 _ _ . 5' _ 6' _ 5' _ 3' _ 2' _ _ _ . . . . 3' _ 2' _ 1' _ 2' _ 3' _ 5' _ 6' _ _ . 5' _ _ _ _ _ 3' _ 2' _ _ _ . . . .", t, 0))
                    ToneVoices.Lead(t, n, 0.4f);
            }, Opt(-1.5, 0.3f, 3, 0.3f))
            .Loop("keys", "piano bot", t =>
            {
                // The span's length is ignored and the stabs sit at fixed steps from the chord's
                // start. The last begins at step 12 and lasts two, so a chord shorter than 14
                // steps would run into the next one.
                foreach (var (frame, _, degree) in chords.Spans(t))
                    foreach (int step in (int[])[0, 3, 6, 10, 12])
                        foreach (int midi in t.Key.Chord(degree, 3, 1))
                            ToneVoices.Fm(t, new NoteEvent(frame + step * t.Tempo.FramesPerStep, 2 * t.Tempo.FramesPerStep, midi, 0.7f, 0), FmPatch.ElectricPiano, 0.3f);
            }, Opt(-1.5, 0.2f))

            .Loop("hook 'oh'", "pop star 'oh-oh'", t =>
            {
                foreach (var n in NotePattern.Events("5 _ 5 _ 3 _ . . 5 _ 6 _ 5 _ . . 3 _ 3 _ 2 _ . . 1 _ 2 _ 3 _ . .", t, 1, gate: 0.8))
                    FormantVoice.Sing(t, n, Syllable.Oh, 0.5f, vibratoCents: 12);
            }, Opt(-1.5, 0.25f, 3, 0.25f))
            .Loop("choir pump", "hologram choir", t =>
            {
                // Each of the three chord tones gets its own choir call, held for the whole chord.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    foreach (int midi in t.Key.Chord(degree, 3))
                        FormantVoice.Choir(t, new NoteEvent(frame, length, midi, 0.7f, 0), Syllable.Aah, 3);
                // Stays outside the loops: inside, the earlier chords would be dipped again with
                // each new one.
                Pump(t, 0.7f);
            }, Opt(-1.5, 0.3f))
            .Loop("aah lead", "diva android 'aah'", t =>
            {
                foreach (var n in NotePattern.Events("1' _ _ _ _ _ _ . 7 _ _ _ 5 _ _ . 3' _ _ _ _ _ _ . 2' _ _ _ 7 _ _ .", t, gate: 0.95))
                    FormantVoice.Sing(t, n, Syllable.Aah, 0.5f, vibratoCents: 18);
            }, Opt(-1.5, 0.35f, 6, 0.2f))
            .Loop("doo bass", "bass vocalist 'doo'", t =>
            {
                // Shares the saw bass's octave argument of -1, but a gate of 0.5 against 0.8 keeps
                // the sung notes shorter.
                foreach (var n in NotePattern.Events("1 . . 1 . . 1 . 1 . . 1 . 5, 7, .", t, -1, progression: chords, gate: 0.5))
                    FormantVoice.Sing(t, n, Syllable.Doo, 0.6f, vibratoCents: 0);
            }, Opt(-1, 0.1f))
            .Loop("beatbox", "beatboxing robot", t =>
            {
                // Note 40 is a fixed MIDI pitch, so the beatbox does not follow the theme's key.
                Each("X.....x...x.....", t, h => FormantVoice.Sing(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, 40, h.Velocity, 0), Syllable.Bap, 0.9f, vibratoCents: 0));
                // The two syllables take turns like one mouth: these start at steps 4 and 12 and
                // last two steps, while the others fill steps 0, 6 and 10, so no note lengths
                // overlap.
                Each("....x.......x...", t, h => FormantVoice.Sing(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep * 2, 60, h.Velocity, 0), Syllable.Tss, 0.9f));
            }, Opt(-1, 0.08f, room: 0.4f));
    }
}
