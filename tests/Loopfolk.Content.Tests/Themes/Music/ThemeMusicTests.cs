/*
 * Checks the music of every theme at three levels: the score's timing, the list of twenty sounds,
 * and the rendered audio. The score and list tests need no rendering. The audio tests read themes
 * that the class fixture renders once and shares between them, so they must not modify its
 * buffers. The determinism tests render again and compare hashes of the raw sample bytes.
 */
using System.Security.Cryptography;
using Loopfolk.Content.Synth;
using Loopfolk.Content.Tests.Synth;
using Loopfolk.Content.Themes;
using Loopfolk.Content.Themes.Music;
using Loopfolk.Game.Stage;

namespace Loopfolk.Content.Tests.Themes.Music;

public sealed class ThemeMusicTests(RenderedThemesFixture fixture) : IClassFixture<RenderedThemesFixture>
{
    /// <summary>
    /// Taken from the game's theme count, so a new theme joins these tests by itself, whereas the
    /// id table and the out-of-range index 9 below have to be edited by hand.
    /// </summary>
    public static TheoryData<int> ThemeIndices => [.. Enumerable.Range(0, GameManager.ThemeCount)];

    [Theory]
    [InlineData(0, "tentra_game", AlternatingKind.Second)]
    [InlineData(1, "original_normal", AlternatingKind.None)]
    [InlineData(2, "3D", AlternatingKind.None)]
    [InlineData(3, "original_horror", AlternatingKind.None)]
    [InlineData(4, "prismo_normal", AlternatingKind.None)]
    [InlineData(5, "prismo_horror", AlternatingKind.None)]
    [InlineData(6, "wobbie_normal", AlternatingKind.None)]
    [InlineData(7, "wobbie_horror", AlternatingKind.None)]
    [InlineData(8, "chrismax", AlternatingKind.First)]
    public void Theme_has_its_id_kind_and_a_period_of_whole_bars_and_frames(int index, string id, AlternatingKind kind)
    {
        var score = ThemeMusic.Score(index);

        Assert.Equal((index, id, kind), (score.Index, score.Id, score.Alternating));
        Assert.Equal(score.PeriodFrames, score.Bars * score.BarFrames);
        Assert.Equal(score.PeriodFrames / 48_000.0, score.TimeLoopSeconds);
        // The period in seconds must convert back to a whole number of frames, or a loop timed in
        // seconds would drift away from its clip.
        Assert.Equal(score.TimeLoopSeconds * 48_000, Math.Round(score.TimeLoopSeconds * 48_000), 6);
    }

    [Theory]
    [MemberData(nameof(ThemeIndices))]
    public void Sounds_come_in_four_groups_of_five_with_the_clips_each_kind_of_theme_plays(int index)
    {
        var score = ThemeMusic.Score(index);
        var sounds = ThemeMusic.Sounds(index);

        Assert.Equal(Enumerable.Range(0, 20), sounds.Select(s => s.Id));
        // Integer division puts ids 0–4 in group 0, 5–9 in group 1, and so on.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (SoundGroup)(i / 5)), sounds.Select(s => s.Group));
        Assert.All(sounds, s => Assert.False(string.IsNullOrWhiteSpace(s.Performer)));
        Assert.Contains(sounds, s => s.IsLoopSpecial);
        Assert.Contains(sounds, s => s.ClipCount == 2 && !s.IsLoopSpecial);
        foreach (var s in sounds)
        {
            // This case has to come first: the next branch also matches these sounds but expects
            // two clips of one period, where they have one clip of two.
            if (score.Alternating == AlternatingKind.Second && s.IsLoopSpecial)
                Assert.Equal((1, 2 * score.PeriodFrames), (s.ClipCount, s.ClipFrames)); // state 1 starts at the middle: one period in
            else if (score.Alternating != AlternatingKind.None)
                Assert.Equal((2, score.PeriodFrames), (s.ClipCount, s.ClipFrames));
            else if (s.IsLoopSpecial)
                Assert.NotEqual(0, s.ClipFrames % score.PeriodFrames); // drifts against the loop
            else
                Assert.Equal(score.PeriodFrames, s.ClipFrames);
        }
    }

    [Theory]
    [MemberData(nameof(ThemeIndices))]
    public void Every_clip_has_its_length_and_the_sound_wraps_without_a_seam(int index)
    {
        var theme = fixture.Themes[index];
        foreach (var sound in theme.Sounds)
        {
            var clips = theme.Clips(sound.Id);
            Assert.Equal(sound.ClipCount, clips.Count);
            // ClipFrames counts frames and Length counts floats, two to a frame.
            Assert.All(clips, c => Assert.Equal(2 * sound.ClipFrames, c.Length));
            // The clips follow each other in turn, so the last one wraps into the first.
            var phrase = clips.SelectMany(c => c.ToArray()).ToArray();
            Assert.Equal(phrase, theme.Phrase(sound.Id)); // the clips are the phrase, in order
            for (int channel = 0; channel < 2; channel++)
            {
                var (wrap, inside) = SynthAssert.WrapStep(phrase, channel);
                // A jump at the wrap is acceptable only up to the largest step the sound already
                // makes between neighbouring frames, so bright or percussive sounds get more room
                // than smooth ones.
                Assert.True(wrap <= inside, $"{sound.Name}: wrap step {wrap} vs largest step inside {inside}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ThemeIndices))]
    public void Clips_peak_below_minus_1_dBFS_without_DC_and_sounds_stay_within_3_LU_of_each_other(int index)
    {
        var theme = fixture.Themes[index];
        var loudness = new List<double>();
        foreach (var sound in theme.Sounds)
        {
            var phrase = theme.Phrase(sound.Id);
            Assert.True(SynthAssert.PeakDb(phrase) <= -1.0, $"{sound.Name} peaks at {SynthAssert.PeakDb(phrase):F2} dBFS");
            Assert.InRange(SynthAssert.Mean(phrase, 0), -1e-3, 1e-3);
            Assert.InRange(SynthAssert.Mean(phrase, 1), -1e-3, 1e-3);
            loudness.Add(LoudnessMeter.IntegratedLufs(phrase));
        }
        // With 20 sounds this picks index 10, the upper of the two middle values. The band lies
        // around the median, so two sounds may be up to 6 LU apart: at a median of −16, from −19
        // to −13.
        double median = loudness.Order().ElementAt(loudness.Count / 2);
        Assert.All(loudness, l => Assert.InRange(l, median - 3, median + 3));
    }

    [Fact]
    public void Every_render_of_a_theme_gives_the_same_samples_as_its_sounds_rendered_alone()
    {
        var again = ThemeMusic.Render(1);

        Assert.NotSame(fixture.Themes[1], again); // nothing is cached: the caller holds what it rendered
        for (int id = 0; id < 20; id++)
            Assert.Equal(Hash(fixture.Themes[1].Clips(id)), Hash(again.Clips(id)));
        // A theme's renders share pooled work buffers; one render alone allocates its own.
        var score = ThemeMusic.Score(1);
        // Ids from three different groups. The phrase is hashed in one piece and the clips one
        // after another, which gives the same hash because only the joined bytes count.
        foreach (int id in new[] { 0, 7, 19 })
            Assert.Equal(Hash([ThemeMusic.RenderPhrase(score, ThemeMusic.Sounds(1)[id])]), Hash(again.Clips(id)));
    }

    [Fact]
    public void A_sound_renders_the_same_bytes_for_its_fixed_seed()
    {
        var score = ThemeMusic.Score(0);
        var kick = ThemeMusic.Sounds(0)[0];

        // Pins the exact bits of one sound, so any change to the synthesis it uses, however
        // inaudible, fails here. After an intended change of sound, this value has to be renewed.
        Assert.Equal("19C7D6C25A6B879F", Hash([ThemeMusic.RenderPhrase(score, kick)]));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void Out_of_range_theme_index_throws(int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ThemeMusic.Render(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => ThemeMusic.Score(index));
    }

    /// <summary>
    /// Clip boundaries do not enter the hash, only the order of the bytes. The first 16 hex digits
    /// keep 64 bits of the SHA-256, enough to tell renders apart and short enough to read in a
    /// failure message.
    /// </summary>
    private static string Hash(IReadOnlyList<ReadOnlyMemory<float>> clips)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var clip in clips) sha.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.Span));
        return Convert.ToHexString(sha.GetHashAndReset())[..16];
    }
}
