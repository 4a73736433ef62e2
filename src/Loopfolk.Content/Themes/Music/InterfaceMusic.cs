using Loopfolk.Content.Synth;
using static Loopfolk.Content.Themes.Music.Kit;

namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// The menus' sounds in the themes' style, as interleaved stereo at 48 kHz: a gentle seamless background loop, short
/// one-shots (button, play, win, lose, miss) at about −20 LUFS with peaks at −3 dBFS, and the intro's demo beats,
/// which loop unaligned to one another, so each is a full two-bar groove at the same tempo.
/// </summary>
public static class InterfaceMusic
{
    private static readonly LoopContext s_music = new(Tempo.FromBpm(100), MusicalKey.Parse("F3", Scale.Major), Bars: 4, Seed: 0xB6);
    private static readonly LoopContext s_demo = new(Tempo.FromBpm(120), MusicalKey.Parse("F3", Scale.Major), Bars: 2, Seed: 0xDE);
    private static readonly ChordProgression s_chords = ChordProgression.Parse("1 6 4 5");
    private static readonly LoopRenderOptions s_oneShot = new() { TargetLufs = null, PeakCeilingDb = -3 };

    /// <summary>A 9.6 s loop at 100 BPM: soft keys, a hummed line and a light shaker.</summary>
    public static float[] BackgroundMusic() => ThemeRenderer.Render(s_music, new LoopSound("menu music", t =>
    {
        foreach (var (frame, _, degree) in s_chords.Spans(t))
            foreach (int step in (int[])[0, 6, 10])
                foreach (int midi in t.Key.Chord(degree, 3, 1))
                    ToneVoices.Fm(t, new NoteEvent(frame + step * t.Tempo.FramesPerStep, 3 * t.Tempo.FramesPerStep, midi, 0.6f, 0), FmPatch.ElectricPiano, 0.25f);
        foreach (var n in NotePattern.Events("1 . . 1 . . 5, . 1 . . . 5, . . .", t, -1, progression: s_chords, gate: 0.7)) BassVoices.Sub(t, n, 0.5f);
        foreach (var n in NotePattern.Events("5 _ _ _ _ _ 3 _ 2 _ _ _ 1 _ _ . 3 _ _ _ _ _ 5 _ 6 _ _ _ 5 _ _ .", t, 1, gate: 0.95)) ToneVoices.Pluck(t, n, 0.25f, 0.2f);
        Each("..x...x...x...xo", t, h => DrumVoices.Shaker(t, h.Frame, h.Velocity * 0.4f, -0.3f));
    }, Opt(-4, 0.3f, 3, 0.2f)));

    public static float[] ButtonClick() => OneShot(0.12, t => Chime(t, 0, 1, 0.08));

    public static float[] Play() => OneShot(0.45, t =>
    {
        Chime(t, 0, 5, 0.2);
        Chime(t, t.Tempo.FramesPerStep, 8, 0.3);
    });

    public static float[] Win() => OneShot(1.6, t =>
    {
        int[] degrees = [1, 3, 5, 8];
        for (int i = 0; i < degrees.Length; i++) Chime(t, i * t.Tempo.FramesPerStep, degrees[i], i == 3 ? 1.0 : 0.4);
        ToneVoices.Fm(t, new NoteEvent(3 * t.Tempo.FramesPerStep, t.Tempo.FramesPerBeat * 2, t.Key.DegreeToMidi(1), 0.8f, 0), FmPatch.Brass, 0.3f);
    });

    public static float[] Lose() => OneShot(1.4, t =>
    {
        int[] midis = [t.Key.RootMidi + 7, t.Key.RootMidi + 6, t.Key.RootMidi + 5, t.Key.RootMidi + 3];
        for (int i = 0; i < midis.Length; i++)
            ToneVoices.Subtractive(t, new NoteEvent(i * t.Tempo.FramesPerStep * 2, t.Tempo.FramesPerStep * (i == 3 ? 5 : 2), midis[i], 0.8f, i),
                SubtractivePatch.Lead with { Wave = Waveform.Triangle, VibratoCents = i == 3 ? 40 : 0, VibratoDelaySeconds = 0.05 }, 0.4f);
    });

    public static float[] Miss() => OneShot(0.3, t => FxVoices.Zap(t, 0, 0.8f, 500, 120, 0.18));

    /// <summary>The intro's demo beats, each a two-bar loop at 120 BPM: drums, bass, keys and a sung hook.</summary>
    public static float[][] DemoBeats() => ThemeRenderer.RenderAll(s_demo,
    [
        new LoopSound("demo drums", t =>
        {
            Each("X.....x...x.....", t, h => DrumVoices.Kick(t, h.Frame, h.Velocity));
            Each("....X.......X...", t, h => DrumVoices.Clap(t, h.Frame, h.Velocity * 0.7f));
            Each("x.x.x.x.x.x.x.xo", t, h => DrumVoices.ClosedHat(t, h.Frame, h.Velocity * 0.6f, 0.2f));
        }, Opt(0, 0.1f, room: 0.4f)),
        new LoopSound("demo bass", t =>
        {
            foreach (var n in NotePattern.Events("1 . . 1 . . 5, . 1 . 3 . 5 . 3 .", t, -1, progression: ChordProgression.Parse("1 4"), gate: 0.7)) BassVoices.Sub(t, n);
        }, Opt(-1)),
        new LoopSound("demo keys", t =>
        {
            foreach (var n in NotePattern.Events("1 3 5 8 5 3 1 3 5 8 10 8 5 3 5 3", t, 1, progression: ChordProgression.Parse("1 4"), gate: 0.5)) ToneVoices.Pluck(t, n);
        }, Opt(-1.5, 0.2f, 3, 0.3f)),
        new LoopSound("demo voice", t =>
        {
            foreach (var n in NotePattern.Events("5 _ _ 3 _ _ 1 _ 4 _ _ 6 _ _ 8 _", t, 1, gate: 0.9)) FormantVoice.Sing(t, n, Syllable.Doo, 0.5f);
        }, Opt(-1.5, 0.25f, 3, 0.2f)),
    ]);

    private static void Chime(RenderTarget t, int frame, int degree, double ringSeconds)
        => FxVoices.Chime(t, new NoteEvent(frame, t.Tempo.FramesPerStep, t.Key.DegreeToMidi(degree, 1), 0.9f, 0), 0.5f, 0, ringSeconds);

    /// <summary>
    /// Writes a sound into a silent target and keeps it from its start, not as a loop: scaled to about −20 LUFS
    /// (short sounds are measured over their first 400 ms, as a short-term meter would) and limited to −3 dBFS.
    /// </summary>
    private static float[] OneShot(double seconds, Action<RenderTarget> write)
    {
        var context = LoopContext.ForPeriod(SynthFormat.SampleRateHz * 2 * 4, s_music.Key) with { Seed = 0x51 };
        using var target = new RenderTarget(context);
        write(target);
        int frames = (int)(seconds * SynthFormat.SampleRateHz);
        var sound = new float[2 * frames];
        for (int i = 0; i < frames; i++)
        {
            sound[2 * i] = target.Left[i];
            sound[2 * i + 1] = target.Right[i];
        }
        DrumVoices.FadeOut(sound, 0.01 * 2); // interleaved: twice the frames
        int window = Math.Min(frames, (int)(0.4 * SynthFormat.SampleRateHz));
        double lufs = LoudnessMeter.IntegratedLufs(sound.AsSpan(0, 2 * window), looped: false);
        float gain = double.IsNegativeInfinity(lufs) ? 1 : (float)Math.Pow(10, (-20 - lufs) / 20);
        for (int i = 0; i < sound.Length; i++) sound[i] *= gain;
        LoopLimiter.Apply(sound, -3, truePeak: true);
        return sound;
    }
}
