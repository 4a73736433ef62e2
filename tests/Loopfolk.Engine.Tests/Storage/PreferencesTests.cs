using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Engine.Tests.Storage;

public sealed class PreferencesTests
{
    private static string PrefsFile(HeadlessHost host) => Path.Combine(host.DataDir, Preferences.FileName);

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
        prefs.SetFloat("odd", float.NaN);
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
        PlayerPrefs.SetInt("volume", 3);
        Assert.Equal(3, host.Preferences.GetInt("volume"));
        PlayerPrefs.DeleteAll();
        Assert.False(host.Preferences.HasKey("volume"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"volume\":")] // torn by a writer that was not atomic
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\":{\"volume\":\"loud\"}}")]
    [InlineData("{\"ints\":{\"volume\":1e12}}")]
    [InlineData(null)] // a folder where the file should be: unreadable
    public void Damaged_file_is_set_aside_once_and_defaults_are_used(string? content)
    {
        using var dir = new TempFolder();
        if (content is null) Directory.CreateDirectory(dir.File(Preferences.FileName));
        else File.WriteAllText(dir.File(Preferences.FileName), content);

        using var host = new HeadlessHost(dir.Path);

        Assert.Equal(5, host.Preferences.GetInt("volume", 5));
        Assert.False(Path.Exists(dir.File(Preferences.FileName)));
        string aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path, Preferences.FileName + ".corrupt-*"));
        if (content is not null) Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(Entries(host, LogLevel.Warning));

        host.Preferences.SetInt("volume", 8);
        Assert.True(host.Preferences.Save());
        Assert.Equal(8, Preferences.LoadFrom(dir.Path).GetInt("volume"));
    }

    [Fact]
    public void Partial_temp_file_from_a_killed_write_leaves_the_old_store()
    {
        using var host = new HeadlessHost();
        host.Preferences.SetInt("volume", 7);
        host.Preferences.Save();
        File.WriteAllText(PrefsFile(host) + AtomicFile.TempSuffix, "{\"ints\":{\"vol"); // killed mid-write

        Assert.Equal(7, Preferences.LoadFrom(host.DataDir).GetInt("volume"));

        host.Preferences.SetInt("volume", 3);
        Assert.True(host.Preferences.Save());
        Assert.Equal(3, Preferences.LoadFrom(host.DataDir).GetInt("volume"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Blocked_temp_file_keeps_the_old_store_and_logs_one_error()
    {
        using var host = new HeadlessHost();
        host.Preferences.SetInt("volume", 7);
        host.Preferences.Save();
        string temp = PrefsFile(host) + AtomicFile.TempSuffix;
        Directory.CreateDirectory(temp);

        host.Preferences.SetInt("volume", 3);
        Assert.False(host.Preferences.Save());
        host.Preferences.SetInt("volume", 4);
        Assert.False(host.Preferences.Save());
        host.StepSeconds(2); // idle saves fail quietly too

        Assert.Equal(7, Preferences.LoadFrom(host.DataDir).GetInt("volume"));
        Assert.Equal(4, host.Preferences.GetInt("volume"));
        Assert.Single(Entries(host, LogLevel.Error));

        Directory.Delete(temp);
        Assert.True(host.Preferences.Save());
        Assert.Equal(4, Preferences.LoadFrom(host.DataDir).GetInt("volume"));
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

        Assert.Equal(7, Preferences.LoadFrom(host.DataDir).GetInt("volume"));
    }
}
