/*
 * Drives the save flow through simulated taps and typing on a headless rig, then checks what it
 * leaves in the preferences, the beat library and the WAV files of the host's data folder. Each
 * test builds its own RecordingRig and calls PlayWithASound before recording, because the record
 * button is enabled only once a sound is placed. RecordFor stops at the open save dialog, while
 * RecordAndSave goes on through the naming dialog. One test follows a whole save; others block a
 * step or start from stored state, and check that id, sound file and library record stay in step.
 */
using System.Buffers.Binary;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Recording;

/// <summary>The naming dialog's save: the beat id, the WAV file of the mix, the library's record and the list.</summary>
public sealed class SavingTests
{
    [Fact]
    public void Saving_names_the_beat_writes_the_mix_as_wav_0_adds_record_0_and_opens_the_list()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        // The default of 25 seconds is long enough for the second press of record to open the save
        // dialog and not the too-short one.
        rig.RecordFor(25);
        rig.Tap(rig.SaveDialog._btnSave!);
        Assert.True(rig.Naming.gameObject.activeSelf);
        Assert.False(rig.SaveDialog.gameObject.activeSelf);
        Assert.True(rig.Recorder.IsHeld); // the save dialog's save only asks for the name

        // No tap on the field comes first, so the naming dialog has to take the typing focus
        // itself when it opens.
        rig.Host.TypeText("My first beat");
        rig.Tap(rig.Naming._btnSave!);
        rig.Host.StepSeconds(0.5);

        // AdRequests collects offers from the moment the rig is built, so this also proves that
        // playing and recording made none.
        Assert.Equal(["Save_sound"], rig.AdRequests);
        // The fallback of -5 tells a missing key from the valid first id, 0.
        Assert.Equal(0, PlayerPrefs.GetInt(InGameAudioRecorder.KeyIdOfNameSong, -5));
        Assert.False(rig.IsRecordingStored);
        Assert.False(rig.Naming.gameObject.activeSelf);
        Assert.True(rig.List.IsOpen);
        Assert.Null(GameManager.CurrentThemes); // the list removes the stage
        // A separate DataJson loads the stored library, so the checks don't rest on objects the
        // game holds in memory.
        var library = new DataJson();
        library.LoadData();
        var beat = Assert.Single(library.playerList);
        Assert.Equal((0, "My first beat", 0), (beat.playerId, beat.playerName, beat.IdTheme));
        // RecordFor(25) steps 0.5 + 24.5 + 1.1 = 26.1 seconds between its two taps, and recording
        // starts a little after the first, hence a range above 25.
        Assert.InRange(beat.TotalTime.TotalSeconds, 25.4, 26.2);
        // "My first beat" is 13 characters long, counting its two spaces.
        Assert.True(rig.Host.Log.Contains(LogLevel.Info, "Do Dai Text: 13"));

        byte[] wav = File.ReadAllBytes(Path.Combine(rig.Host.DataDir, "GameAudio.wav_0"));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(48_000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // After the 44-byte header each stereo frame takes 2 channels x 2 bytes = 4 bytes, so
        // 48,000 x 4 bytes make one second.
        double seconds = (wav.Length - 44) / (48_000.0 * 4);
        Assert.Equal(beat.TotalTime.TotalSeconds, seconds, 0.05);
        AssertHoldsTheStageMix(rig, wav);
        Assert.NotNull(BeatWaveform.Load(Path.Combine(rig.Host.DataDir, "GameAudio.wav_0")));

        var row = Assert.Single(rig.Rows);
        Assert.Equal("My first beat", row._txtNameSound!.text);
        // The row drops the fraction: a length of 25.9 seconds would still read 25s.
        Assert.Equal("00 min 25s", row._txtTimeSound!.text);
    }

    /// <summary>The WAV's samples are one unbroken stretch of the mix the rig's own tap heard, in 16 bits.</summary>
    private static void AssertHoldsTheStageMix(RecordingRig rig, byte[] wav)
    {
        var mix = rig.Stage.Capture.Samples;
        int samples = (wav.Length - 44) / 2;
        var recorded = new short[samples];
        // Samples are two bytes each, little-endian, after the header: sample 0 is at byte 44,
        // sample 1 at byte 46.
        for (int i = 0; i < samples; i++) recorded[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        // The cast to int matters because Math.Abs on a short throws for -32768.
        Assert.Contains(recorded, s => Math.Abs((int)s) > 1000); // the ramp of the placed sound, not silence
        // Must round exactly as the recorder does, since samples are compared for equality. The
        // cast cuts towards zero: 0.5 gives 16383.5 and so 16383, and 1.2 is clamped to 32767.
        static short Sixteen(float f) => (short)Math.Clamp(f * 32767f, -32767f, 32767f);
        bool Matches(int at, int step)
        {
            for (int i = 0; i < samples; i += step)
                if (Sixteen(mix[at + i]) != recorded[i]) return false;
            return true;
        }
        // Trying every offset in full would be slow over millions of samples, so a sparse pass
        // over every 4099th sample rejects most wrong offsets first. The step is odd, so it visits
        // both interleaved channels. The default is -1 because 0 is a valid offset.
        int at = Enumerable.Range(0, mix.Count - samples + 1).FirstOrDefault(a => Matches(a, 4099) && Matches(a, 1), -1);
        Assert.True(at >= 0, "the recording is no unbroken stretch of the stage's mix");
    }

    [Fact]
    public void An_empty_name_keeps_the_dialog_open_with_a_hint_and_the_recording_held()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        rig.RecordFor(25);
        rig.Tap(rig.SaveDialog._btnSave!);
        Assert.False(rig.Naming._objEmptyHint!.activeSelf);

        // Nothing has been typed, so this save meets an empty name. It must stop before an id, a
        // record or the held recording is touched.
        rig.Tap(rig.Naming._btnSave!);

        Assert.True(rig.Naming.gameObject.activeSelf);
        Assert.True(rig.Naming._objEmptyHint!.activeSelf);
        Assert.True(rig.Recorder.IsHeld);
        Assert.False(PlayerPrefs.HasKey(InGameAudioRecorder.KeyIdOfNameSong));
        Assert.False(File.Exists(Path.Combine(rig.Host.DataDir, DataJson.FileName)));
        rig.Host.TypeText("x");
        Assert.False(rig.Naming._objEmptyHint!.activeSelf); // typing clears the hint
    }

    [Fact]
    public void A_name_of_one_space_is_saved_and_a_name_stops_at_40_characters()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        // Only an empty name is refused; a single space is not trimmed away.
        rig.RecordAndSave(" ");
        rig.Host.StepSeconds(0.5);
        rig.Tap(rig.List._btnBack!);
        rig.Host.StepSeconds(0.5);
        // Opening the list removed the stage, so a sound has to be placed again before the second
        // recording.
        rig.PlayWithASound();
        rig.RecordFor(25);
        rig.Tap(rig.SaveDialog._btnSave!);
        // The limit counts whole emoji, not UTF-16 units: 38 letters + 2 emoji = 40 characters,
        // though string.Length is 42. The third emoji is dropped whole, never cut in half.
        rig.Host.TypeText(new string('a', 38) + "🎵🎶🥁");
        Assert.Equal(new string('a', 38) + "🎵🎶", rig.Naming._txtNameSet!.text);
        rig.Tap(rig.Naming._btnSave!);

        var library = new DataJson();
        library.LoadData();
        Assert.Equal([" ", new string('a', 38) + "🎵🎶"], library.playerList.Select(p => p.playerName));
        Assert.Equal([0, 1], library.playerList.Select(p => p.playerId));
    }

    [Fact]
    public void The_naming_dialog_opens_empty_even_after_text_was_typed_and_it_was_closed()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        rig.RecordFor(25);
        rig.Tap(rig.SaveDialog._btnSave!);
        rig.Host.TypeText("draft");
        // Leaving the naming dialog gives up the recording too, so the second round starts from a
        // fresh one.
        rig.Tap(rig.Naming._btnExit!);
        Assert.False(rig.Recorder.IsRecording);

        // Waits out the record button's lockout, as RecordFor does, so that the next tap counts.
        rig.Host.StepSeconds(1.1);
        rig.RecordFor(25);
        rig.Tap(rig.SaveDialog._btnSave!);

        Assert.Equal("", rig.Naming._txtNameSet!.text);
    }

    [Fact]
    public void A_beat_whose_wav_cannot_be_written_uses_up_no_id_adds_no_record_and_the_player_is_told()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        Directory.CreateDirectory(Path.Combine(rig.Host.DataDir, "GameAudio.wav_0")); // the WAV name is taken by a folder

        rig.RecordAndSave("lost");

        Assert.False(PlayerPrefs.HasKey(InGameAudioRecorder.KeyIdOfNameSong));
        Assert.False(File.Exists(Path.Combine(rig.Host.DataDir, DataJson.FileName)));
        Assert.False(rig.Naming.gameObject.activeSelf);
        Assert.False(rig.List.IsOpen);
        Assert.True(rig.Notice.gameObject.activeSelf);
        Assert.Equal("Not saved", rig.Notice._txtTitle!.text);
        // Only the start is compared, because the text after the colon gives the cause of the
        // failure.
        Assert.StartsWith("Your beat could not be saved: ", rig.Notice._txtMessage!.text);
        Assert.False(rig.Recorder.IsRecording);
        Assert.True(rig.Control.AptectRecord1);
        Assert.NotNull(GameManager.CurrentThemes); // the player stays on the stage

        // A non-recursive delete throws on a folder with content, so this also shows that the
        // failed save put nothing inside it.
        Directory.Delete(Path.Combine(rig.Host.DataDir, "GameAudio.wav_0"));
        rig.Tap(rig.Notice._btnOk!);
        rig.Host.StepSeconds(1.1);
        rig.RecordAndSave("kept");
        Assert.Equal(0, PlayerPrefs.GetInt(InGameAudioRecorder.KeyIdOfNameSong, -5)); // the id is still free
        Assert.True(File.Exists(Path.Combine(rig.Host.DataDir, "GameAudio.wav_0")));
    }

    [Fact]
    public void A_library_that_cannot_be_written_leaves_no_wav_behind_and_frees_the_id()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        // The link points into a folder that doesn't exist, so writing the library fails while the
        // data folder still accepts the WAV. The save must then take back a sound file it could
        // write.
        File.CreateSymbolicLink(Path.Combine(rig.Host.DataDir, DataJson.FileName), Path.Combine(rig.Host.DataDir, "gone", DataJson.FileName));

        rig.RecordAndSave("lost");

        // The trailing wildcard also catches a leftover temporary such as GameAudio.wav_0.tmp.
        Assert.Empty(Directory.GetFiles(rig.Host.DataDir, "GameAudio.wav*"));
        Assert.False(PlayerPrefs.HasKey(InGameAudioRecorder.KeyIdOfNameSong));
        Assert.Contains("the list of beats could not be written", rig.Notice._txtMessage!.text);
    }

    [Fact]
    public void Ids_count_on_from_the_last_saved_beat_and_a_deleted_beat_gives_its_id_back_to_nobody()
    {
        using var rig = new RecordingRig();
        // The key holds the last id used, so the next beat gets 6 + 1 = 7 even though the library
        // is empty.
        PlayerPrefs.SetInt(InGameAudioRecorder.KeyIdOfNameSong, 6);
        rig.PlayWithASound();
        rig.RecordAndSave("seventh");

        Assert.True(File.Exists(Path.Combine(rig.Host.DataDir, "GameAudio.wav_7")));
        var library = new DataJson();
        library.LoadData();
        Assert.Equal(7, Assert.Single(library.playerList).playerId);
    }

    [Fact]
    public void A_game_killed_before_its_preferences_caught_up_with_the_library_gives_no_id_twice()
    {
        // As a kill -9 between the library's write and the preferences' idle save leaves the folder: beat 0 in
        // the library with its sound, the preferences still without an id.
        using var rig = new RecordingRig();
        string wav0 = Path.Combine(rig.Host.DataDir, "GameAudio.wav_0");
        // These eight bytes need not be playable; they only have to differ from a real recording,
        // so that an overwrite shows.
        byte[] first = [.. "RIFF"u8, 1, 2, 3, 4];
        File.WriteAllBytes(wav0, first);
        var library = new DataJson();
        Assert.True(library.AddPlayer(0, "before the crash", 1, TimeSpan.FromSeconds(25)));
        Assert.False(PlayerPrefs.HasKey(InGameAudioRecorder.KeyIdOfNameSong));

        rig.PlayWithASound();
        // The preferences alone would give id 0 again; the save must also heed the library's
        // highest id and take 1.
        rig.RecordAndSave("after the crash");

        library.LoadData();
        Assert.Equal([0, 1], library.playerList.Select(b => b.playerId));
        Assert.Equal(first, File.ReadAllBytes(wav0)); // the earlier beat keeps its sound
        Assert.True(File.Exists(Path.Combine(rig.Host.DataDir, "GameAudio.wav_1")));
        Assert.Equal(1, PlayerPrefs.GetInt(InGameAudioRecorder.KeyIdOfNameSong, -1));
        Assert.Contains("\"IdOfNameSong\": 1", File.ReadAllText(Path.Combine(rig.Host.DataDir, "prefs.json"))); // on disk at once
    }

    [Fact]
    public void The_third_saved_beat_lets_the_rating_prompt_open()
    {
        using var rig = new RecordingRig();
        PlayerPrefs.SetInt(Loopfolk.Game.Engagement.PanelRatings.KeyCountRate, 2); // two beats saved before
        rig.PlayWithASound();
        // A count of two is not yet enough, so the save below is what tips it to three.
        Assert.False(Loopfolk.Game.Player.UserData.CanOpenPanelRating);

        rig.RecordAndSave("third");

        Assert.True(Loopfolk.Game.Player.UserData.CanOpenPanelRating);
        Assert.Equal(3, PlayerPrefs.GetInt(Loopfolk.Game.Engagement.PanelRatings.KeyCountRate, 0));
    }
}
