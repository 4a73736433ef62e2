/*
 * Loads the preference store from damaged, unfamiliar and randomly mutated files and checks what
 * it reads, what it logs and what it leaves on disk. The Files table pairs file contents with an
 * expected Aside outcome; the theory writes the bytes, starts a HeadlessHost on the folder and
 * then loads once more to see that the store has settled. Further tests cover sections the store
 * does not know, text that UTF-8 cannot hold, and a folder or pipe in the file's place. The
 * mutation test applies the same two-load check to 400 random edits.
 */
using System.Diagnostics;
using System.Text;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Engine.Tests.Storage;

/// <summary>
/// Whatever lies in prefs.json, the game starts: a file with bad entries keeps its good ones, a file with
/// nothing readable is set aside, and the original is always kept beside the store.
/// </summary>
public sealed class DamagedPreferencesTests
{
    /// <summary>
    /// Selects which assertions the theory runs. None and Copied both expect the good entries to be
    /// loaded, while Copied and Moved both expect one warning and one set-aside file.
    /// </summary>
    public enum Aside
    {
        None, // read as it is
        Copied, // partly read: the original is copied aside and the good part saved over it
        Moved, // nothing readable: the file is moved aside and the defaults are used
    }

    /// <summary>
    /// Has no outer braces, so a row can add more sections after it. The None and Copied rows all
    /// contain it, because the theory asserts exactly these three values.
    /// </summary>
    private const string Good = "\"ints\":{\"SlChoi\":4,\"playerpref_setting_music\":0},\"strings\":{\"playerpref_player_items_0\":\"[5,14]\"}";

    /// <summary>
    /// Rows that write a section twice repeat its good entries in the second one, so the expected
    /// values hold whether the two are merged or the later one wins. Numbers can fail by range as
    /// well as by type: 1e10 is above the int limit of 2,147,483,647, and 1e40 is above the float
    /// limit of about 3.4e38. Invalid UTF-8 is spliced in as raw bytes, since encoding a string
    /// cannot produce it. An empty list of names still means a warning is expected, unless the
    /// outcome is None.
    /// </summary>
    public static TheoryData<string, byte[], Aside, string[]> Files => new()
    {
        // name, content, what happens, the entries named in the warning
        { "a byte order mark", [0xEF, 0xBB, 0xBF, .. Bytes("{" + Good + "}")], Aside.None, [] },
        { "a section a newer version wrote", Bytes("{" + Good + ",\"longs\":{\"x\":[1,{\"y\":null}]}}"), Aside.None, [] },
        { "an int written as text", Bytes("{" + Good + ",\"floats\":{},\"ints\":{\"IdThemeCurent\":\"5\",\"SlChoi\":4,\"playerpref_setting_music\":0}}"), Aside.Copied, ["ints.\"IdThemeCurent\""] },
        { "a fraction and a huge int", Bytes("{" + Good + ",\"ints\":{\"a\":1.5,\"b\":1e10,\"SlChoi\":4,\"playerpref_setting_music\":0}}"), Aside.Copied, ["ints.\"a\"", "ints.\"b\""] },
        { "an infinite float and an object", Bytes("{" + Good + ",\"floats\":{\"g\":1e40,\"h\":{\"x\":1}}}"), Aside.Copied, ["floats.\"g\"", "floats.\"h\""] },
        { "a section of the wrong type", Bytes("{" + Good + ",\"floats\":[1,2]}"), Aside.Copied, ["floats (not a section of entries)"] },
        { "a lone surrogate in a string", Bytes("{" + Good + ",\"strings\":{\"name\":\"a\\udc00b\",\"playerpref_player_items_0\":\"[5,14]\"}}"), Aside.Copied, ["strings.\"name\""] },
        { "a lone surrogate in a key", Bytes("{" + Good + ",\"strings\":{\"\\ud800\":\"x\",\"playerpref_player_items_0\":\"[5,14]\"}}"), Aside.Copied, ["strings.(an unreadable name)"] },
        { "invalid UTF-8 in a string", [.. Bytes("{" + Good + ",\"strings\":{\"playerpref_player_items_0\":\"[5,14]\",\"bad\":\""), 0xC3, 0x28, 0xFF, .. Bytes("\"}}")], Aside.Copied, ["strings.\"bad\""] },
        { "invalid UTF-8 in a newer section", [.. Bytes("{" + Good + ",\"longs\":\""), 0xFF, .. Bytes("\"}")], Aside.Copied, ["\"longs\" (unreadable)"] },
        { "a file torn after its good entries", Bytes("{" + Good + ",\"floats\":{\"gain\":0.5,\"pan\":"), Aside.Copied, [] },
        { "junk after the end", Bytes("{" + Good + "}\0\0\0"), Aside.Copied, [] },
        { "a comment (earlier versions cannot read one)", Bytes("{" + Good + ",/* x */\"floats\":{}}"), Aside.Copied, [] },
        { "an empty file", [], Aside.Moved, [] },
        { "only spaces", Bytes("  \n "), Aside.Moved, [] },
        { "a list", Bytes("[1, 2]"), Aside.Moved, [] },
        { "null", Bytes("null"), Aside.Moved, [] },
        { "torn inside its first entry", Bytes("{\"ints\":{\"volume\":"), Aside.Moved, [] },
        { "its only entry bad", Bytes("{\"ints\":{\"volume\":\"loud\"}}"), Aside.Moved, [] },
        { "its only entry too big", Bytes("{\"ints\":{\"volume\":1e12}}"), Aside.Moved, [] },
        { "noise", [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 73 + 11))], Aside.Moved, [] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_file_is_read_as_far_as_it_is_valid_and_never_lost(string name, byte[] content, Aside aside, string[] named)
    {
        using var dir = new TempFolder();
        string file = dir.File(Preferences.FileName);
        // Must come before the host is created, because the host loads its preferences from this
        // folder.
        File.WriteAllBytes(file, content);

        using var host = new HeadlessHost(dir.Path);

        var prefs = host.Preferences;
        // Filtered by area, so warnings from other parts of the host do not count.
        var warnings = host.Log.Entries.Where(e => e.Area == Preferences.Area && e.Level >= LogLevel.Warning).ToList();
        string[] asides = Directory.GetFileSystemEntries(dir.Path, Preferences.FileName + ".corrupt-*");
        if (aside == Aside.Moved)
        {
            // The fallback of 5 differs from the 4 in Good, so getting 5 shows that no entry was
            // read.
            Assert.Equal(5, prefs.GetInt("SlChoi", 5)); // the defaults
            Assert.False(File.Exists(file));
        }
        else
        {
            Assert.Equal(4, prefs.GetInt("SlChoi")); // the good entries, whatever else was wrong
            // Stored as 0 and asked for with a fallback of 1, so a lost entry cannot pass as a
            // stored zero.
            Assert.Equal(0, prefs.GetInt("playerpref_setting_music", 1));
            Assert.Equal("[5,14]", prefs.GetString("playerpref_player_items_0"));
            // In the Copied case the repaired store has already been written during loading, so
            // nothing is left to save.
            Assert.False(prefs.IsDirty);
            Assert.Equal(4, Preferences.LoadFrom(dir.Path, Quiet).GetInt("SlChoi")); // saved again, readable on the next start
        }
        if (aside == Aside.None)
        {
            Assert.Empty(warnings);
            Assert.Empty(asides);
            return;
        }
        var warning = Assert.Single(warnings);
        Assert.Equal(LogLevel.Warning, warning.Level);
        foreach (string entry in named) Assert.Contains(entry, warning.Message);
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(asides))); // the original, byte for byte
        Assert.Contains(Path.GetFileName(asides[0]), warning.Message);

        // The next start finds a clean store: nothing is set aside twice.
        var again = new CapturingLogSink();
        // A separate logger and sink catch what this second load says, apart from the first
        // warning in the host's log.
        var log = new Logger();
        log.AddSink(again);
        Preferences.LoadFrom(dir.Path, log);
        Assert.Empty(again.Entries);
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void A_newer_versions_section_is_saved_again_unchanged()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(Preferences.FileName), "{\"ints\":{\"a\":1},\"longs\":{\"x\":[1,{\"y\":null}]},\"flag\":true}");
        var prefs = Preferences.LoadFrom(dir.Path, Quiet);

        // Changes one known entry, so the save has to write a new file around the sections it does
        // not understand.
        prefs.SetInt("a", 2);
        Assert.True(prefs.Save());

        string saved = File.ReadAllText(dir.File(Preferences.FileName));
        // The space after the colon comes from the store's own layout, while the value keeps its
        // compact text exactly as it was read.
        Assert.Contains("\"longs\": {\"x\":[1,{\"y\":null}]}", saved);
        Assert.Contains("\"flag\": true", saved);
        Assert.Equal(2, Preferences.LoadFrom(dir.Path, Quiet).GetInt("a"));
    }

    [Fact]
    public void A_string_with_a_lone_surrogate_is_saved_as_valid_text()
    {
        using var dir = new TempFolder();
        var prefs = Preferences.LoadFrom(dir.Path, Quiet);
        // A low surrogate with no high one before it has no UTF-8 form and becomes U+FFFD. The
        // emoji is a proper pair and must survive.
        prefs.SetString("name", "a\udc00b😀");
        prefs.SetString("\ud800", "key");

        Assert.True(prefs.Save());

        var loaded = Preferences.LoadFrom(dir.Path, Quiet);
        Assert.Equal("a\uFFFDb😀", loaded.GetString("name"));
        // Keys go through the same replacement, so the entry is found under the new name and not
        // under the one it was set with.
        Assert.Equal("key", loaded.GetString("\uFFFD"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")] // reading one would wait for a writer for ever
    public void A_store_that_is_no_regular_file_is_set_aside_without_opening_it(string kind)
    {
        using var dir = new TempFolder();
        string file = dir.File(Preferences.FileName);
        if (kind == "folder") Directory.CreateDirectory(file);
        else if (!MakePipe(file)) Assert.Skip("mkfifo is not available");

        using var host = new HeadlessHost(dir.Path);
        host.Preferences.SetInt("volume", 8);

        // The odd entry has been moved away by now, so the name is free for a regular file.
        Assert.True(host.Preferences.Save());
        Assert.Equal(8, Preferences.LoadFrom(dir.Path, Quiet).GetInt("volume"));
        // Lists file system entries and not just files, so that a folder set aside is counted too.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, Preferences.FileName + ".corrupt-*"));
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file"));
    }

    [Fact]
    public void No_mutation_of_a_valid_file_stops_the_store_from_loading_or_loses_its_readable_part()
    {
        byte[] valid = Bytes("{" + Good + ",\"floats\":{\"gain\":0.25,\"odd\":\"NaN\"},\"longs\":{\"x\":[1]}}");
        // The fixed seed makes a failing round number repeatable.
        var random = new Random(10);
        using var dir = new TempFolder();
        string file = dir.File(Preferences.FileName);
        for (int round = 0; round < 400; round++)
        {
            byte[] bytes = Mutate(valid, random);
            // Clears the last round's store and its set-aside copy, so whatever is found later
            // belongs to this round.
            foreach (string old in Directory.GetFileSystemEntries(dir.Path)) File.Delete(old);
            File.WriteAllBytes(file, bytes);

            var first = Preferences.LoadFrom(dir.Path, Quiet); // must not throw
            var log = new Logger();
            var second = new CapturingLogSink();
            log.AddSink(second);
            // The first load may repair or move the file; this one must find nothing left to
            // report.
            var reloaded = Preferences.LoadFrom(dir.Path, log);

            if (second.Entries.Count > 0) Assert.Fail($"round {round}: the store was not clean after the first load: {second.Entries[0].Message}");
            // An edit may have destroyed the entry, so the two loads are compared with each other
            // and not with 4. When it is gone, both give -1.
            Assert.Equal(first.GetInt("SlChoi", -1), reloaded.GetInt("SlChoi", -1));
            Assert.Equal(first.GetString("playerpref_player_items_0", "-"), reloaded.GetString("playerpref_player_items_0", "-"));
            // The pattern matches an array of exactly one path. A round in which nothing was set
            // aside skips the byte comparison.
            if (Directory.GetFileSystemEntries(dir.Path, Preferences.FileName + ".corrupt-*") is [string aside])
                Assert.Equal(bytes, File.ReadAllBytes(aside));
        }
    }

    /// <summary>
    /// Mostly characters that carry meaning in JSON, which upset a parser sooner than random
    /// letters do, plus bytes that break UTF-8 or plain text.
    /// </summary>
    private static readonly byte[] Specials = [.. "{}[]\",:\\0e.-"u8, 0x00, 0xFF, 0xC3];

    private static byte[] Mutate(byte[] valid, Random random)
    {
        // Edits a copy, so the caller's array stays valid for the next round.
        var bytes = valid.ToList();
        int edits = random.Next(1, 4);
        // Makes one to three edits, as Next excludes 4. A cut at position 0 empties the list, and
        // the count check then ends the loop before an index into nothing throws.
        for (int i = 0; i < edits && bytes.Count > 0; i++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes.RemoveAt(at); break;
                case 2: bytes.Insert(at, Specials[random.Next(Specials.Length)]); break;
                default: bytes.RemoveRange(at, bytes.Count - at); break; // torn
            }
        }
        return [.. bytes];
    }

    /// <summary>A log that goes nowhere: a store loaded without a host must not log into another test's context.</summary>
    private static Logger Quiet => new();

    /// <summary>
    /// GetBytes adds no byte order mark, so the row that wants one puts it in front itself.
    /// </summary>
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Returns false when the pipe could not be made, and the caller then skips the test instead of
    /// failing it.
    /// </summary>
    private static bool MakePipe(string path)
    {
        try
        {
            using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true })!;
            mkfifo.WaitForExit();
            return mkfifo.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for example where
            // mkfifo is not installed.
            return false;
        }
    }
}
