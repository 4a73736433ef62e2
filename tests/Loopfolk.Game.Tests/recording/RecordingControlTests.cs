/*
 * Drives the stage's record button and its dialogs through a RecordingRig and checks that the
 * button, the time display, the dialogs and the recorder stay in step. A press starts the recorder
 * after a 0.4 s delay; a later press leads to the too-short dialog with the recorder paused, or,
 * from 24 s on, to the save dialog with the capture held. Passing 120 s holds it without a press.
 * From there the tests resume, abandon, close or leave the stage, and check that no capture is
 * left active where it should be gone. Time moves only when the host is stepped, so the order of
 * taps and steps matters.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Recording;

public sealed class RecordingControlTests
{
    /// <summary>
    /// Keeps the messages logged under the analytics area, in the order they were logged, so a test
    /// can compare the whole sequence of events.
    /// </summary>
    private static List<string> Events(RecordingRig rig)
        => [.. rig.Host.Log.Entries.Where(e => e.Area == AnalyticsManager.Area).Select(e => e.Message)];

    /// <summary>
    /// Fractions are cut, not rounded: 59.5 stays at 00:59 and does not become 01:00, and 75.9 is
    /// 75 whole seconds, one minute and 15.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(7.2f, "00:07")]
    [InlineData(59.5f, "00:59")]
    [InlineData(75.9f, "01:15")]
    [InlineData(120f, "02:00")]
    public void The_display_shows_whole_minutes_and_seconds_in_two_digits(float seconds, string text)
        => Assert.Equal(text, MixSoundManager.FormatTime(seconds));

    [Fact]
    public void A_press_starts_the_recorder_0_4_s_later_with_the_display_counting_and_the_button_locked_for_a_second()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        Assert.True(rig.Control._btnRecord!.interactable); // the placed sound enabled it

        rig.Tap(rig.Control._btnRecord!);
        // The stored flag turns true at the press, while the recorder itself is still idle until
        // the delay has run out.
        Assert.True(rig.IsRecordingStored);
        Assert.False(rig.Recorder.IsRecording);
        Assert.False(rig.Control._btnRecord!.interactable);
        rig.Host.StepSeconds(0.4);
        Assert.True(rig.Recorder.IsRecording);
        Assert.True(rig.DisplayShown);
        Assert.Equal("00:00/02:00", rig.DisplayText);
        Assert.False(rig.Control._btnRecord!.interactable); // a second press within a second finds it disabled
        // This brings the time since the press to 1.1 s, just past the one-second lock.
        rig.Host.StepSeconds(0.7);
        Assert.True(rig.Control._btnRecord!.interactable);
        rig.Host.StepSeconds(6.5);
        // 7.6 s have passed since the press, but the count began 0.4 s after it, so about 7.2 s
        // are shown as 00:07.
        Assert.Equal("00:07/02:00", rig.DisplayText);
        Assert.Equal(["Click_Record"], Events(rig));
    }

    [Theory]
    [InlineData(23.9f, false)]
    [InlineData(24.0f, true)]
    public void A_press_below_24_s_pauses_behind_the_too_short_dialog_and_one_at_24_s_holds_the_capture_for_saving(float elapsed, bool enough)
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        rig.StartRecording();
        // Waits out the button's one-second lock, so the next press is accepted.
        rig.Host.StepSeconds(1.2);

        // Sets the counter directly instead of playing 24 s. The choice of dialog follows this
        // counter, not the length of the captured sound, which is only about a second here.
        rig.Control._elapsedTime = elapsed;
        rig.PressRecord();

        Assert.Equal(!enough, rig.TooShort.gameObject.activeSelf);
        Assert.Equal(enough, rig.SaveDialog.gameObject.activeSelf);
        Assert.Equal(!enough, rig.Recorder.IsPaused);
        Assert.Equal(enough, rig.Recorder.IsHeld);
        Assert.Equal(!enough, rig.DisplayShown);
        Assert.True(rig.IsRecordingStored);
        // Both presses log the same click, and the second adds one more event for its outcome. The
        // exact list also rules out repeated events.
        Assert.Equal(["Click_Record", "Click_Record", enough ? "Click_Record_Enough24s" : "Click_Record_DontEnough24s"], Events(rig));
    }

    [Fact]
    public void The_count_stands_still_behind_the_too_short_dialog_and_goes_on_from_there_once_resumed()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        rig.StartRecording();
        rig.Host.StepSeconds(5);
        rig.Tap(rig.Control._btnRecord!);
        string held = rig.DisplayText;
        float count = rig.Control._elapsedTime;

        rig.Host.StepSeconds(3);
        Assert.Equal(held, rig.DisplayText);
        // The raw counter is compared as well as the text, because the text would hide any drift
        // of less than a second.
        Assert.Equal(count, rig.Control._elapsedTime);

        rig.Tap(rig.TooShort._btnResume!);
        Assert.False(rig.TooShort.gameObject.activeSelf);
        Assert.Equal(["Resume_PopupToShort"], rig.AdRequests);
        Assert.True(rig.Recorder.IsPaused); // for 0.4 s yet
        rig.Host.StepSeconds(0.5);
        Assert.False(rig.Recorder.IsPaused);
        rig.Host.StepSeconds(2);
        // 2.5 s are stepped after the tap, part of it during the 0.4 s before the recorder
        // resumes, so a gain of 2 to 2.6 s is accepted.
        Assert.InRange(rig.Control._elapsedTime, count + 2f, count + 2.6f);
        // The 3 s spent behind the dialog would push the captured time well beyond this
        // half-second margin if they were recorded.
        Assert.True(rig.Recorder.TimeSecondRecordOfSound().TotalSeconds < rig.Control._elapsedTime + 0.5, "the paused time is not in the recording");
    }

    [Fact]
    public void Abandoning_a_short_recording_discards_it_and_the_next_press_records_afresh()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        rig.RecordFor(5);
        Assert.True(rig.TooShort.gameObject.activeSelf);

        rig.Tap(rig.TooShort._btnAbandon!);

        Assert.Equal(["Abandon_PopupToShort"], rig.AdRequests);
        Assert.False(rig.Recorder.IsRecording);
        Assert.False(rig.DisplayShown);
        Assert.False(rig.IsRecordingStored);
        Assert.True(rig.Control.AptectRecord1);
        // Lets the button's lock run out before the next press.
        rig.Host.StepSeconds(1);
        rig.StartRecording();
        Assert.True(rig.Recorder.IsRecording);
        Assert.Equal("00:00/02:00", rig.DisplayText);
        // A capture that had been left behind would make the new start log a warning that it is
        // already recording, so a quiet log shows the discard was complete.
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Closing_the_save_dialog_discards_the_recording_and_the_next_press_captures_a_new_one()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        // 25 s is over the 24 s minimum, so the press that ends it opens the save dialog.
        rig.RecordFor(25);
        Assert.True(rig.SaveDialog.gameObject.activeSelf);

        rig.Tap(rig.SaveDialog._btnExit!);
        Assert.Empty(rig.AdRequests); // the close acts at once
        Assert.False(rig.Recorder.IsRecording);
        rig.Host.StepSeconds(1.1);
        rig.StartRecording();
        rig.Host.StepSeconds(1);

        Assert.True(rig.Recorder.IsRecording);
        // Around one second means a new capture. Had the old one survived, its 25 s would be
        // reported.
        Assert.True(rig.Recorder.TimeSecondRecordOfSound().TotalSeconds is > 0.9 and < 1.6);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void At_the_limit_the_first_frame_past_120_s_stops_the_recording_once_and_a_press_then_starts_nothing()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        rig.StartRecording();
        rig.Host.StepSeconds(1);

        rig.Control._elapsedTime = 120f; // exactly the limit: nothing happens yet
        Assert.True(rig.DisplayShown);
        // The limit is passed only when the counter exceeds 120, and this frame's time takes it
        // there.
        rig.Host.Step();

        Assert.True(rig.SaveDialog.gameObject.activeSelf);
        Assert.True(rig.Recorder.IsHeld);
        Assert.False(rig.DisplayShown);
        Assert.Equal("02:00/02:00", rig.DisplayText);
        // The flag is cleared when the limit stops the recording, whereas a press that ends it at
        // 24 s or more leaves the flag set.
        Assert.False(rig.IsRecordingStored);

        rig.PressRecord(); // the button is under the dialog; a press that reaches it anyway
        rig.Host.StepSeconds(2);
        Assert.False(rig.DisplayShown);
        Assert.True(rig.Recorder.IsHeld);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Message == "Already recording. Stop the current recording first.");
        // Two more seconds of frames have run since the limit was reached, so a single event shows
        // that the stop is not repeated on each frame.
        Assert.Single(Events(rig), e => e == "Record_2minutes");
    }

    [Fact]
    public void The_pulse_runs_from_0_8_to_1_15_while_recording_and_rests_at_1_otherwise()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        var fx = rig.Control._fxButtonRecord!;
        rig.StartRecording();

        var scales = new List<float>();
        // Sixty frames are sampled, and a frame need not fall exactly on either end of the pulse,
        // so the ranges below reach a little inward from 0.8 and 1.15.
        for (int i = 0; i < 60; i++)
        {
            rig.Host.Step();
            scales.Add(fx.localScale.X);
        }
        Assert.InRange(scales.Min(), 0.79f, 0.85f);
        Assert.InRange(scales.Max(), 1.1f, 1.151f);
        Assert.True(fx.gameObject.activeSelf);

        rig.Tap(rig.Control._btnRecord!); // too short: the pulse stops
        Assert.Equal(1f, fx.localScale.X);
        rig.Host.StepSeconds(1);
        // Checked again a second later, because an animation still running would have moved the
        // scale away from 1.
        Assert.Equal(1f, fx.localScale.X);
    }

    public static TheoryData<string> WaysOut() => ["home button", "Escape", "replay"];

    /// <summary>
    /// However the stage is left, the recorder must be free, the display hidden, the flag cleared
    /// and no WAV written. A capture that outlived the stage would block the next start.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_of_the_stage_discards_the_recording(string way)
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        rig.StartRecording();
        rig.Host.StepSeconds(3);

        switch (way)
        {
            case "home button": rig.Tap(rig.Game._btnBackHome!); break;
            case "Escape": rig.Host.PressKey(InputKey.Escape); break;
            default: rig.Tap(rig.Game._btnReplay!); break;
        }
        rig.Host.StepSeconds(1);

        Assert.False(rig.Recorder.IsRecording);
        Assert.False(rig.DisplayShown);
        Assert.False(rig.IsRecordingStored);
        Assert.True(rig.Control.AptectRecord1);
        Assert.Empty(Directory.GetFiles(rig.Host.DataDir, "GameAudio.wav*"));
        if (way == "replay") Assert.False(rig.Control._btnRecord!.interactable); // the fresh stage has no sound to record yet
    }

    [Fact]
    public void Leaving_within_the_0_4_s_of_a_start_starts_nothing_on_the_home_screen()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();

        rig.Tap(rig.Control._btnRecord!);
        rig.Tap(rig.Game._btnBackHome!);
        // Runs well past the moment the delayed start was due, so a start that had not been
        // cancelled would show up below.
        rig.Host.StepSeconds(1);

        Assert.False(rig.Recorder.IsRecording);
        Assert.False(rig.DisplayShown);
        Assert.True(TorviPanel.GetPanel<HomePanel>()!.IsOpen);
    }

    /// <summary>
    /// Escape acts on the topmost open dialog first and leaves the stage only when none is open.
    /// What it does to the capture depends on the dialog: behind the too-short one the recording
    /// resumes, while in the naming one it is discarded.
    /// </summary>
    [Fact]
    public void Escape_closes_the_open_dialog_as_its_close_button_does_before_it_leaves_the_stage()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        rig.RecordFor(5);
        rig.Host.PressKey(InputKey.Escape); // too short: the recording goes on
        // Resuming takes 0.4 s here as well, so the recorder is checked after half a second.
        rig.Host.StepSeconds(0.5);
        Assert.False(rig.TooShort.gameObject.activeSelf);
        Assert.True(rig.Recorder.IsRecording && !rig.Recorder.IsPaused);
        Assert.NotNull(GameManager.CurrentThemes);

        // Together with the first 5 s this passes the 24 s minimum, so the next tap opens the save
        // dialog instead of the too-short one.
        rig.Host.StepSeconds(20);
        rig.Tap(rig.Control._btnRecord!);
        rig.Tap(rig.SaveDialog._btnSave!);
        Assert.True(rig.Naming.gameObject.activeSelf);
        rig.Host.PressKey(InputKey.Escape); // naming: the held recording is discarded, the stage stays
        Assert.False(rig.Naming.gameObject.activeSelf);
        Assert.False(rig.Recorder.IsRecording);
        Assert.NotNull(GameManager.CurrentThemes);

        rig.Host.PressKey(InputKey.Escape); // now the stage is left
        Assert.Null(GameManager.CurrentThemes);
    }

    [Fact]
    public void A_recording_that_cannot_start_says_so_and_the_button_is_ready_again()
    {
        using var rig = new RecordingRig();
        rig.PlayWithASound();
        // A folder already holding the raw file's name makes opening the file fail, and the
        // failure comes at the delayed start, not at the press.
        Directory.CreateDirectory(Path.Combine(rig.Host.DataDir, InGameAudioRecorder.RawFileName)); // the raw file cannot be made

        rig.StartRecording();

        Assert.False(rig.Recorder.IsRecording);
        Assert.False(rig.DisplayShown);
        // The press had already set this flag, so a failed start has to undo it along with hiding
        // the display.
        Assert.False(rig.IsRecordingStored);
        Assert.True(rig.Notice.gameObject.activeSelf);
        Assert.Equal("Can't record", rig.Notice._txtTitle!.text);
        Assert.StartsWith("The recording could not start: ", rig.Notice._txtMessage!.text);
        rig.Tap(rig.Notice._btnOk!);
        Assert.False(rig.Notice.gameObject.activeSelf);
        Assert.True(rig.Control.AptectRecord1);
    }
}
