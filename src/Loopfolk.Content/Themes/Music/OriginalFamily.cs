/*
 * Builds one band of twenty sounds as a single chain on a ThemeBuilder: beats, effects, melodies
 * and voices, five of each. Every link gives a name, a performer label, a callback that draws into
 * the track `t` it receives, and mix options from Opt. Percussive callbacks walk a step pattern
 * with Each, while tuned ones walk NotePattern.Events or the chord spans, and both hand the
 * resulting times and pitches to a synth voice. The callbacks capture `horror` and the patches
 * chosen at the top, so one chain describes both variants.
 */
using Loopfolk.Content.Synth;
using static Loopfolk.Content.Themes.Music.Kit;

namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// The "original" family: a warm, beatbox-led band (mouth drums, sung bass, hums, soft keys). The horror variant keeps
/// the performers but plays slower in harmonic minor, with metallic hits for claps, detuned keys and whispers.
/// </summary>
internal static class OriginalFamily
{
    /// <summary>
    /// Needs a builder whose Score already carries its Progression, since that is read before the
    /// first sound is added. Neither key nor tempo is set here: callbacks take both from `t`, so
    /// the scale and speed of the horror variant must be settled before they draw.
    /// </summary>
    public static ThemeBuilder Compose(ThemeBuilder b, bool horror)
    {
        // Captured by the callbacks that follow the harmony, so bass, chords and choir all change
        // at the same places.
        var chords = b.Score.Progression;
        // `with` makes a changed copy, so the shared preset stays as it was for other themes. The
        // horror ratios 2.01 and 7.1 are not whole numbers, which puts FM partials slightly off
        // the harmonic series and makes the keys sound out of tune.
        var keys = horror ? FmPatch.ElectricPiano with { Ratios = [1, 2.01, 7.1], Indices = [2.2, 0.9] } : FmPatch.ElectricPiano;
        var lead = horror
            ? SubtractivePatch.Lead with { Wave = Waveform.Triangle, DetuneCents = 28, VibratoCents = 40, VibratoHz = 4, CutoffHz = 1_400 }
            : SubtractivePatch.Lead with { Wave = Waveform.Triangle, DetuneCents = 0, CutoffHz = 2_600, VibratoCents = 14 };
        // The variants switch names and parameters inside the same links, so the number and order
        // of sounds do not depend on `horror`. Several hits derive pitch and pan from the step:
        // `h.Step % 3 - 1` gives -1, 0 or 1. A normal tom on step 10 has remainder 1, hence 110 +
        // 35 = 145 Hz with pan 0.
        return b
            // Beats
            .Loop("beatbox kick", "beatboxer 'boom'", t => Each("X.....x...x.....|X.....x...x...o.", t, h =>
            {
                DrumVoices.Kick(t, h.Frame, h.Velocity * 0.8f, decaySeconds: horror ? 0.6 : 0.4, endHz: horror ? 40 : 50);
                // A sung syllable lies over the drum at the same frame and lasts one step, so the
                // hit reads as a mouth sound. Change both layers together when moving the beat.
                FormantVoice.Sing(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, horror ? 36 : 41, h.Velocity, 0), Syllable.Bap, 0.5f, vibratoCents: 0);
            }), Opt(0, 0.05f, room: 0.4f))
            .Loop(horror ? "clang" : "clap", horror ? "blacksmith with a rusty anvil" : "clapping kid", t => Each("....X.......X...", t, h =>
            {
                // The metal hit is an extra layer, and the clap under it drops from 0.8 to 0.5.
                // Clap and snare still play in both variants.
                if (horror) Metal(t, h.Frame, h.Velocity * 0.7f, 330, -0.1f, 0.6);
                DrumVoices.Clap(t, h.Frame, h.Velocity * (horror ? 0.5f : 0.8f), 0.1f);
                DrumVoices.Snare(t, h.Frame, h.Velocity * 0.4f, toneHz: horror ? 160 : 190);
            }), Opt(-0.5, horror ? 0.3f : 0.15f, room: horror ? 0.85f : 0.5f))
            .Loop("tss hats", horror ? "ticking-clock mouth" : "beatboxer 'tss'", t => Each("x.x.x.xox.x.x.xx", t, h =>
            {
                if (horror) DrumVoices.Rim(t, h.Frame, h.Velocity * 0.6f, 0.4f);
                FormantVoice.Sing(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep / 2, 60, h.Velocity, 0), Syllable.Tss, 0.6f, 0.3f);
            }, swing: horror ? 0 : 0.1), Opt(-2))
            .TwoClips("toms", "bongo player", t => Each("x.....x...x.....|..x...x.x.......|x.....x...x.....|..........x.x.xx|" +
                                                         "x.....x...x.....|..x...x.x.......|x.....x...x.....|x.x.x.x.X.......", t, h =>
                DrumVoices.Tom(t, h.Frame, h.Velocity * 0.8f, (horror ? 70 : 110) + 35 * (h.Step % 3), (h.Step % 3 - 1) * 0.4f, horror ? 0.7 : 0.4)),
                Opt(-1, 0.12f, room: 0.5f))
            .Loop(horror ? "chains" : "shaker", horror ? "ghost rattling chains" : "maraca shaker", t => Each("xoxoXoxoxoxoXoxo", t, h =>
            {
                DrumVoices.Shaker(t, h.Frame, h.Velocity, 0.35f);
                // Only hits above velocity 0.9 get the metal layer, so the chains rattle on strong
                // accents while the shaker keeps running beneath them.
                if (horror && h.Velocity > 0.9f) Metal(t, h.Frame, 0.25f, 2_300, 0.5f, 0.15);
            }, swing: 0.1), Opt(-2.5, horror ? 0.2f : 0))

            // Effects
            .Loop(horror ? "creak" : "scratch", horror ? "creaking door" : "DJ scratch", t => Each("x.......x...x...|........x.......", t, h =>
                FxVoices.Scratch(t, h.Frame, t.Tempo.FramesPerStep * (h.Step % 16 == 0 ? 4 : 2), h.Velocity, horror ? 90 : 170, horror ? 1 : (h.Step % 16 == 0 ? 4 : 2))),
                Opt(-2, 0.15f))
            .SelfTimed(horror ? "music box" : "chimes", horror ? "broken music box" : "wind chime", 3, t =>
            {
                // Root, third and fifth only: over any chord of the loop the drifting chime stays consonant.
                int[] degrees = horror ? [1, 5, 3, 2, 1, 5] : [5, 8, 3, 5, 10, 8];
                // Declared inside the callback, so each rendering starts again at the first
                // degree. Arguments are evaluated left to right, so the pan sees `i` after its
                // increment: the first three hits use degrees[0], [1] and [2] with pans 0, 0.5 and
                // -0.5. The modulo lets a pattern have more hits than the table has entries.
                int i = 0;
                Each("x.....x.....x...|........x.....x.|................", t, h =>
                    FxVoices.Chime(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, t.Key.DegreeToMidi(degrees[i++ % degrees.Length], 2), 0.8f, 0), 0.3f, (i % 3 - 1) * 0.5f));
            }, Opt(-2, 0.4f, 6, 0.3f))
            .Loop(horror ? "wind" : "whoosh", horror ? "howling wind" : "whoosh fan", t =>
                FxVoices.Riser(t, t.Tempo.BarsToFrames(1) * 2, t.Tempo.BarsToFrames(2), 0.5f, horror ? 150 : 300, horror ? 1_800 : 5_000),
                Opt(-2, 0.35f))
            .Loop(horror ? "drips" : "pops", horror ? "dripping pipe" : "mouth popper", t => Each("..x.....x.x.....|......x.....x...", t, h =>
                FxVoices.Zap(t, h.Frame, h.Velocity, horror ? 1_500 : 900, horror ? 300 : 120, 0.07, (h.Step % 2) * 0.8f - 0.4f)),
                Opt(-2.5, 0.25f, 3, 0.3f))
            .Loop("drone", horror ? "cellar organ" : "humming fridge", t =>
                FxVoices.Drone(t, horror ? [t.Key.RootMidi - 12, t.Key.RootMidi - 11, t.Key.RootMidi - 6] : [t.Key.RootMidi - 12, t.Key.RootMidi - 5], 0.4f,
                    horror ? 0.13 : 0.25, horror ? 500 : 800),
                Opt(-2, 0.3f))

            // Melodies
            .TwoClips("bass", "tuba player", t =>
            {
                // Both texts hold 32 tokens, two bars of 16 steps, with rests counting as steps.
                // Keep that count when editing, or the line drifts against the bar.
                foreach (var n in NotePattern.Events(Halves(t, "1 . . 1 . . 5, . 1 . 3 . 5 . 3 . 1 . . 1 . . 5, . 1 . 1' . 7 . 5 .",
                                                         "1 . . 1 . 1 5, . 1 . 3 . 5 . 6 . 5 . . 5 . . 3 . 2 . 1 . 7, . 5, ."), t, -1, progression: chords, gate: 0.7))
                    BassVoices.Sub(t, n, 0.7f, horror ? 2.2f : 1.5f);
            }, Opt(-1))
            .Loop("keys", horror ? "ghost pianist" : "piano cat", t =>
            {
                // The span's length is ignored: chords are struck at steps 0, 6 and 10 from its
                // start and last three steps each. The last one ends at step 13, so a shorter span
                // would let it run into the next chord.
                foreach (var (frame, _, degree) in chords.Spans(t))
                    foreach (int step in (int[])[0, 6, 10])
                        foreach (int midi in t.Key.Chord(degree, 3, 1))
                            ToneVoices.Fm(t, new NoteEvent(frame + step * t.Tempo.FramesPerStep, 3 * t.Tempo.FramesPerStep, midi, 0.7f, 0), keys, 0.3f);
            }, Opt(-1, 0.25f))
            .Loop("pluck", horror ? "harp of cobwebs" : "ukulele player", t =>
            {
                // Even note indices pan to -0.2 and odd ones to +0.2, so the plucks alternate
                // sides.
                foreach (var n in NotePattern.Events("1 3 5 8 5 3 1 3 5 8 10 8 5 3 5 3", t, 1, progression: chords, gate: 0.5))
                    ToneVoices.Pluck(t, n, 0.5f, (n.Index % 2) * 0.4f - 0.2f);
            }, Opt(-1.5, 0.2f, 3, 0.3f))
            .Loop("whistle", horror ? "theremin ghost" : "whistler", t =>
            {
                // No progression is passed, so these degrees are not tied to the chords as the
                // bass is. The 64 tokens make a complete four-bar tune, and the text must be
                // rechecked by ear if the progression changes.
                foreach (var n in NotePattern.Events("5 _ _ 3 _ . 1 _ 2 _ _ 3 _ _ . . 3 _ _ 4 _ . 3 _ 2 _ _ _ . . . . 5 _ _ 3 _ . 1 _ 2 _ _ 7, _ _ . . 1 _ _ _ _ _ _ _ . . . . . . . .", t, 1))
                    ToneVoices.Subtractive(t, n, lead, 0.4f);
            }, Opt(-1.5, 0.3f, 3, 0.25f))
            .Loop("pad", horror ? "fog organ" : "accordion", t =>
            {
                // Each chord stops one step before its span ends, leaving a gap so that
                // neighbouring chords do not smear together. A span must therefore be longer than
                // one step.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    ToneVoices.Pad(t, frame, length - t.Tempo.FramesPerStep, t.Key.Chord(degree, 3), detuneCents: horror ? 40 : 18, cutoffHz: horror ? 1_400 : 2_000);
            }, Opt(-2, 0.35f, chorus: true))

            // Voices
            .Loop("doo bass", "bass singer 'doo'", t =>
            {
                foreach (var n in NotePattern.Events("1 . 1 5, . 1 . 3 1 . 1 5, . 7, . .", t, -1, progression: chords, gate: 0.6))
                    FormantVoice.Sing(t, n, Syllable.Doo, 0.6f, vibratoCents: 5);
            }, Opt(-1, 0.15f, room: 0.5f))
            .Loop("aah", horror ? "wailing lady" : "alto singer 'aah'", t =>
            {
                // The rest closing each phrase works as a breath, and gate 0.95 keeps the held
                // notes almost at full length.
                foreach (var n in NotePattern.Events("3 _ _ _ _ _ _ . 2 _ _ _ 1 _ _ . 3 _ _ _ _ _ _ . 5 _ _ _ 3 _ _ .", t, 1, progression: chords, gate: 0.95))
                    FormantVoice.Sing(t, n, Syllable.Aah, 0.5f, vibratoCents: horror ? 45 : 20);
            }, Opt(-1.5, 0.35f, 6, 0.2f))
            .Loop("hum", "humming grandpa", t =>
            {
                // With stepScale 2 the 16 tokens stretch over 32 steps, so each held degree fills
                // one bar.
                foreach (var n in NotePattern.Events("5 _ _ _ _ _ _ _ 3 _ _ _ _ _ _ _", t, stepScale: 2, progression: chords, gate: 0.97))
                    FormantVoice.Sing(t, n, Syllable.Mm, 0.6f, vibratoCents: 12);
            }, Opt(-1.5, 0.3f))
            .Loop("choir", horror ? "graveyard choir" : "church choir 'ooh'", t =>
            {
                // One choir note per chord tone, each ending two steps early. That leaves a breath
                // before the next chord, and spans have to exceed two steps.
                foreach (var (frame, length, degree) in chords.Spans(t))
                    foreach (int midi in t.Key.Chord(degree, 3))
                        FormantVoice.Choir(t, new NoteEvent(frame, length - t.Tempo.FramesPerStep * 2, midi, 0.7f, 0), Syllable.Ooh, 3, detuneCents: horror ? 30 : 12);
            }, Opt(-1.5, 0.4f))
            .Loop(horror ? "whispers" : "scat", horror ? "whispering shadow" : "scat singer 'bap'", t =>
            {
                // Both branches fill the same slot, and Opt below switches along with them. In the
                // first pass whispers fall on steps 0, 24 and 52: only step 0 is a multiple of 32
                // and takes the 700/1,200 pair, the others take 320/2,300. Each lasts six steps,
                // so they do not overlap.
                if (horror)
                    Each("x...............|........x.......|................|....x...........", t, h =>
                        Whisper(t, h.Frame, t.Tempo.FramesPerStep * 6, h.Velocity, h.Step % 32 == 0 ? 700 : 320, h.Step % 32 == 0 ? 1_200 : 2_300, (h.Step % 3 - 1) * 0.6f));
                else
                    foreach (var n in NotePattern.Events("5' . 5' 3' . 1' . . 2' . 3' . 5 . . .", t, progression: chords, gate: 0.5))
                        FormantVoice.Sing(t, n, Syllable.Bap, 0.5f, (n.Index % 2) * 0.4f - 0.2f, vibratoCents: 0);
            }, Opt(-1.5, horror ? 0.45f : 0.15f, horror ? 6 : 0, horror ? 0.3f : 0));
    }
}
