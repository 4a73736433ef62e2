/*
 * Builds a fixed table of named sounds, each a delegate that writes hits or notes into a render
 * target, paired in many cases with options that add effects. Nothing is synthesized when the
 * table is built: the delegates run once ThemeRenderer gets the table or one of its entries,
 * together with the shared context. Render looks up one sound by name, RenderTheme takes them all,
 * and Export writes the results of RenderTheme to disk, matching loops to names by index.
 */
namespace Loopfolk.Content.Synth;

/// <summary>
/// A demo theme of 20 sounds (5 drums, 5 effects, 5 melodic, 5 voices) in A minor at 120 BPM over 4 bars, to listen
/// to the kit and to measure it. Themes write their sounds the same way.
/// </summary>
public static class SynthPreview
{
    /// <summary>
    /// At 120 BPM a step is 48,000 * 60 / (120 * 4) = 6,000 frames, so a bar is 96,000 and the four
    /// bars are 384,000 frames, or 8 seconds.
    /// </summary>
    public static LoopContext Context { get; } = new(Tempo.FromBpm(120), MusicalKey.Parse("A3", Scale.Minor), Bars: 4, Seed: 11);

    private static readonly ChordProgression s_chords = ChordProgression.Parse("1 6 3 7"); // Am F C G

    /// <summary>
    /// These two fields must stay above Sounds: static initializers run in textual order, and the
    /// calls to Wet in that table read them at once.
    /// </summary>
    private static readonly LoopRenderOptions s_full = LoopRenderOptions.Default;
    private static readonly LoopRenderOptions s_light = new() { LoudnessOffsetDb = -2 };

    /// <summary>
    /// Copies the basis (s_full when null) and sets its effects; the lambda keeps the arguments and
    /// uses them only during rendering. A caller that sets delaySteps must also set delayMix, whose
    /// default of 0 makes the echoes silent.
    /// </summary>
    private static LoopRenderOptions Wet(float reverb, double delaySteps = 0, float delayMix = 0, LoopRenderOptions? basis = null, bool chorus = false, float room = 0.8f)
        => (basis ?? s_full) with
        {
            Effects = t =>
            {
                // The order matters: the delay repeats the chorused signal, and the reverb then
                // spreads both the dry sound and its echoes.
                if (chorus) Chorus.Apply(t, mix: 0.5f);
                // Three steps at 6,000 frames put the echoes 18,000 frames, or 0.375 s, apart. The
                // feedback of 0.45 is below the limit of 1 at which StereoDelay throws.
                if (delaySteps > 0) StereoDelay.Apply(t, delaySteps, 0.45f, delayMix, pingPong: true);
                if (reverb > 0) Reverb.Apply(t, room, 0.45f, reverb);
            },
        };

    /// <summary>
    /// A name here is also the lookup key, the file name in Export and, unless the options carry a
    /// seed, the source of the sound's seed, so renaming an entry can change how it sounds.
    /// </summary>
    public static IReadOnlyList<LoopSound> Sounds { get; } =
    [
        // Drums
        new("kick", t => { foreach (var h in DrumPattern.Hits("X...x...x...x...", t)) DrumVoices.Kick(t, h.Frame, h.Velocity); }),
        new("backbeat", t =>
        {
            // Snare and clap share steps 4 and 12, the second and fourth beats; the clap has one
            // more hit on step 15, leading into the next bar.
            foreach (var h in DrumPattern.Hits("....X.......X...", t)) DrumVoices.Snare(t, h.Frame, h.Velocity * 0.8f);
            foreach (var h in DrumPattern.Hits("....x.......x..o", t)) DrumVoices.Clap(t, h.Frame, h.Velocity * 0.6f, 0.1f);
        }, Wet(0.15f, room: 0.5f)),
        new("hats", t =>
        {
            // Closed hats hit every even step, so the open ones on steps 2, 6, 10 and 14 sound
            // together with them, halfway between the beats.
            foreach (var h in DrumPattern.Hits("x.x.x.xox.x.x.xo", t, swing: 0.12)) DrumVoices.ClosedHat(t, h.Frame, h.Velocity, -0.2f);
            foreach (var h in DrumPattern.Hits("..x...x...x...x.", t)) DrumVoices.OpenHat(t, h.Frame, h.Velocity * 0.5f, 0.25f);
        }, s_light),
        new("percussion", t =>
        {
            foreach (var h in DrumPattern.Hits("..x...x.....x.x.", t)) DrumVoices.Rim(t, h.Frame, h.Velocity, 0.3f);
            // The step index picks one of three tunings, 90, 130 or 170: steps 0 and 6 give 90,
            // step 10 gives 130.
            foreach (var h in DrumPattern.Hits("x.....x...x.....|................|x.....x...x.....|..........x.x.x.", t))
                DrumVoices.Tom(t, h.Frame, h.Velocity, 90 + 40 * (h.Step % 3), -0.3f);
            foreach (var h in DrumPattern.Hits("...x.......x....|................", t)) DrumVoices.Cowbell(t, h.Frame, h.Velocity * 0.5f, 0.2f);
        }, Wet(0.12f, room: 0.5f)),
        new("shaker", t => { foreach (var h in DrumPattern.Hits("xoxoXoxoxoxoXoxx", t, swing: 0.1)) DrumVoices.Shaker(t, h.Frame, h.Velocity, 0.35f); }, s_light),

        // Effects
        new("riser", t => FxVoices.Riser(t, t.Tempo.BarsToFrames(2), t.Tempo.BarsToFrames(2), 0.5f), Wet(0.3f, basis: s_light)),
        new("zaps", t =>
        {
            // Pitch and side both follow the step: step 6 gives 1,800 + 500 * 2 = 2,800 and pan
            // -0.3, while an odd step gives pan 0.3.
            foreach (var h in DrumPattern.Hits("x.....x.....x...|........x..x....", t)) FxVoices.Zap(t, h.Frame, h.Velocity, 1_800 + 500 * (h.Step % 4), pan: (h.Step % 2) * 0.6f - 0.3f);
        }, Wet(0.2f, 3, 0.35f, s_light)),
        new("scratch", t =>
        {
            // The hit that opens a bar lasts four steps (24,000 frames) and the others two, with
            // the last argument changed to match.
            foreach (var h in DrumPattern.Hits("x.......x...x...", t)) FxVoices.Scratch(t, h.Frame, t.Tempo.FramesPerStep * (h.Step % 16 == 0 ? 4 : 2), h.Velocity, 160, h.Step % 16 == 0 ? 4 : 2);
        }, Wet(0.1f, basis: s_light)),
        new("chimes", t =>
        {
            // Seeded from the target, so the melody is the same on every render. Each hit draws
            // degree (1 to 8), velocity (0.5 up to 1) and pan in that order; an extra draw would
            // change every later note.
            var rng = new SynthRandom(t.Seed);
            foreach (var h in DrumPattern.Hits("x..x..x...x..x..", t, stepScale: 2))
                FxVoices.Chime(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, t.Key.DegreeToMidi(1 + rng.NextInt(8), 2), 0.5f + 0.5f * rng.NextFloat(), 0), pan: rng.Range(-0.6f, 0.6f));
        }, Wet(0.4f, 6, 0.3f, s_light)),
        new("drone", t => FxVoices.Drone(t, [t.Key.RootMidi - 12, t.Key.RootMidi - 5]), Wet(0.3f, basis: s_light)),

        // Melodic
        new("bass", t => { foreach (var n in NotePattern.Events("1 . 1' 1 . 1 5, . 1 . 1' . 1 . 5, 7,", t, -1, progression: s_chords, gate: 0.7)) BassVoices.Saw(t, n); }),
        new("pluck", t => { foreach (var n in NotePattern.Events("1 3 5 8 5 3 1 3 5 8 10 8 5 3 5 3", t, 1, progression: s_chords, gate: 0.5)) ToneVoices.Pluck(t, n); }, Wet(0.2f, 3, 0.3f)),
        new("pad", t =>
        {
            // The gate closes one step before the chord's span ends, so the pad's release begins
            // ahead of the next chord.
            foreach (var (frame, length, degree) in s_chords.Spans(t)) ToneVoices.Pad(t, frame, length - t.Tempo.FramesPerStep, t.Key.Chord(degree, 3));
        }, Wet(0.35f, chorus: true)),
        new("lead", t =>
        {
            // The 64 entries are four bars of 16 steps, so this phrase fills the loop once, and it
            // is written out without the chord progression.
            foreach (var n in NotePattern.Events("5' _ _ 3' _ . 1' _ 2' _ _ 3' _ _ . . 3' _ _ 4' _ . 3' _ 2' _ _ _ . . . . 5' _ _ 3' _ . 1' _ 2' _ _ 7 _ _ . . 1' _ _ _ _ _ _ _ . . . . . . . .", t))
                ToneVoices.Lead(t, n);
        }, Wet(0.3f, 3, 0.25f)),
        new("keys", t =>
        {
            // Each chord is struck at steps 0, 6 and 10 of its span. Notes are held for three
            // steps, so one gate closes at step 9 before the next opens at 10.
            foreach (var (frame, length, degree) in s_chords.Spans(t))
                foreach (int step in (int[])[0, 6, 10])
                    foreach (int midi in t.Key.Chord(degree, 3, 1))
                        ToneVoices.Fm(t, new NoteEvent(frame + step * t.Tempo.FramesPerStep, 3 * t.Tempo.FramesPerStep, midi, 0.7f, 0), FmPatch.ElectricPiano, 0.3f);
        }, Wet(0.25f)),

        // Voices
        new("choir", t =>
        {
            // The gate closes two steps early, leaving the voices time to die away before the
            // chord changes.
            foreach (var (frame, length, degree) in s_chords.Spans(t))
                foreach (int midi in t.Key.Chord(degree, 3))
                    FormantVoice.Choir(t, new NoteEvent(frame, length - t.Tempo.FramesPerStep * 2, midi, 0.7f, 0), Syllable.Ooh, voices: 3);
        }, Wet(0.4f)),
        new("aah", t => { foreach (var n in NotePattern.Events("1' _ _ _ _ _ _ . 7 _ _ _ 5 _ _ . 3' _ _ _ _ _ _ . 2' _ _ _ 7 _ _ .", t, gate: 0.95)) FormantVoice.Sing(t, n, Syllable.Aah, 0.5f); }, Wet(0.35f, 6, 0.2f)),
        new("doo", t => { foreach (var n in NotePattern.Events("1 . 1 5, . 1 . 3 1 . 1 5, . 7, . .", t, progression: s_chords, gate: 0.6)) FormantVoice.Sing(t, n, Syllable.Doo, 0.6f, vibratoCents: 5); }, Wet(0.15f, room: 0.5f)),
        new("beatbox", t =>
        {
            // The three layers imitate kick, snare and hat, mainly by syllable and length: one
            // step, two steps and half a step, or 6,000, 12,000 and 3,000 frames.
            foreach (var h in DrumPattern.Hits("X.....x...x.....", t)) FormantVoice.Sing(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep, 40, h.Velocity, 0), Syllable.Bap, 0.9f, vibratoCents: 0);
            foreach (var h in DrumPattern.Hits("....x.......x...", t)) FormantVoice.Sing(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep * 2, 60, h.Velocity, 0), Syllable.Tss, 0.9f);
            foreach (var h in DrumPattern.Hits("..o...o...o...o.", t)) FormantVoice.Sing(t, new NoteEvent(h.Frame, t.Tempo.FramesPerStep / 2, 60, h.Velocity, 0), Syllable.Tss, 0.6f, 0.2f);
        }, Wet(0.08f, room: 0.4f)),
        new("hum", t => { foreach (var n in NotePattern.Events("5 _ _ _ _ _ _ _ 3 _ _ _ _ _ _ _", t, stepScale: 2, progression: s_chords, gate: 0.97)) FormantVoice.Sing(t, n, Syllable.Mm, 0.6f, vibratoCents: 12); }, Wet(0.3f)),
    ];

    /// <summary>Renders one demo sound by name.</summary>
    public static float[] Render(string name)
    {
        // The name must match exactly, case included.
        var sound = Sounds.FirstOrDefault(s => s.Name == name) ?? throw new ArgumentException($"No demo sound '{name}'.", nameof(name));
        return ThemeRenderer.Render(Context, sound);
    }

    /// <summary>Renders all 20 demo sounds in parallel.</summary>
    public static float[][] RenderTheme() => ThemeRenderer.RenderAll(Context, Sounds);

    /// <summary>Writes every demo sound to <paramref name="folder"/> as name.wav, each loop repeated <paramref name="repeats"/> times.</summary>
    public static void Export(string folder, int repeats = 2)
    {
        // Does nothing when the folder already exists.
        Directory.CreateDirectory(folder);
        var loops = RenderTheme();
        for (int i = 0; i < loops.Length; i++)
        {
            // Copies the loop end to end, so the seam can be heard when repeats is 2 or more. Zero
            // repeats gives an empty array and a negative count throws.
            var repeated = new float[loops[i].Length * repeats];
            for (int r = 0; r < repeats; r++) loops[i].CopyTo(repeated, r * loops[i].Length);
            Engine.Audio.WavWriter.Write(Path.Combine(folder, Sounds[i].Name + ".wav"), repeated, SynthFormat.Channels, SynthFormat.SampleRateHz);
        }
    }
}
