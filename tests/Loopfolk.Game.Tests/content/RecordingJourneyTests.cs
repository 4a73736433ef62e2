/*
 * Plays one beat's life from start to finish in a single test, each step leaning on the state the
 * one before it left. JourneyRig clicks through the screens and steps time, while a CaptureTap on
 * the audio host collects the mix. What the labels say is checked against the files in the rig's
 * data folder: the WAV, the JSON list and the exported copy. Two Rms overloads tell sound from
 * silence, one for the WAV bytes and one for a range of the captured mix. SettleLoads lets
 * background work finish before playback is measured.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Tests.Stage;
using static Loopfolk.Game.Tests.Content.JourneyRig;

namespace Loopfolk.Game.Tests.Content;

/// <summary>A beat's whole life through the real screens, on the development stage: recorded, named, listed, played, exported and deleted.</summary>
public sealed class RecordingJourneyTests
{
    /// <summary>
    /// The index 0 is fixed, so these paths reach the beat only while it is the first in the list.
    /// </summary>
    private const string Row = MyBeats + "List/Content/Beat0/";

    /// <summary>
    /// A missing object, a missing Text component and a null text all end in the exception, which
    /// names the path that failed.
    /// </summary>
    private static string TextAt(string path) => UiQuery.Find(path)?.GetComponent<Text>()?.text ?? throw new InvalidOperationException($"No label at {path}.");

    [Fact]
    public void Three_sounds_recorded_for_26_s_and_saved_as_my_first_beat_are_listed_played_exported_and_deleted()
    {
        using var rig = new JourneyRig();
        var mix = new CaptureTap();
        rig.Host.Audio.AddTap(mix);
        GlobalData.IsMusicOn = false; // what is heard is the mix and the beat alone
        GlobalData.IsSoundOn = false;
        rig.PlayFromHome();
        var stage = rig.Stage!;
        for (int i = 0; i < 3; i++)
        {
            var icon = (RectTransform)stage.soundButtonUIs[i].transform;
            rig.Host.Drag(icon.WorldRect.center, stage.slots[i].rectSlot!.WorldRect.center, 8);
            rig.Host.StepSeconds(0.5);
        }

        rig.Click(GameScreen + "BtnRecord", 0);
        // The click itself steps no time; the 26 seconds are counted from when the display exists.
        rig.Until(() => UiQuery.Find(GameScreen + "DisplayTime") is not null, "the time display");
        rig.Host.StepSeconds(26);
        Assert.Equal("00:26/02:00", TextAt(GameScreen + "DisplayTime/Time"));
        rig.Click(GameScreen + "BtnRecord", 0.5);
        rig.Click(GameScreen + "MessageRecord/BtnSave", 0.5);
        rig.Host.TypeText("My first beat");
        rig.Click(GameScreen + "MessSetName/BtnSave", 1);

        Panel<PanelListMyBeat>().exportFolder = Path.Combine(rig.Host.DataDir, "Music"); // never the user's own music folder
        Assert.Equal("My first beat", TextAt(Row + "Name"));
        Assert.Equal("00 min 26s", TextAt(Row + "Length"));
        string wav = Path.Combine(rig.Host.DataDir, "GameAudio.wav_0");
        byte[] file = File.ReadAllBytes(wav);
        // Fields at their standard WAV header offsets: 20 the format (1 is PCM), 22 the channels,
        // 24 the sample rate, 34 the bits per sample.
        Assert.Equal((1, 2, 48_000, 16), (BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)),
            BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34))));
        // After the 44 header bytes a stereo 16-bit frame takes 4 bytes, so 26 s is 4,992,000
        // bytes of data; the tolerance of 0.1 s is 19,200 bytes.
        Assert.Equal(26.0, (file.Length - 44) / (48_000.0 * 4), 0.1);
        Assert.True(Rms(file) > 0.01, "the beat holds the stage's mix");
        using (var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(rig.Host.DataDir, "playerData.json"))))
        {
            var beat = Assert.Single(json.RootElement.EnumerateArray());
            Assert.Equal("My first beat", beat.GetProperty("playerName").GetString());
            Assert.Equal(0, beat.GetProperty("playerId").GetInt32());
            Assert.StartsWith("00:00:26", beat.GetProperty("TotalTime").GetString());
        }

        // Marks the end of what the tap has collected so far, so the stage's own playing is not
        // taken for the beat's.
        int heardFrom = mix.Samples.Count;
        rig.Click(Row + "BtnPlay", 0);
        // Stepping the two seconds before the workers are idle could measure silence.
        SettleLoads(rig);
        rig.Host.StepSeconds(2);
        Assert.True(Rms(mix.Samples, heardFrom + 48_000, mix.Samples.Count) > 0.01, "the beat sounds");
        rig.Click(Row + "BtnPlay", 0.5); // stop

        rig.Click(Row + "BtnExport", 0.5);
        string exported = Path.Combine(rig.Host.DataDir, "Music", "Loopfolk", "My first beat.wav");
        Assert.True(WavReader.Read(exported).Clip is { length: > 25.9f }, "the export is a playable WAV file of the beat");
        Assert.Equal("Saved to " + exported, TextAt(MyBeats + "Notice"));

        // The row's button only opens the confirmation panel; the click after it deletes.
        rig.Click(Row + "BtnDelete", 0.5);
        rig.Click("PanelCanvas/PanelMessAttentionDeleteSound/BtnDelete", 1);
        Assert.Null(UiQuery.Find(Row + "Name"));
        Assert.NotNull(UiQuery.Find(MyBeats + "EmptyState/Heading"));
        // Deleting the last beat leaves the list file in place, holding an empty array.
        Assert.Equal("[]", File.ReadAllText(Path.Combine(rig.Host.DataDir, "playerData.json")));
        Assert.False(File.Exists(wav));
        Assert.True(File.Exists(exported)); // the player's own copy stays
    }

    /// <summary>
    /// Steps frames with a step of 0 until the workers are idle. It gives up after 100,000 frames
    /// without an error, leaving the assertions that follow to show the failure.
    /// </summary>
    private static void SettleLoads(JourneyRig rig)
    {
        var spin = new SpinWait();
        for (int i = 0; i < 100_000 && rig.Host.Context.Workers.IsBusy; i++)
        {
            rig.Host.StepFrame(0);
            spin.SpinOnce();
        }
    }

    /// <summary>
    /// Root mean square over both channels together, with samples scaled to -1..1: a steady 16384
    /// gives 0.5. A file with a header alone gives 0, not a division by zero.
    /// </summary>
    private static double Rms(byte[] wav)
    {
        double sum = 0;
        int n = (wav.Length - 44) / 2;
        for (int i = 0; i < n; i++)
        {
            double s = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)) / 32768.0;
            sum += s * s;
        }
        return Math.Sqrt(sum / Math.Max(1, n));
    }

    /// <summary>
    /// Takes samples from `from` up to but not including `to`. An empty range gives 0, so a check
    /// for sound fails on it.
    /// </summary>
    private static double Rms(List<float> samples, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }
}
