/*
 * Checks InGameAudioRecorder and the CaptureRing behind it: how float samples become 16-bit bytes
 * in a raw file, how a capture moves between idle, capturing, paused and held, and how a held
 * capture becomes a numbered WAV. Tests that need a recorder create a HeadlessHost first, then
 * call Make, and feed sound either by calling OnAudioFilterRead directly or by stepping the host
 * so its mix does so. StopRecording ends a capture in three ways: (false, true) holds it, (false,
 * false) finishes it into a WAV, and (true, false) discards it. File lengths serve as the measure
 * of sound kept, at two bytes a sample.
 */
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Recording;

namespace Loopfolk.Game.Tests.Recording;

public sealed class InGameAudioRecorderTests
{
    /// <summary>The recorder on a host whose virtual real-time clock drives its durations.</summary>
    private static InGameAudioRecorder Make(HeadlessHost host)
    {
        // The recorder comes from a static Instance, not from the host passed in, so the caller's
        // host has to exist before this line and stay undisposed while the recorder is in use.
        var recorder = InGameAudioRecorder.Instance;
        host.Step(); // its first frame sets the paths
        return recorder;
    }

    /// <summary>
    /// A sample is clamped to -1..1, multiplied by 32767 and cut toward zero, then stored low byte
    /// first. So 0.5 gives 16383.5, kept as 16383 or 0x3FFF, and -1 gives -32767 or 0x8001, which
    /// means -32768 does not come out even for -3. NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0xFF, 0x7F)]
    [InlineData(-1.0f, 0x01, 0x80)]
    [InlineData(0.5f, 0xFF, 0x3F)] // 16383
    [InlineData(1.5f, 0xFF, 0x7F)] // saturates instead of wrapping round to -16386
    [InlineData(-3.0f, 0x01, 0x80)]
    [InlineData(float.NaN, 0x00, 0x00)]
    public void Samples_become_saturated_16_bit_little_endian(float sample, byte low, byte high)
        => Assert.Equal([low, high], InGameAudioRecorder.ConvertToByteArray([sample]));

    [Fact]
    public void A_beats_sound_or_waveform_left_half_written_by_a_killed_game_is_removed_when_the_recorder_starts()
    {
        using var host = new HeadlessHost();
        // A process that has already exited supplies the id in the file names, so the recorder
        // sees leftovers whose owner is gone. The id of a live process would not show that.
        using var ended = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        string sound = Path.Combine(host.DataDir, $"GameAudio.wav_2.{ended.Id}-0123456789ab.tmp");
        string peaks = Path.Combine(host.DataDir, $"GameAudio.wav_2.peaks.{ended.Id}-0123456789ab.tmp");
        string notABeat = Path.Combine(host.DataDir, $"GameAudio.wav_x.{ended.Id}-0123456789ab.tmp");
        // The files must be on disk before Make, because the removal is part of the recorder's
        // start and is not repeated later in this test.
        foreach (string path in new[] { sound, peaks, notABeat }) File.WriteAllBytes(path, new byte[1000]);

        Make(host);

        Assert.False(File.Exists(sound));
        Assert.False(File.Exists(peaks));
        Assert.True(File.Exists(notABeat)); // no beat's file: not the recorder's to remove
    }

    /// <summary>
    /// A beat file is "GameAudio.wav_" followed by digits alone, with an optional ".peaks" at the
    /// end. An empty number and a number with a letter after it both fail, which keeps other files
    /// in the data folder out of the recorder's reach.
    /// </summary>
    [Theory]
    [InlineData("GameAudio.wav_0", true)]
    [InlineData("GameAudio.wav_17.peaks", true)]
    [InlineData("GameAudio.wav_", false)]
    [InlineData("GameAudio.wav_1a", false)]
    [InlineData("GameAudio.raw", false)]
    [InlineData("playerData.json", false)]
    public void Beat_files_are_known_by_name(string name, bool beat) => Assert.Equal(beat, InGameAudioRecorder.IsBeatFile(name));

    [Fact]
    public void Buffers_are_written_only_while_capturing()
    {
        using var host = new HeadlessHost();
        var recorder = Make(host);
        var buffer = new float[256];

        recorder.OnAudioFilterRead(buffer, 2); // idle
        recorder.StartRecording();
        recorder.OnAudioFilterRead(buffer, 2);
        recorder.PauseRecording();
        recorder.OnAudioFilterRead(buffer, 2);
        recorder.ResumeRecording();
        recorder.OnAudioFilterRead(buffer, 2);
        recorder.StopRecording(false, true); // held
        recorder.OnAudioFilterRead(buffer, 2);

        // Five buffers were offered, but just the second and the fourth came while capturing: 2
        // buffers of 256 samples at 2 bytes each, 1024 bytes. A larger file would mean that the
        // idle, paused or held state let sound through.
        Assert.Equal(2 * 2 * 256, new FileInfo(recorder.RawFilePath).Length);
    }

    [Fact]
    public void The_mix_reaches_the_raw_file_through_the_audio_tap()
    {
        using var host = new HeadlessHost();
        var recorder = Make(host);
        var tone = host.Spawn<AudioSource>("tone");
        // A constant level makes the expected value the same at any position, so the check does
        // not depend on where in the loop the capture began or ended.
        tone.clip = AudioClip.Create("dc", 48_000, 1, 48_000, Enumerable.Repeat(0.25f, 48_000).ToArray());
        tone.loop = true;
        tone.Play();

        recorder.StartRecording();
        host.Step(60);
        recorder.StopRecording(false, true);

        var bytes = File.ReadAllBytes(recorder.RawFilePath);
        // A stereo frame is two 16-bit samples, 4 bytes, so a remainder would mean the file ends
        // inside a frame.
        Assert.Equal(0, bytes.Length % 4);
        Assert.InRange(bytes.Length, 4 * 40_000, 4 * 56_000); // about one second of stereo frames
        short last = BitConverter.ToInt16(bytes, bytes.Length - 2);
        // 0.25 * 32767 is 8191.75, which the cast cuts to 8191, the same rounding the recorder
        // uses.
        Assert.Equal((short)(0.25f * 32767), last);
    }

    /// <summary>
    /// Both a running and a held capture count as existing. The second start meets the running one
    /// and the third start meets the held one, hence two warnings, and the 10 samples written
    /// before them stay as 20 bytes.
    /// </summary>
    [Fact]
    public void Starting_again_while_a_capture_exists_is_refused_and_leaves_the_file_alone()
    {
        using var host = new HeadlessHost();
        var recorder = Make(host);
        recorder.StartRecording();
        recorder.OnAudioFilterRead(new float[10], 2);

        recorder.StartRecording();
        recorder.StopRecording(false, true);
        recorder.StartRecording();

        Assert.Equal(20, new FileInfo(recorder.RawFilePath).Length);
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "Already recording. Stop the current recording first."));
    }

    /// <summary>
    /// Each misplaced call is told apart by its own message: a resume with nothing recording, a
    /// second pause in a row, and a stop after the capture was discarded. That last stop also
    /// returns false, so a caller can tell that nothing was finished.
    /// </summary>
    [Fact]
    public void Wrong_state_calls_only_warn()
    {
        using var host = new HeadlessHost();
        var recorder = Make(host);

        recorder.ResumeRecording();
        recorder.StartRecording();
        recorder.PauseRecording();
        recorder.PauseRecording();
        recorder.StopRecording(true, false);
        bool finished = recorder.StopRecording(false, false);

        Assert.False(finished);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Recording is not paused or not active."));
        Assert.Single(host.Log.Entries, e => e.Message == "Recording is not active or already paused.");
        Assert.True(host.Log.Contains(LogLevel.Warning, "No active recording to stop."));
        Assert.Empty(Directory.GetFiles(host.DataDir, "GameAudio.wav*"));
    }

    /// <summary>
    /// Seconds of play between the recorder's steps: "c" captures, "p" pauses first (then plays on), "r"
    /// resumes first; the capture is held at the end and the game plays on after the hold.
    /// </summary>
    [Theory]
    [InlineData("c10 p5 r3", 13.0)]
    [InlineData("c10 p5", 10.0)] // held while paused (the time limit during an ad break): the pause is not counted
    [InlineData("c4", 4.0)]
    [InlineData("c2 p1 r1 p7", 3.0)]
    public void Duration_is_the_sound_captured_and_leaves_the_pauses_out(string steps, double seconds)
    {
        using var host = new HeadlessHost();
        var recorder = Make(host);

        recorder.StartRecording();
        foreach (var step in steps.Split(' '))
        {
            // The state change comes before the time is stepped, so the seconds in a step belong
            // to the new state. For "c10 p5 r3" that is 10 captured, 5 paused and 3 captured, 13
            // in all.
            if (step[0] == 'p') recorder.PauseRecording();
            if (step[0] == 'r') recorder.ResumeRecording();
            host.StepSeconds(double.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
        }
        recorder.StopRecording(false, true);
        host.StepSeconds(6); // the held capture waits for its name

        // The 6 seconds played after the hold must not show up here, so the duration has to stop
        // growing once the capture is held. The tolerance of 0.02 s leaves room for whole frames
        // and buffers.
        Assert.Equal(seconds, recorder.TimeSecondRecordOfSound().TotalSeconds, 0.02);
        Assert.Equal(recorder.TimeSecondRecordOfSound(), recorder.TimeSecondRecordOfSound()); // asking twice changes nothing
        // One second is 2 channels * 2 bytes * 48,000 frames, 192,000 bytes, so 13 s should be
        // 2,496,000 bytes. Comparing to six decimals ties the reported duration to the sound in
        // the file, not to a separate clock.
        Assert.Equal(recorder.TimeSecondRecordOfSound().TotalSeconds, new FileInfo(recorder.RawFilePath).Length / (2.0 * 2 * 48_000), 6); // the file's length
    }

    [Fact]
    public void Finishing_writes_the_numbered_wav_of_the_current_beat_id()
    {
        using var host = new HeadlessHost();
        var recorder = Make(host);
        // The WAV takes its number from this preference, so 4 here leads to GameAudio.wav_4.
        host.Preferences.SetInt("IdOfNameSong", 4);
        recorder.StartRecording();
        recorder.OnAudioFilterRead(new float[480], 2);
        recorder.StopRecording(false, true);

        // The capture is already held, and this second stop is what converts it. Holding and
        // finishing are separate steps, so a name can be chosen in between.
        Assert.True(recorder.StopRecording(false, false));

        string wav = Path.Combine(host.DataDir, "GameAudio.wav_4");
        // A 44-byte WAV header comes before 480 samples of 2 bytes, 1004 bytes in total. The raw
        // file stays in place after the conversion.
        Assert.Equal(44 + 960, new FileInfo(wav).Length);
        Assert.True(File.Exists(recorder.RawFilePath));
        Assert.True(host.Log.Contains(LogLevel.Info, "Recording stopped. RAW file saved to: " + recorder.RawFilePath));
        Assert.True(host.Log.Contains(LogLevel.Info, "WAV file saved to: " + recorder.WavFilePath));
        Assert.False(recorder.IsRecording);
    }

    [Fact]
    public void A_failed_conversion_is_reported_to_the_caller_and_not_logged_as_saved()
    {
        using var host = new HeadlessHost();
        var recorder = Make(host);
        recorder.StartRecording();
        recorder.StopRecording(false, true);
        // The beat id preference is not set in this test and the number falls back to 0, so this
        // is the name the conversion will try to write.
        Directory.CreateDirectory(Path.Combine(host.DataDir, "GameAudio.wav_0")); // the WAV name is taken by a folder

        Assert.False(recorder.StopRecording(false, false));

        Assert.DoesNotContain(host.Log.Entries, e => e.Message.StartsWith("WAV file saved to: "));
        // Even a failed finish ends the capture. If it stayed active, the next StartRecording
        // would be refused.
        Assert.False(recorder.IsRecording);
    }

    [Fact]
    public void Deleting_a_beat_file_logs_what_happened()
    {
        using var host = new HeadlessHost();
        var recorder = Make(host);
        string present = Path.Combine(host.DataDir, "GameAudio.wav_2");
        File.WriteAllBytes(present, [1, 2, 3]);

        recorder.DeleteFile(2);
        // No file has this number. The call must end in a warning, not an exception.
        recorder.DeleteFile(7);

        Assert.False(File.Exists(present));
        Assert.True(host.Log.Contains(LogLevel.Info, "File deleted successfully: " + present));
        Assert.True(host.Log.Contains(LogLevel.Warning, "File not found: " + Path.Combine(host.DataDir, "GameAudio.wav_7")));
    }

    /// <summary>
    /// One thread pushes buffers without pause while the test thread runs 150 captures through
    /// start, pause, resume, hold and end. It looks for a push that meets a file being closed,
    /// which would show up as an exception, a partial buffer or a logged error.
    /// </summary>
    [Fact]
    public void The_audio_thread_never_writes_a_closed_file_while_recordings_start_and_end()
    {
        using var host = new HeadlessHost();
        var recorder = Make(host);
        var buffer = new float[512];
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (i % 7) / 7f;
        var failures = new List<Exception>();
        int pushes = 0;
        using var stop = new CancellationTokenSource();
        var pusher = new Thread(() =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    recorder.OnAudioFilterRead(buffer, 2);
                    Interlocked.Increment(ref pushes);
                }
            }
            catch (Exception e)
            {
                // An exception that escaped a thread would end the whole test process, so it is
                // kept here and checked after the join.
                lock (failures) failures.Add(e);
            }
        });
        pusher.Start();

        long written = 0;
        for (int cycle = 0; cycle < 150; cycle++)
        {
            recorder.StartRecording();
            recorder.PauseRecording();
            recorder.ResumeRecording();
            // Pushes are counted when they return, so the first one counted after this read may
            // have begun before the capture did. The second must have begun afterwards, which is
            // why the loop waits for two. The IsAlive test keeps it from spinning forever if the
            // pusher has died.
            int seen = Volatile.Read(ref pushes);
            while (Volatile.Read(ref pushes) < seen + 2 && pusher.IsAlive) Thread.Yield(); // at least one whole buffer while capturing
            recorder.StopRecording(false, true);
            long held = new FileInfo(recorder.RawFilePath).Length;
            Assert.Equal(0, held % (2 * buffer.Length)); // whole buffers only: no write was cut by a close
            written += held;
            // Cycles 0, 3, 6 and so on are finished into a WAV and the others are discarded, 50
            // and 100 of them, so both ways of ending a held capture run against the pusher.
            if (cycle % 3 == 0) Assert.True(recorder.StopRecording(false, false));
            else recorder.StopRecording(true, false);
        }
        stop.Cancel();
        // After the join no other thread touches the failures list, so it can be read below
        // without the lock.
        pusher.Join();
        host.Step(); // a write failure would be reported on the main thread here

        Assert.Empty(failures);
        Assert.True(written >= 150 * 2 * buffer.Length, "every capture holds at least one buffer");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_capture_whose_writes_fail_says_so_once_and_finishing_it_writes_no_wav()
    {
        using var host = new HeadlessHost();
        var recorder = Make(host);
        // The link sits at the raw file's own path, so the recorder opens it like any file and the
        // failure appears at the writes, not at the start.
        File.CreateSymbolicLink(recorder.RawFilePath, "/dev/full"); // every write meets a full disk
        recorder.StartRecording();
        var buffer = new float[2048];

        // Buffers keep coming and frames keep running long after the first failed write, which is
        // what makes the single error entry below meaningful.
        for (int i = 0; i < 200; i++)
        {
            recorder.OnAudioFilterRead(buffer, 2);
            host.Step();
        }
        // Holding still succeeds after a write failure; the failure is returned to the caller when
        // the capture is finished.
        Assert.True(recorder.StopRecording(false, true));
        bool finished = recorder.StopRecording(false, false);
        host.Step();

        Assert.False(finished);
        Assert.Contains("space", recorder.LastError);
        Assert.Empty(Directory.GetFiles(host.DataDir, "GameAudio.wav*"));
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Error writing to file: "));
        Assert.True(host.Log.Contains(LogLevel.Error, "Failed to stop recording: " + recorder.LastError));
        Assert.False(recorder.IsRecording);
    }

    [Fact]
    public void A_writer_stuck_on_the_disk_never_holds_up_the_audio_thread_which_drops_sound_with_one_warning()
    {
        using var host = new HeadlessHost();
        AudioSystem.Install(host.Context, new ClockedNullOutput()); // a real-time output: a late buffer is lost, never waited for
        var recorder = Make(host);
        // A named pipe takes the raw file's place. It accepts a limited amount and then blocks its
        // writer, which imitates a stalled disk.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [recorder.RawFilePath])) mkfifo.WaitForExit();
        if (!File.Exists(recorder.RawFilePath)) Assert.Skip("mkfifo is not available");
        // The pipe's reader takes nothing until told: once the pipe is full the writer thread waits in its write.
        using var go = new ManualResetEventSlim();
        long read = 0;
        // Opening a pipe for reading waits until something opens it for writing, so this has to
        // run on its own thread, started before the recording.
        var reader = new Thread(() =>
        {
            // Opened without the advisory lock a FileStream takes, which the recorder's own open would refuse.
            int fd = OpenFile(recorder.RawFilePath, 0 /* O_RDONLY */);
            using var pipe = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read);
            go.Wait();
            var chunk = new byte[1 << 16];
            for (int n; (n = pipe.Read(chunk)) > 0;) read += n;
        });
        reader.Start();

        recorder.StartRecording();
        var buffer = new float[2048];
        for (int i = 0; i < 1_000; i++) recorder.OnAudioFilterRead(buffer, 2); // 21 s of sound for a ring of 6 s: it returns at once
        go.Set(); // the disk comes back; no frame runs, so the host's own mix adds no buffers of another size
        Assert.True(recorder.StopRecording(false, true));
        // The reader's loop ends when a read returns 0, which happens once the recorder has closed
        // its end. The join therefore also shows that holding closes the file, and it makes the
        // count in read complete.
        reader.Join();

        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The recording fell behind the mix and dropped "));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        // Integer division gives the number of whole buffers the ring can hold, since a buffer is
        // kept or dropped as a unit.
        long ringBuffers = CaptureRing.BlockCount * CaptureRing.BlockSamples / buffer.Length;
        Assert.InRange(read, 2 * ringBuffers * buffer.Length, 2L * 900 * buffer.Length); // at least the ring's worth, and much was dropped
        Assert.Equal(0, read % (2 * buffer.Length)); // whole buffers
    }

    /// <summary>
    /// Calls the C library's open directly, because FileStream would take a lock on the path. The
    /// caller owns the returned descriptor and has to close it, here through a SafeFileHandle.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    [Fact]
    public void A_headless_game_that_outruns_the_disk_loses_no_sound()
    {
        using var host = new HeadlessHost(); // its output follows the frames, faster than real time
        var recorder = Make(host);
        recorder.StartRecording();
        var buffer = new float[2048];

        for (int i = 0; i < 2_000; i++) recorder.OnAudioFilterRead(buffer, 2); // 43 s of sound at once, more than the ring holds
        recorder.StopRecording(false, true);

        // 2,000 buffers of 2,048 samples at 2 bytes are 8,192,000 bytes. With more sound than the
        // ring holds, a full length is possible only if the push waits for the writer here instead
        // of dropping. The long literal keeps the arithmetic in 64 bits.
        Assert.Equal(2L * 2_000 * buffer.Length, new FileInfo(recorder.RawFilePath).Length);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_ring_hands_over_whole_buffers_in_order_and_drops_a_buffer_it_has_no_room_for()
    {
        var ring = new CaptureRing();
        int per = CaptureRing.BlockSamples / 4 * 3; // buffers that straddle blocks
        int fits = CaptureRing.BlockCount * CaptureRing.BlockSamples / per;
        // The loop runs through b == fits and so appends one buffer too many. Each buffer is
        // filled with its own index, which makes a lost, split or reordered one visible in the
        // output.
        for (int b = 0; b <= fits; b++) ring.Append(Enumerable.Repeat((float)b, per).ToArray());

        Assert.Equal(per, ring.DroppedSamples); // the one that did not fit, whole
        // The last block may be only partly filled, and without this call the reader would not be
        // offered its samples.
        ring.PublishPartial();
        var seen = new List<float>();
        while (ring.TryPeek(out var samples))
        {
            // The samples are copied before Take, because Take hands the block back to the ring
            // for new sound.
            seen.AddRange(samples.ToArray());
            ring.Take();
        }
        Assert.Equal(Enumerable.Range(0, fits).SelectMany(b => Enumerable.Repeat((float)b, per)), seen);
        ring.Append(new float[per]); // room again once the writer has taken the blocks
        // The count is still that of the one earlier drop, so this append found room.
        Assert.Equal(per, ring.DroppedSamples);
    }

    /// <summary>
    /// Modes 1 to 6 have their own channel counts. Any other value tried here, such as 0, 7 or the
    /// undefined 42, falls back to stereo.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 6)]
    [InlineData(6, 8)]
    [InlineData(7, 2)]
    [InlineData(42, 2)]
    public void Speaker_modes_map_to_channel_counts(int mode, int channels)
        => Assert.Equal(channels, InGameAudioRecorder.GetChannelCount((AudioSpeakerMode)mode));
}
