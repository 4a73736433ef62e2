/*
 * Tests the beat library kept in playerData.json: its exact text, adding and removing records, and
 * what happens when the file is missing, damaged, locked or impossible to write. The tests use a
 * new DataJson for nearly every step, so state passes between steps only through the file in the
 * host's data folder. AddPlayer and RemovePlayer work on what that file holds at the time, and
 * Loaded reads it back. Reading can change the disk too: it clears leftover temporary files and
 * moves a damaged library aside. The order of reads and checks in a test therefore matters.
 */
using System.Text;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Recording;

namespace Loopfolk.Game.Tests.Recording;

public sealed class DataJsonTests
{
    private static string FilePath(HeadlessHost host) => Path.Combine(host.DataDir, "playerData.json");

    /// <summary>
    /// Reads through a new instance, so the result shows what reached the disk and not what another
    /// instance holds in memory. It keeps only id and name, enough to check content and order.
    /// </summary>
    private static List<(int Id, string Name)> Loaded(HeadlessHost host)
    {
        var library = new DataJson();
        library.LoadData();
        return [.. library.playerList.Select(p => (p.playerId, p.playerName))];
    }

    [Fact]
    public void Reading_the_library_removes_what_a_killed_game_left_half_written_of_it_and_of_its_beats()
    {
        using var host = new HeadlessHost();
        Assert.True(new DataJson().AddPlayer(0, "First", 1, TimeSpan.FromSeconds(25)));
        // Supplies the id of a process that has certainly ended, so files bearing it count as
        // abandoned and not as being written by a running game.
        using var ended = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        // Leftovers of three kinds: the library itself, a beat's sound and that beat's waveform.
        string[] left = [$"playerData.json.{ended.Id}-0123456789ab.tmp", $"GameAudio.wav_1.{ended.Id}-0123456789ab.tmp", $"GameAudio.wav_1.peaks.{ended.Id}-0123456789ab.tmp"];
        foreach (string name in left) File.WriteAllText(Path.Combine(host.DataDir, name), "[");

        // This read also triggers the clean-up, so it has to come before the check that the files
        // are gone.
        Assert.Equal([(0, "First")], Loaded(host));

        Assert.All(left, name => Assert.False(File.Exists(Path.Combine(host.DataDir, name))));
    }

    [Fact]
    public void The_file_is_an_indented_array_of_the_four_members_in_order_with_durations_as_constant_text()
    {
        using var host = new HeadlessHost();
        Assert.True(new DataJson().AddPlayer(0, "First", 1, TimeSpan.FromSeconds(25)));
        // 65.5 seconds is 1 minute and 5.5 seconds. The constant format adds seven decimals only
        // when there is a fraction, so this record gets them and the 25-second one does not.
        Assert.True(new DataJson().AddPlayer(1, "Second", 8, TimeSpan.FromSeconds(65.5)));

        // The raw string drops the indentation of its closing quotes and ends without a line
        // break, and so must the file. Member order, spacing and line endings are part of the
        // comparison.
        string expected = """
            [
              {
                "playerId": 0,
                "playerName": "First",
                "IdTheme": 1,
                "TotalTime": "00:00:25"
              },
              {
                "playerId": 1,
                "playerName": "Second",
                "IdTheme": 8,
                "TotalTime": "00:01:05.5000000"
              }
            ]
            """;
        byte[] file = File.ReadAllBytes(FilePath(host));
        Assert.Equal(expected, Encoding.UTF8.GetString(file));
        Assert.NotEqual(0xEF, file[0]); // no byte order mark
        var back = new DataJson();
        back.LoadData();
        // The half second has to survive reading, not just writing.
        Assert.Equal(TimeSpan.FromSeconds(65.5), back.playerList[1].TotalTime);
        Assert.True(host.Log.Contains(LogLevel.Info, "Data saved successfully!"));
        Assert.True(host.Log.Contains(LogLevel.Info, "Data loaded successfully!"));
    }

    [Fact]
    public void An_empty_library_is_written_as_an_empty_array()
    {
        using var host = new HeadlessHost();
        new DataJson().AddPlayer(3, "only", 0, TimeSpan.FromSeconds(30));

        // Removing the last record must leave a valid empty array behind, not an empty or deleted
        // file.
        Assert.True(new DataJson().RemovePlayer(3));

        Assert.Equal("[]", File.ReadAllText(FilePath(host)));
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData(@"C:\beats\new")]
    [InlineData("Café crème à la plage")]
    [InlineData("Ночной бит")]
    [InlineData("夜のビート")]
    [InlineData("🎵 party 🥁🔥")]
    [InlineData("👩🏽‍🎤 and é")] // a person with a skin tone joined to a microphone, and a decomposed accent
    [InlineData(" ")]
    [InlineData("tab\tand\nline")]
    [InlineData("<b>&'+</b>")]
    public void Names_round_trip_and_stand_in_the_file_as_written(string name)
    {
        using var host = new HeadlessHost();
        new DataJson().AddPlayer(0, name, 2, TimeSpan.FromSeconds(24));

        // Reading back alone would not be enough, since a reader also accepts needless escapes;
        // the raw text is checked below for that reason.
        Assert.Equal([(0, name)], Loaded(host));
        // Only what JSON requires is escaped: letters, symbols and emoji stand as they are, never as \u escapes.
        string escaped = name.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\t", "\\t").Replace("\n", "\\n");
        // The expected text doubles backslashes before it adds those for quotes, tabs and line
        // breaks. In another order the added ones would be doubled too.
        Assert.Contains($"\"playerName\": \"{escaped}\",", File.ReadAllText(FilePath(host)));
    }

    [Fact]
    public void A_broken_surrogate_pair_in_a_name_is_saved_as_a_replacement_mark_so_the_beat_reads_back()
    {
        using var host = new HeadlessHost();
        new DataJson().AddPlayer(0, "half \uD83C of a note", 0, TimeSpan.FromSeconds(30));

        Assert.Equal([(0, "half \uFFFD of a note")], Loaded(host));
    }

    [Fact]
    public void Adding_and_removing_keep_the_order_of_saving_and_an_unknown_id_leaves_the_file_untouched()
    {
        using var host = new HeadlessHost();
        // Each add comes from a new instance, so it must load the earlier records first or it
        // would overwrite them.
        for (int id = 0; id < 3; id++) new DataJson().AddPlayer(id, $"beat {id}", 0, TimeSpan.FromSeconds(30));

        Assert.True(new DataJson().RemovePlayer(1));
        // The number of save messages before and after the failed removal shows whether the file
        // was written again; comparing content alone would miss an identical rewrite.
        int saves = host.Log.Entries.Count(e => e.Message == "Data saved successfully!");
        Assert.False(new DataJson().RemovePlayer(7));
        Assert.Equal(saves, host.Log.Entries.Count(e => e.Message == "Data saved successfully!"));
        new DataJson().AddPlayer(3, "beat 3", 0, TimeSpan.FromSeconds(30));

        // Record 2 keeps its id and moves up, and the new record goes to the end.
        Assert.Equal([(0, "beat 0"), (2, "beat 2"), (3, "beat 3")], Loaded(host));
        Assert.True(host.Log.Contains(LogLevel.Info, "Player with ID 1 removed successfully."));
        Assert.True(host.Log.Contains(LogLevel.Warning, "No player found with ID 7 to remove."));
    }

    [Fact]
    public void A_missing_file_is_an_empty_library_that_the_first_add_creates()
    {
        using var host = new HeadlessHost();
        Assert.Empty(Loaded(host));
        // Removing from a library that does not exist reports false and a warning; it is not an
        // error.
        Assert.False(new DataJson().RemovePlayer(0));

        new DataJson().AddPlayer(0, "new", 0, TimeSpan.FromSeconds(40));

        Assert.True(host.Log.Contains(LogLevel.Warning, "No data file found!"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "No data file found to remove a player."));
        Assert.Equal([(0, "new")], Loaded(host));
    }

    [Fact]
    public void A_file_holding_null_is_empty_and_adding_to_it_writes_one_record()
    {
        using var host = new HeadlessHost();
        // A bare null is valid JSON that yields no list at all. It has to count as an empty
        // library and not as damage, hence the check for no errors.
        File.WriteAllText(FilePath(host), "null");
        Assert.Empty(Loaded(host));

        new DataJson().AddPlayer(5, "after null", 0, TimeSpan.FromSeconds(40));

        Assert.Equal([(5, "after null")], Loaded(host));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>What a damaged or foreign file holds, and whether it is set aside whole (nothing in it readable).</summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "truncated", "[\n  {\n    \"playerId\": 0,\n    \"playerName\": \"cut" },
        { "garbage", "\u0001\u0002 not json at all \u00ff" },
        { "an object", "{\"playerId\": 0}" },
        { "a number", "42" },
        { "trailing text", "[] and more" },
        { "a byte order mark and garbage", "\uFEFF}{" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_one_error_and_the_library_starts_empty_leaving_the_wav_files(string what, string content)
    {
        using var host = new HeadlessHost();
        // WriteAllText adds no byte order mark of its own, so the file holds exactly the bytes
        // compared below, including the mark that one case carries in its content.
        File.WriteAllText(FilePath(host), content);
        string wav = Path.Combine(host.DataDir, "GameAudio.wav_0");
        File.WriteAllBytes(wav, [1, 2, 3]);

        Assert.Empty(Loaded(host));
        // The add has to work right after the damage was found; the damaged file is already out of
        // the way and a new library is started.
        new DataJson().AddPlayer(1, "fresh", 0, TimeSpan.FromSeconds(30));

        var aside = Directory.GetFiles(host.DataDir, "playerData.json.corrupt-*");
        // Passing the case's name makes a failure say which kind of damage it was.
        Assert.True(aside.Length == 1, what);
        Assert.Equal(Encoding.UTF8.GetBytes(content), File.ReadAllBytes(aside[0]));
        // One error although the library was read and then added to: once the damaged file is
        // moved, later steps no longer meet it.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Area == DataJson.Area);
        Assert.Equal([(1, "fresh")], Loaded(host));
        Assert.True(File.Exists(wav));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_set_aside_and_the_library_is_saved_beside_it()
    {
        using var host = new HeadlessHost();
        // A folder under the library's name can be neither read nor replaced like a file, so it
        // must be moved before the save can succeed.
        Directory.CreateDirectory(FilePath(host));

        Assert.True(new DataJson().AddPlayer(0, "beat", 0, TimeSpan.FromSeconds(30)));

        Assert.Single(Directory.GetDirectories(host.DataDir, "playerData.json.corrupt-*"));
        Assert.Equal([(0, "beat")], Loaded(host));
    }

    [Fact]
    public void Records_of_the_wrong_types_are_dropped_and_the_readable_ones_kept_with_the_original_aside()
    {
        using var host = new HeadlessHost();
        // Five entries are unreadable: a text id, a numeric name, a numeric time, a missing theme
        // and an array in place of a record. The last record stays although its theme is 12 and it
        // has an extra member, since neither makes it unreadable.
        string original = """
            [
              { "playerId": 0, "playerName": "good", "IdTheme": 1, "TotalTime": "00:00:30" },
              { "playerId": "one", "playerName": "bad id", "IdTheme": 1, "TotalTime": "00:00:30" },
              { "playerId": 2, "playerName": 7, "IdTheme": 1, "TotalTime": "00:00:30" },
              { "playerId": 3, "playerName": "bad time", "IdTheme": 1, "TotalTime": 30 },
              { "playerId": 4, "playerName": "no theme", "TotalTime": "00:00:30" },
              [1, 2],
              { "playerId": 5, "playerName": "also good", "IdTheme": 12, "TotalTime": "00:01:00.2500000", "extra": true }
            ]
            """;
        File.WriteAllText(FilePath(host), original);

        Assert.Equal([(0, "good"), (5, "also good")], Loaded(host));
        Assert.Equal([(0, "good"), (5, "also good")], Loaded(host)); // saved at once: the second read finds nothing wrong

        // Exactly one copy after two reads: the repaired library was saved during the first, so
        // the second had nothing to set aside.
        var aside = Assert.Single(Directory.GetFiles(host.DataDir, "playerData.json.corrupt-*"));
        Assert.Equal(original, File.ReadAllText(aside));
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("5 beats could not be read", error.Message);
    }

    [Fact]
    public void A_library_that_cannot_be_read_is_left_as_it_was_by_add_and_remove()
    {
        using var host = new HeadlessHost();
        new DataJson().AddPlayer(0, "kept", 0, TimeSpan.FromSeconds(30));
        string path = FilePath(host);
        byte[] before = File.ReadAllBytes(path);

        // A file that cannot be opened is not a damaged one. Treating it as empty would let the
        // next save wipe out the beats in it, so add and remove must both give up while the lock
        // is held.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) // held by another program: reading it fails
        {
            Assert.False(new DataJson().AddPlayer(1, "lost?", 0, TimeSpan.FromSeconds(30)));
            Assert.False(new DataJson().RemovePlayer(0));
        }

        Assert.Equal(before, File.ReadAllBytes(path));
        // One error for each of the two refused calls.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Failed to load data: ")));
        Assert.Empty(Directory.GetFiles(host.DataDir, "playerData.json.corrupt-*"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_and_leaves_no_temporary_file()
    {
        using var host = new HeadlessHost();
        string nowhere = Path.Combine(host.DataDir, "gone", "playerData.json");
        // Following the link finds no file, so the library counts as missing and the add goes
        // ahead; the failure comes only when saving, since the target folder does not exist.
        File.CreateSymbolicLink(FilePath(host), nowhere); // the library lives in a folder that is not there

        Assert.False(new DataJson().AddPlayer(1, "new", 0, TimeSpan.FromSeconds(30)));

        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Failed to save data: "));
        Assert.DoesNotContain(host.Log.Entries, e => e.Message == "Data saved successfully!");
        // Subfolders are searched as well, because a temporary file might be placed beside the
        // link's target and not beside the link.
        Assert.Empty(Directory.GetFiles(host.DataDir, "*.tmp", SearchOption.AllDirectories));
    }
}
