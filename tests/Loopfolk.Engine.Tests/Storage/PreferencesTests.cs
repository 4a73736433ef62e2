/*
 * Checks the preference store against real files in a headless host's data folder. Most tests
 * change host.Preferences, cause a save by a direct call, idle time, pause or quit, then open a
 * second store with Preferences.LoadFrom on the same folder, so the assertions see what reached
 * the disk and not what is still in memory. The failure tests break the folder instead and check
 * that memory keeps the values. They also count log entries, because repeated failures must give
 * one error, not one per attempt.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Engine.Tests.Storage;

public sealed class PreferencesTests
{
    private static string PrefsFile(HeadlessHost host) => Path.Combine(host.DataDir, Preferences.FileName);

    /// <summary>
    /// Filters by area as well as level, so that errors logged by other parts of the host cannot
    /// upset the counts.
    /// </summary>
    private static IEnumerable<LogEntry> Entries(HeadlessHost host, LogLevel level) =>
        host.Log.Entries.Where(e => e.Area == Preferences.Area && e.Level == level);

    [Fact]
    public void Saved_values_read_back_with_their_types()
    {
        using var host = new HeadlessHost();
        var prefs = host.Preferences;
        prefs.SetInt("volume", 7);
        prefs.SetInt("min", int.MinValue);
        prefs.SetFloat("gain", 0.1f);
        // NaN is not equal to itself under ==, so it is read back with float.IsNaN below.
        prefs.SetFloat("odd", float.NaN);
        // Quotes, a non-ASCII sign and a line break all need to survive the trip through the text
        // file.
        prefs.SetString("name", "Mix \"№1\"\n");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        prefs.SetInt("name2", 1);
        prefs.SetString("name2", "replaced"); // a key holds one value of one type

        Assert.True(prefs.Save());
        var loaded = Preferences.LoadFrom(host.DataDir);

        Assert.Equal(7, loaded.GetInt("volume"));
        Assert.Equal(int.MinValue, loaded.GetInt("min"));
        Assert.Equal(0.1f, loaded.GetFloat("gain"));
        Assert.True(float.IsNaN(loaded.GetFloat("odd")));
        Assert.Equal("Mix \"№1\"\n", loaded.GetString("name"));
        Assert.Equal("replaced", loaded.GetString("name2"));
        Assert.False(loaded.HasKey("gone"));
        Assert.Equal(-1, loaded.GetInt("name", -1)); // wrong type reads as the default
        Assert.Equal("dflt", loaded.GetString("missing", "dflt"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Facade_reaches_the_current_context_store()
    {
        using var host = new HeadlessHost();
        // PlayerPrefs is given no host here, so the call can only find this store through the
        // current context.
        PlayerPrefs.SetInt("volume", 3);
        Assert.Equal(3, host.Preferences.GetInt("volume"));
        PlayerPrefs.DeleteAll();
        Assert.False(host.Preferences.HasKey("volume"));
    }

    [Fact]
    public void Temp_files_of_killed_writers_are_removed_and_never_read()
    {
        using var host = new HeadlessHost();
        host.Preferences.SetInt("volume", 7);
        host.Preferences.Save();
        string dead = PrefsFile(host) + ".2147483646-0123456789ab" + AtomicFile.TempExtension; // no process has that id
        string live = AtomicFile.TempPathFor(PrefsFile(host)); // this process's: a write of its own may be under way
        // The text is cut off inside a key. Reading it could not give 7, so the value and the
        // clean log below show that it was ignored.
        File.WriteAllText(dead, "{\"ints\":{\"vol"); // killed mid-write
        File.WriteAllText(live, "{");

        // Loading also does the clean-up, so the file checks have to come after this call.
        Assert.Equal(7, Preferences.LoadFrom(host.DataDir).GetInt("volume"));

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Every_save_uses_a_temporary_name_of_its_own()
    {
        using var host = new HeadlessHost();
        // A folder under the name a fixed temporary file would have had: it must not stop any save.
        Directory.CreateDirectory(PrefsFile(host) + ".tmp");
        for (int i = 0; i < 3; i++)
        {
            host.Preferences.SetInt("volume", i);
            Assert.True(host.Preferences.Save());
        }

        Assert.Equal(2, Preferences.LoadFrom(host.DataDir).GetInt("volume"));
        // Each save must have removed or renamed its own temporary file, as only the store and the
        // blocking folder remain. In ordinal order the shorter name comes first, because it is a
        // prefix of the other.
        Assert.Equal([Preferences.FileName, Preferences.FileName + ".tmp"],
            Directory.GetFileSystemEntries(host.DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Failing_saves_keep_the_old_store_and_log_one_error_until_a_save_succeeds()
    {
        using var host = new HeadlessHost();
        host.Preferences.SetInt("volume", 7);
        host.Preferences.Save();
        string kept = host.DataDir + ".kept";
        Directory.Move(host.DataDir, kept); // the folder vanishes under the game, and a file takes its name
        File.WriteAllText(host.DataDir, "");

        host.Preferences.SetInt("volume", 3);
        Assert.False(host.Preferences.Save());
        host.Preferences.SetInt("volume", 4);
        Assert.False(host.Preferences.Save());
        // The failed saves leave the store dirty, so two seconds are enough for the one-second
        // idle save to come due and fail as well.
        host.StepSeconds(2); // idle saves fail quietly too

        // A failed save does not roll back memory: 4 stays readable here while the file that was
        // moved away still holds 7.
        Assert.Equal(4, host.Preferences.GetInt("volume"));
        Assert.Single(Entries(host, LogLevel.Error));

        // The file has to go first, or the folder could not take its old name back.
        File.Delete(host.DataDir);
        Directory.Move(kept, host.DataDir);
        Assert.Equal(7, Preferences.LoadFrom(host.DataDir).GetInt("volume"));
        // No value is set again before this save: the 4 from the failed attempts is still held and
        // is written now.
        Assert.True(host.Preferences.Save());
        Assert.Equal(4, Preferences.LoadFrom(host.DataDir).GetInt("volume"));
        Assert.Single(host.Log.Entries, e => e.Message == "Preferences are saved again.");
    }

    [Fact]
    public void Unusable_data_folder_logs_one_error_and_keeps_values_in_memory()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("file"), "");
        string dataDir = Path.Combine(dir.File("file"), "loopfolk"); // a folder cannot be made under a file

        using var host = new HeadlessHost(dataDir);
        host.Preferences.SetInt("volume", 7);
        host.StepSeconds(2);
        Assert.False(host.Preferences.Save());
        // Pause and quit each ask for a save too, so the single error below covers the idle,
        // direct, pause and quit attempts together.
        host.Context.Application.NotifyPause(true);
        host.Context.Application.NotifyQuit();

        Assert.Equal(7, host.Preferences.GetInt("volume"));
        Assert.Null(host.Preferences.FilePath);
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(dataDir, error.Message);
    }

    [Fact]
    public void Dirty_store_saves_after_one_idle_second()
    {
        // frames (1/60 s):  1: set a   30: set b   ...  89: not yet   90: saved (1 s after b)
        using var host = new HeadlessHost();
        host.Step();
        host.Preferences.SetInt("a", 1);
        host.Step(29);
        host.Preferences.SetInt("b", 2);
        host.Step(59);
        // At frame 89 a is 88 frames old but b only 59, which is 59/60 s. A wait counted from a
        // would have saved at frame 61, so the missing file shows that each change starts the
        // second again.
        Assert.False(File.Exists(PrefsFile(host)));

        host.Step();

        var saved = Preferences.LoadFrom(host.DataDir);
        Assert.Equal((1, 2), (saved.GetInt("a"), saved.GetInt("b")));
        Assert.False(host.Preferences.IsDirty);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void Pause_and_quit_save_at_once(string how)
    {
        using var host = new HeadlessHost();
        host.Preferences.SetInt("volume", 7);
        if (how == "pause") host.Context.Application.NotifyPause(true);
        else host.Context.Application.NotifyQuit();

        // No frame is stepped in this test, so the idle save cannot be what wrote the file.
        Assert.Equal(7, Preferences.LoadFrom(host.DataDir).GetInt("volume"));
    }
}
