/*
 * Tests the list of saved beats from the player's side: showing rows, playing, deleting and
 * exporting, along with the waveform, file name and music folder helpers behind them. Beat writes
 * a library record and, unless told not to, its WAV file into the host's data folder; Open then
 * shows the list, which builds its rows from that library. Beats must therefore be written before
 * Open. Tests tap buttons on the rig, step its clock so that panels, fades and playback can
 * advance, and check the rows, the log and the files on disk. The rows play through one shared
 * voice, the first in ListAudioSource, so starting one beat affects the others.
 */
using System.Buffers.Binary;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Recording;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Recording;

/// <summary>The list of saved beats on the recording rig, filled from a library written for each test.</summary>
public sealed class BeatListTests
{
    /// <summary>Writes a beat: its record and a WAV file of <paramref name="seconds"/> holding a constant level.</summary>
    private static void Beat(RecordingRig rig, int id, string name, int theme = 0, double seconds = 1, bool wav = true, float level = 0.25f)
    {
        // The record is written before the early return, so wav: false leaves a listed beat whose
        // file is missing.
        new DataJson().AddPlayer(id, name, theme, TimeSpan.FromSeconds(seconds));
        if (!wav) return;
        string raw = Path.Combine(rig.Host.DataDir, "beat.raw");
        // Two interleaved channels: one second is 96,000 samples and, at two bytes each, 192,000
        // bytes.
        int samples = (int)(seconds * 48_000) * 2;
        var bytes = new byte[samples * 2];
        // The level is scaled to 16 bits and cut to a whole number: 0.25 * 32767 = 8191.75 is
        // stored as 8191.
        for (int i = 0; i < samples; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), (short)(level * 32767));
        File.WriteAllBytes(raw, bytes);
        // Asserted here so that a failed conversion shows up as a broken setup and not as a
        // puzzling failure later in the test.
        Assert.True(WavConverter.ConvertRawToWav(raw, WavPath(rig, id), 48_000, 2));
    }

    /// <summary>
    /// The id follows the extension, as in GameAudio.wav_3, so a search for *.wav would not find
    /// these files.
    /// </summary>
    private static string WavPath(RecordingRig rig, int id) => Path.Combine(rig.Host.DataDir, "GameAudio.wav_" + id);

    private static void Open(RecordingRig rig)
    {
        // Half a second gives the panel time to finish opening before a test reads or taps its
        // rows.
        rig.List.Show();
        rig.Host.StepSeconds(0.5);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 83.6 is 1 minute and 23.6 seconds and shows 23. 3725 is 1
    /// hour, 2 minutes and 5 seconds, and shows 2 minutes, not 62.
    /// </summary>
    [Theory]
    [InlineData(83.6, "01 min 23s")]
    [InlineData(120.0, "02 min 00s")]
    [InlineData(24.9, "00 min 24s")]
    [InlineData(26.0, "00 min 26s")]
    [InlineData(3725.0, "02 min 05s")] // an hour is not shown
    public void A_length_shows_as_minutes_and_whole_seconds(double seconds, string text)
        => Assert.Equal(text, GbSoundMusicBeat.FormatLength(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Rows_follow_the_library_with_name_length_and_theme_icon_and_a_theme_without_icon_shows_the_fallback()
    {
        using var rig = new RecordingRig();
        // Ids 0, 3 and 5 leave gaps so that ids and row positions differ. Themes 12 and -1 fall
        // above and below the themes that have an icon.
        Beat(rig, 0, "Morning", theme: 4, seconds: 83.6);
        Beat(rig, 3, "Unknown stage", theme: 12, seconds: 30);
        Beat(rig, 5, "Minus", theme: -1, seconds: 40);

        Open(rig);

        Assert.Equal(["Morning", "Unknown stage", "Minus"], rig.Rows.Select(r => r._txtNameSound!.text));
        Assert.Equal(["01 min 23s", "00 min 30s", "00 min 40s"], rig.Rows.Select(r => r._txtTimeSound!.text));
        Assert.Equal([rig.ThemeIcons[4], rig.FallbackIcon, rig.FallbackIcon], rig.Rows.Select(r => r._iconTheme!.sprite));
        // Rows are numbered by their position in the list, 0 to 2, and not by the library ids 0, 3
        // and 5.
        Assert.Equal([0, 1, 2], rig.Rows.Select(r => r.IDOfGbSound));
        Assert.False(rig.List._objEmptyState!.activeSelf);
        Assert.Equal(3, rig.Host.Log.Entries.Count(e => e.Message == "dataManager.playerList.count: 3"));
        // World y grows upwards, so the first row must have the largest top edge.
        var top = rig.Rows.Select(r => ((Loopfolk.Engine.UI.RectTransform)r.transform).WorldRect.yMax).ToList();
        Assert.True(top[0] > top[1] && top[1] > top[2], "rows run down the list in library order");
    }

    [Fact]
    public void An_empty_library_shows_the_hint_and_the_back_button_returns_home_after_the_offer()
    {
        using var rig = new RecordingRig();
        Open(rig);
        Assert.Empty(rig.Rows);
        Assert.True(rig.List._objEmptyState!.activeSelf);

        rig.Tap(rig.List._btnBack!);
        rig.Host.StepSeconds(0.5);

        // One tap must lead to exactly one offer, and the way home opens only through it; the half
        // second above covers both the offer and the change of panel.
        Assert.Equal(["Back_MyBeat"], rig.AdRequests);
        Assert.False(rig.List.IsOpen);
        Assert.True(TorviPanel.GetPanel<Loopfolk.Game.Screens.HomePanel>()!.IsOpen);
    }

    [Fact]
    public void A_row_whose_wav_file_is_missing_says_so_and_cannot_be_played()
    {
        using var rig = new RecordingRig();
        Beat(rig, 0, "Gone", wav: false);
        Beat(rig, 1, "Here");

        Open(rig);

        var (gone, here) = (rig.Rows[0], rig.Rows[1]);
        Assert.True(gone.IsMissing && gone._objMissing!.activeSelf);
        Assert.False(gone._btnPlayMusic!.interactable);
        Assert.False(gone._btnExport!.interactable);
        Assert.False(here.IsMissing || here._objMissing!.activeSelf);

        File.Delete(WavPath(rig, 1)); // deleted outside the game while the list is open
        // The row was drawn as playable, so this tap reaches the play code, which has to look for
        // the file again and not rely on what it found when the list was built.
        rig.Tap(here._btnPlayMusic!);
        rig.Host.StepSeconds(0.5);

        Assert.True(rig.Host.Log.Contains(LogLevel.Error, "File not found: " + WavPath(rig, 1)));
        Assert.False(here.IsPlaying);
        Assert.True(here.IsMissing);
        Assert.Same(rig.PlaySprite, here._imgPlayMusic!.sprite);
        Assert.False(rig.List.ListAudioSource[0].isPlaying);
    }

    [Fact]
    public void Playing_silences_the_music_a_second_row_takes_over_and_stopping_brings_the_music_back()
    {
        using var rig = new RecordingRig();
        Beat(rig, 0, "A", seconds: 3);
        Beat(rig, 1, "B", seconds: 2);
        Open(rig);
        Assert.True(rig.Music.isPlaying);
        var (a, b) = (rig.Rows[0], rig.Rows[1]);
        var voice = rig.List.ListAudioSource[0];

        rig.Play(a);
        rig.Host.StepSeconds(1);
        Assert.True(a.IsPlaying && voice.isPlaying);
        Assert.Same(rig.PauseSprite, a._imgPlayMusic!.sprite);
        // One second of a three-second beat is about 0.33; the range leaves room for a slightly
        // late start and for whole frames.
        Assert.InRange(a._imageFill!.fillAmount, 0.2f, 0.4f);
        Assert.Equal(a._imageFill.fillAmount, a._waveform!.progress);
        Assert.True(rig.Host.Log.Contains(LogLevel.Info, "Audio playing..."));
        rig.Host.StepSeconds(0.6); // the music has faded out
        Assert.False(rig.Music.isPlaying);

        rig.Play(b);
        rig.Host.StepSeconds(0.5);
        Assert.False(a.IsPlaying);
        // Both rows use the same voice, so the row that lost it must clear its own progress or it
        // would appear to be still playing.
        Assert.Equal(0f, a._imageFill!.fillAmount);
        Assert.True(b.IsPlaying && voice.isPlaying);
        // The beats have different lengths, 3 and 2 seconds, precisely so that the clip on the
        // shared voice can be told apart.
        Assert.Equal(2f, voice.clip!.length, 3); // B's clip
        Assert.False(rig.Music.isPlaying); // off until B ends or stops

        rig.Tap(b._btnPlayMusic!);
        Assert.False(b.IsPlaying);
        Assert.False(voice.isPlaying);
        Assert.Null(voice.clip); // the stopped beat's sound is not held on
        Assert.True(rig.Music.isPlaying);

        rig.Play(a);
        rig.Host.StepSeconds(0.5);
        // Hiding the list is another way to end playback and must stop the voice and let go of the
        // clip just as a tap does.
        rig.List.Hide(false);
        Assert.False(voice.isPlaying);
        Assert.Null(voice.clip);
    }

    [Fact]
    public void A_beat_played_to_its_end_turns_the_music_back_on_and_the_row_back_to_idle()
    {
        using var rig = new RecordingRig();
        Beat(rig, 0, "Short", seconds: 1);
        Open(rig);
        var row = rig.Rows[0];

        rig.Play(row);
        // Still inside the one-second beat but past the music's half-second fade-out, so the music
        // must be silent here.
        rig.Host.StepSeconds(0.9);
        Assert.False(rig.Music.isPlaying);
        // Brings the total to 1.4 seconds, past the beat's end, without a tap: the row has to
        // notice the end by itself.
        rig.Host.StepSeconds(0.5);

        Assert.False(row.IsPlaying);
        Assert.Equal(0f, row._imageFill!.fillAmount);
        Assert.Same(rig.PlaySprite, row._imgPlayMusic!.sprite);
        Assert.True(rig.Music.isPlaying);
        Assert.Null(rig.List.ListAudioSource[0].clip);
    }

    [Fact]
    public void A_wav_file_that_cannot_be_loaded_is_logged_and_the_row_does_not_look_as_if_it_played()
    {
        using var rig = new RecordingRig();
        Beat(rig, 0, "Broken", wav: false);
        // The file exists, so the row is not marked missing and can be tapped; the failure appears
        // only when the content is loaded.
        File.WriteAllText(WavPath(rig, 0), "not a wav file");
        Open(rig);
        var row = rig.Rows[0];

        rig.Play(row);

        Assert.Single(rig.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Failed to load audio file: "));
        Assert.False(row.IsPlaying);
        Assert.Same(rig.PlaySprite, row._imgPlayMusic!.sprite);
        Assert.StartsWith("\u201CBroken\u201D could not be played", rig.List._txtNotice!.text);
    }

    [Fact]
    public void Deleting_after_the_confirmation_removes_the_record_and_its_files_and_renumbers_the_rows()
    {
        using var rig = new RecordingRig();
        for (int id = 0; id < 3; id++) Beat(rig, id, $"beat {id}");
        // Stores the waveform file beside the WAV, so that the deletion has two files to remove.
        Assert.True(BeatWaveform.Save(WavPath(rig, 1)));
        // Matches the highest id in the library. If deleting beat 1 lowered it to 1, the next
        // recording would take id 2, which "beat 2" still holds.
        PlayerPrefs.SetInt(InGameAudioRecorder.KeyIdOfNameSong, 2);
        Open(rig);

        rig.Tap(rig.Rows[1]._btnDeleteSound!);
        rig.Host.StepSeconds(0.5);
        Assert.True(rig.Confirm.IsShowing);
        Assert.Equal(1, rig.Confirm.idOfSoundWantDelete);
        Assert.Equal("\u201Cbeat 1\u201D will be gone for good.", rig.Confirm._txtMessage!.text);
        rig.Tap(rig.Confirm._btnDelete!);
        rig.Host.StepSeconds(0.5);

        Assert.Equal(["Delete_sound"], rig.AdRequests);
        Assert.False(rig.Confirm.IsOpen);
        Assert.True(rig.List.IsShowing);
        Assert.Equal(["beat 0", "beat 2"], rig.Rows.Select(r => r._txtNameSound!.text));
        // The remaining records have ids 0 and 2, but the rows close the gap, because a row's
        // number is its position.
        Assert.Equal([0, 1], rig.Rows.Select(r => r.IDOfGbSound));
        Assert.False(File.Exists(WavPath(rig, 1)));
        Assert.False(File.Exists(BeatWaveform.PathOf(WavPath(rig, 1))));
        Assert.True(rig.Host.Log.Contains(LogLevel.Info, "File deleted successfully: " + WavPath(rig, 1)));
        Assert.Equal(2, PlayerPrefs.GetInt(InGameAudioRecorder.KeyIdOfNameSong, 0)); // not lowered: the next beat is 3
        // Counts active rows across the whole scene and not just those the rig lists, so a deleted
        // row left visible after the rebuild would be caught.
        Assert.Equal(2, Loopfolk.Engine.Core.EngineObject.FindObjectsOfType<GbSoundMusicBeat>().Count(r => r.gameObject.activeInHierarchy));
    }

    [Fact]
    public void Closing_the_confirmation_or_pressing_Escape_keeps_the_beat()
    {
        using var rig = new RecordingRig();
        Beat(rig, 0, "kept");
        Open(rig);

        rig.Tap(rig.Rows[0]._btnDeleteSound!);
        rig.Host.StepSeconds(0.5);
        // The confirmation lies over the list, and one key press must close only the uppermost of
        // the two.
        rig.Host.PressKey(InputKey.Escape);
        rig.Host.StepSeconds(0.5);
        Assert.False(rig.Confirm.IsOpen);
        Assert.True(rig.List.IsOpen); // only the confirmation went
        rig.Tap(rig.Rows[0]._btnDeleteSound!);
        rig.Host.StepSeconds(0.5);
        rig.Tap(rig.Confirm._btnExit!);
        rig.Host.StepSeconds(0.5);

        Assert.True(File.Exists(WavPath(rig, 0)));
        Assert.Single(rig.Rows);
        // The offer belongs to a confirmed deletion; backing out twice must not have requested
        // one.
        Assert.Empty(rig.AdRequests);
    }

    [Fact]
    public void Export_copies_the_beat_into_the_music_folder_under_its_name_numbering_a_clash_and_says_where()
    {
        using var rig = new RecordingRig();
        string music = Path.Combine(rig.Host.DataDir, "Music");
        // The slash cannot stand in a file name and becomes an underscore. Both beats share the
        // name, so their exports compete for Night_Drive.wav.
        Beat(rig, 0, "Night/Drive");
        Beat(rig, 1, "Night/Drive");
        Open(rig);
        rig.List.exportFolder = music;

        rig.Tap(rig.Rows[0]._btnExport!);
        rig.Tap(rig.Rows[1]._btnExport!);

        string first = Path.Combine(music, "Loopfolk", "Night_Drive.wav"), second = Path.Combine(music, "Loopfolk", "Night_Drive (2).wav");
        // The export is a byte-for-byte copy, not a new encoding.
        Assert.Equal(File.ReadAllBytes(WavPath(rig, 0)), File.ReadAllBytes(first));
        Assert.True(File.Exists(second));
        // The notice holds one message, so after two exports it names the second file.
        Assert.Equal("Saved to " + second, rig.List._txtNotice!.text);
        Assert.True(rig.List._txtNotice.gameObject.activeSelf);
        Assert.Empty(Directory.GetFiles(Path.Combine(music, "Loopfolk"), "*.tmp"));
    }

    [Fact]
    public void An_export_cut_short_by_a_killed_game_leaves_its_temporary_file_only_until_the_next_export()
    {
        using var rig = new RecordingRig();
        string music = Path.Combine(rig.Host.DataDir, "Music");
        string exports = Path.Combine(music, "Loopfolk");
        Directory.CreateDirectory(exports);
        // Runs the "true" command, which exits at once, to obtain the id of a process that has
        // ended. The id in a temporary file's name tells whether its writer may still be at work.
        // The command has to exist on the machine running the tests.
        using var ended = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        // Follows the pattern of a temporary export: target name, writer's process id, twelve
        // hexadecimal digits, .tmp.
        string cut = Path.Combine(exports, $"Night.wav.{ended.Id}-0123456789ab.tmp");
        // Has the same pattern and the same ended process, but its target is not a .wav file; that
        // difference alone must keep it from being removed.
        string theirs = Path.Combine(exports, $"notes.txt.{ended.Id}-0123456789ab.tmp");
        File.WriteAllBytes(cut, new byte[4096]);
        File.WriteAllBytes(theirs, new byte[16]);
        Beat(rig, 0, "Night");
        Open(rig);
        rig.List.exportFolder = music;

        // The clean-up is part of exporting, so this tap both writes Night.wav and removes the
        // leftover.
        rig.Tap(rig.Rows[0]._btnExport!);

        Assert.Equal(File.ReadAllBytes(WavPath(rig, 0)), File.ReadAllBytes(Path.Combine(exports, "Night.wav")));
        Assert.False(File.Exists(cut));
        Assert.True(File.Exists(theirs)); // not an export's: left alone in the player's music folder
    }

    [Fact]
    public void An_export_that_cannot_be_written_says_why()
    {
        using var rig = new RecordingRig();
        string music = Path.Combine(rig.Host.DataDir, "Music");
        // With a plain file at this path the Loopfolk folder cannot be created inside it, which
        // makes the export fail on disk.
        File.WriteAllText(music, "a file where the folder should be");
        Beat(rig, 0, "beat");
        Open(rig);
        rig.List.exportFolder = music;

        rig.Tap(rig.Rows[0]._btnExport!);

        Assert.StartsWith("\u201Cbeat\u201D could not be exported: ", rig.List._txtNotice!.text);
        Assert.Single(rig.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Could not export "));
    }

    [Fact]
    public void The_waveform_shows_the_loud_and_the_quiet_part_of_a_beat_and_an_old_beat_gets_one_when_listed()
    {
        using var rig = new RecordingRig();
        Beat(rig, 0, "old beat", seconds: 2, level: 0.8f);
        // The second half quiet: rewrite the WAV's second half at a tenth of the level.
        byte[] wav = File.ReadAllBytes(WavPath(rig, 0));
        // The samples start after a 44-byte header. Two seconds of 16-bit stereo are 384,000
        // bytes, so the second half begins at 44 + 192,000 = 192,044, on a sample boundary. Each
        // sample there becomes 2621, a tenth of the first half's level.
        for (int i = 44 + (wav.Length - 44) / 2; i + 1 < wav.Length; i += 2) BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(i), (short)(0.08f * 32767));
        File.WriteAllBytes(WavPath(rig, 0), wav);
        Assert.Null(BeatWaveform.Load(WavPath(rig, 0))); // saved before waveforms were kept

        Open(rig);
        var row = rig.Rows[0];
        var spin = new SpinWait();
        // The worker runs in real time, so the test polls. The limit on turns makes a waveform
        // that never arrives end in a failed test and not in an endless wait.
        for (int i = 0; i < 100_000 && row._waveform!.values is null; i++)
        {
            // A frame of zero length lets the game pick up finished work without moving its clock.
            rig.Host.StepFrame(0); // made on a worker
            spin.SpinOnce();
        }

        var peaks = row._waveform!.values!;
        Assert.Equal(BeatWaveform.Bars, peaks.Length);
        // Bars are scaled by the loudest one: 0.8 / 0.8 = 1 and 0.08 / 0.8 = 0.1. Those at the
        // middle are left out because one may cover both levels.
        Assert.All(peaks.Take(BeatWaveform.Bars / 2 - 1), p => Assert.InRange(p, 0.98f, 1f)); // shown against the beat's loudest bar
        Assert.All(peaks.Skip(BeatWaveform.Bars / 2 + 1), p => Assert.InRange(p, 0.09f, 0.11f));
        var kept = BeatWaveform.Load(WavPath(rig, 0)); // kept for the next showing, as measured
        // The file keeps the measured 0.8 and not the scaled 1; scaling belongs to the display.
        Assert.InRange(kept![0], 0.79f, 0.81f);
    }

    /// <summary>
    /// Forbidden characters become underscores and dots at either end are cut: "../../etc/passwd"
    /// turns into ".._.._etc_passwd" and then "_.._etc_passwd". Tabs and line breaks become spaces.
    /// A name with nothing left falls back to "Beat", while accents, emoji and other scripts stay.
    /// </summary>
    [Theory]
    [InlineData("My first beat", "My first beat")]
    [InlineData("../../etc/passwd", "_.._etc_passwd")]
    [InlineData("...hidden", "hidden")]
    [InlineData("tab\there\nnewline", "tab here newline")]
    [InlineData("a:b*c?d\"e<f>g|h\\i", "a_b_c_d_e_f_g_h_i")]
    [InlineData("trailing dots...", "trailing dots")]
    [InlineData("   ", "Beat")]
    [InlineData("..", "Beat")]
    [InlineData("Café 🎵 夜", "Café 🎵 夜")]
    public void Names_become_safe_file_names(string name, string stem) => Assert.Equal(stem, BeatExport.SafeStem(name));

    /// <summary>
    /// The result must use the full permitted length, so cutting shorter than the limit fails as
    /// well.
    /// </summary>
    [Fact]
    public void A_very_long_name_is_cut_to_a_file_name_that_fits()
        => Assert.Equal(BeatExport.MaxStemLength, BeatExport.SafeStem(new string('x', 300)).Length);

    /// <summary>
    /// The first row gives only the variable and the next three only the settings file, so each
    /// source is tried without the one before it; the last row has neither and ends at Music under
    /// the home folder.
    /// </summary>
    [Theory]
    [InlineData("/music/here", null, "/music/here")]
    [InlineData(null, "XDG_MUSIC_DIR=\"$HOME/Songs\"", "/home/u/Songs")]
    [InlineData(null, "# comment\nXDG_MUSIC_DIR=\"/mnt/tunes\"", "/mnt/tunes")]
    [InlineData(null, "XDG_MUSIC_DIR=\"$HOME/\"", "/home/u/Music")] // the home folder itself means none is set
    [InlineData(null, null, "/home/u/Music")]
    public void The_music_folder_comes_from_the_environment_then_the_xdg_settings_then_home(string? variable, string? userDirs, string folder)
    {
        using var host = new Loopfolk.Engine.Hosting.HeadlessHost();
        string config = Path.Combine(host.DataDir, "config");
        Directory.CreateDirectory(config);
        // Without settings text no file is written, so the last case also covers a missing
        // user-dirs.dirs.
        if (userDirs is not null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs);
        // The lookup is passed in as a function over this dictionary, so the variables of the
        // machine running the tests have no influence; an absent or null entry reads as not set.
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_MUSIC_DIR"] = variable, ["XDG_CONFIG_HOME"] = config };

        Assert.Equal(folder, BeatExport.MusicFolder(k => environment.GetValueOrDefault(k)));
    }
}
