/*
 * Exercises the on-disk cache of rendered theme phrases. Phrases are stored under a theme index,
 * and a load must name the lengths it expects; it returns null whenever the file does not match.
 * The tests cover a plain round trip, files damaged or requested in the wrong way, a folder that
 * cannot be created, and a whole theme made twice through one cache. Background writes must be
 * waited for before the file is looked at.
 */
using Loopfolk.Content.Themes;
using Loopfolk.Content.Themes.Music;

namespace Loopfolk.Content.Tests.Themes.Music;

public sealed class ThemeClipCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own empty folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("loopfolk-clips-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The fixed seed makes every call return the same samples. The lengths include 0, so an empty
    /// sound has to survive the round trip too.
    /// </summary>
    private static float[][] Phrases()
    {
        var random = new Random(5);
        return [.. new[] { 6, 0, 1_000, 64 }.Select(n => Enumerable.Range(0, n).Select(_ => (float)(random.NextDouble() * 2 - 1)).ToArray())];
    }

    private static long[] Lengths(float[][] phrases) => [.. phrases.Select(p => (long)p.Length)];

    [Fact]
    public void Stored_phrases_come_back_sample_for_sample_and_leave_no_temporary_file()
    {
        // This subfolder does not exist yet, so the store has to create it.
        var cache = new ThemeClipCache(Path.Combine(_folder, "clips"));
        var phrases = Phrases();

        Assert.Null(cache.TryLoad<float>(3, Lengths(phrases))); // nothing stored yet
        cache.StoreInBackground(3, phrases);
        // The store returns before its file is complete; loading without this wait would race the
        // write.
        cache.WaitForWrites();
        var loaded = cache.TryLoad<float>(3, Lengths(phrases));

        Assert.NotNull(loaded);
        Assert.Equal(phrases, loaded);
        Assert.Equal(["theme-3.clips"], Directory.GetFiles(cache.Folder).Select(Path.GetFileName));
        Assert.Null(cache.TryLoad<float>(4, Lengths(phrases))); // another theme's file is not there
    }

    public static TheoryData<string> Damages => ["data byte", "key byte", "length field", "header checksum", "truncated", "appended", "empty", "other theme", "other lengths", "other sample size", "folder"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_file_is_ignored_and_the_next_store_replaces_it(string damage)
    {
        var cache = new ThemeClipCache(_folder);
        var phrases = Phrases();
        var lengths = Lengths(phrases);
        Assert.True(cache.TryStore(1, phrases));
        string path = cache.PathOf(1);
        var bytes = File.ReadAllBytes(path);
        // Byte offsets into the stored file: 8 + 32 + 12 = 52 bytes come before the per-sound
        // entries of 40 bytes each, and 32 more bytes close the header. With four phrases that
        // makes 244, where the samples start.
        int header = 8 + 32 + 12 + phrases.Length * 40 + 32;
        // Names without a case here leave the bytes as they were; their mismatch comes from the
        // file's place or from what the load asks for.
        switch (damage)
        {
            case "data byte": bytes[header + 4 * 500 + 1] ^= 0x10; break; // one bit of one sample of the third sound
            case "key byte": bytes[9] ^= 1; break;
            // Byte 52 is the first byte of the first per-sound entry.
            case "length field": bytes[52] ^= 1; break;
            case "header checksum": bytes[header - 1] ^= 0x80; break;
            case "truncated": bytes = bytes[..^3]; break;
            case "appended": bytes = [.. bytes, 0]; break;
            case "empty": bytes = []; break;
        }
        if (damage == "other theme") File.Move(path, cache.PathOf(2)); // a file renamed to another theme's name
        else if (damage == "folder")
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        else File.WriteAllBytes(path, bytes);
        // The moved file is asked for under its new name, so it is found and has to be refused for
        // its content.
        int theme = damage == "other theme" ? 2 : 1;
        long[] expected = damage == "other lengths" ? [.. lengths.Select(n => n + 2)] : lengths;

        bool foreignSize = damage == "other sample size";
        Assert.Null(foreignSize ? cache.TryLoad<double>(theme, lengths) : cache.TryLoad<float>(theme, expected));
        if (damage == "folder") return; // a folder in the file's place is left alone: the store fails, the render goes on
        // In these two cases the file itself is intact and only the request was wrong, so there is
        // nothing to replace.
        if (foreignSize || damage == "other lengths") return;
        Assert.True(cache.TryStore(theme, phrases));
        Assert.Equal(phrases, cache.TryLoad<float>(theme, lengths));
    }

    [Fact]
    public void A_store_that_cannot_write_its_folder_fails_quietly()
    {
        // An ordinary file stands where the parent folder should be, so creating the folder fails
        // whatever the user's permissions are.
        string file = Path.Combine(_folder, "not a folder");
        File.WriteAllText(file, "");
        var cache = new ThemeClipCache(Path.Combine(file, "clips"));

        Assert.False(cache.TryStore(0, Phrases()));
        Assert.Null(cache.TryLoad<float>(0, Lengths(Phrases())));
    }

    [Fact]
    public void A_theme_read_from_the_cache_is_the_theme_its_synthesis_makes()
    {
        var cache = new ThemeClipCache(_folder);
        // The folder starts empty, so this call has to synthesise the theme and store it; the
        // second call then finds the file.
        var made = ThemeContent.MakeCancellable(1, CancellationToken.None, cache);
        cache.WaitForWrites();
        Assert.True(File.Exists(cache.PathOf(1)));

        var kept = ThemeContent.MakeCancellable(1, CancellationToken.None, cache);

        for (int id = 0; id < made.Sounds.Count; id++)
        {
            // Separate arrays show that equal samples are not simply one shared buffer.
            Assert.NotSame(made.Phrase(id), kept.Phrase(id));
            Assert.True(made.Phrase(id).AsSpan().SequenceEqual(kept.Phrase(id)), $"sound {id}");
            Assert.Equal(made.Clips(id).Select(c => c.samples), kept.Clips(id).Select(c => c.samples));
        }
        made.Release();
        kept.Release();
    }
}
