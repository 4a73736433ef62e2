using System.Collections.Concurrent;
using Loopfolk.Content.Themes;
using Loopfolk.Content.Themes.Music;
using Loopfolk.Engine.Audio;
using Loopfolk.Game.Stage;

namespace Loopfolk.Content.Tests.Themes.Music;

/// <summary>
/// The themes' clips measured as a sound engineer measures them: each clip as the 16-bit file that export-sounds
/// writes, with the test project's own meters. The measuring is done once for the class, every sound in parallel.
/// </summary>
public sealed class ThemeSoundAnalysisTests(ThemeSoundAnalysisTests.Measured measured) : IClassFixture<ThemeSoundAnalysisTests.Measured>
{
    public static TheoryData<int> ThemeIndices => [.. Enumerable.Range(0, GameManager.ThemeCount)];

    [Theory]
    [MemberData(nameof(ThemeIndices))]
    public void Every_exported_clip_stays_at_or_below_minus_1_dBTP(int index)
        => Assert.Empty(from m in measured.Of(index) from tp in m.ClipTruePeaksDb.Select((db, k) => (db, k))
                        where tp.db > -1.0 select $"{m.Sound.Name} clip {tp.k}: {tp.db:F2} dBTP");

    [Theory]
    [MemberData(nameof(ThemeIndices))]
    public void Tonal_sounds_keep_no_more_than_2_percent_of_their_energy_below_40_Hz(int index)
        => Assert.Empty(from m in measured.Of(index)
                        where m.Sound.Group != SoundGroup.Beats && !IsBass(m.Sound) && m.ShareBelow40Hz > 0.02
                        select $"{m.Sound.Name}: {m.ShareBelow40Hz:P1}");

    [Theory]
    [MemberData(nameof(ThemeIndices))]
    public void Sounds_reach_their_loudness_as_heard_in_a_loop(int index)
        => Assert.Empty(from m in measured.Of(index)
                        let target = m.Sound.Sound.Options.TargetLufs!.Value + m.Sound.Sound.Options.LoudnessOffsetDb
                        where Math.Abs(m.LoopedLufs - target) > 0.5
                        select $"{m.Sound.Name}: {m.LoopedLufs:F1} LUFS for {target:F1}");

    [Theory]
    [MemberData(nameof(ThemeIndices))]
    public void A_second_state_is_a_variation_of_its_own_at_the_loudness_of_the_first(int index)
    {
        var twoState = (from m in measured.Of(index) where m.States.HasValue select (m.Sound.Name, States: m.States.GetValueOrDefault())).ToList();
        Assert.NotEmpty(twoState);
        // A copy, or one that differs only in its tails, is more than 10 dB closer than this.
        Assert.Empty(from m in twoState where m.States.DifferenceDb < -10 select $"{m.Name}: states {m.States.DifferenceDb:F1} dB apart");
        Assert.Empty(from m in twoState where Math.Abs(m.States.StepLu) > 1.5 select $"{m.Name}: state 1 {m.States.StepLu:+0.0;-0.0} LU from state 0");
    }

    // Named for the register they fill.
    private static bool IsBass(ThemeSoundEntry sound) => sound.Name.Contains("bass") || sound.Name.Contains("sub");

    public sealed record SoundMeasures(ThemeSoundEntry Sound, double[] ClipTruePeaksDb, double ShareBelow40Hz, double LoopedLufs,
        (double DifferenceDb, double StepLu)? States);

    public sealed class Measured
    {
        private readonly ConcurrentDictionary<(int Theme, int Sound), SoundMeasures> _measures = new();

        public Measured()
        {
            var themes = Enumerable.Range(0, GameManager.ThemeCount).Select(ThemeMusic.Render).ToArray();
            var work = from theme in themes from sound in theme.Sounds select (theme, sound);
            Parallel.ForEach(work, w => _measures[(w.theme.Score.Index, w.sound.Id)] = Measure(w.theme, w.sound));
        }

        public IEnumerable<SoundMeasures> Of(int theme) => Enumerable.Range(0, ThemeMusic.SoundsPerTheme).Select(id => _measures[(theme, id)]);

        private static SoundMeasures Measure(RenderedTheme theme, ThemeSoundEntry sound)
        {
            var clips = theme.Clips(sound.Id);
            float[] phrase = theme.Phrase(sound.Id); // the clips back to back
            // Two clips in turn, or (the second alternating kind's self-timed sound) one clip whose state 1 starts at its middle.
            bool twoStates = sound.ClipCount == 2 || (sound.IsLoopSpecial && theme.Score.Alternating == AlternatingKind.Second);
            (double, double)? states = null;
            if (twoStates)
            {
                var first = phrase.AsSpan(0, phrase.Length / 2);
                var second = phrase.AsSpan(phrase.Length / 2);
                states = (ClipMeasure.DifferenceDb(first, second), ClipMeasure.Lufs(second) - ClipMeasure.Lufs(first));
            }
            return new SoundMeasures(sound,
                [.. clips.Select(c => ClipMeasure.TruePeakDb(Exported(c.ToArray())))],
                ClipMeasure.ShareBelow(phrase, 40),
                ClipMeasure.Lufs(ClipMeasure.Repeat(phrase, 3)), // three passes: the blocks across the loop points weigh as in play
                states);
        }

        private static float[] Exported(float[] clip)
        {
            var file = WavReader.Read(WavWriter.Encode(clip, 2, Mixer.SampleRate), "clip.wav");
            var samples = new float[clip.Length];
            if (!file.Clip!.GetData(samples, 0)) throw new InvalidOperationException("The exported clip did not read back.");
            return samples;
        }
    }
}
