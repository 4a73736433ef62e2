/*
 * Checks WavConverter.ConvertRawToWav on real files in a headless host's data folder. A success
 * returns true and writes a 44-byte header followed by the raw bytes; a failure returns false,
 * logs an error and leaves no output file. Each test makes its own HeadlessHost, which supplies
 * both the folder and the log that is read afterwards.
 */
using System.Buffers.Binary;
using System.Text;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Recording;

namespace Loopfolk.Game.Tests.Recording;

public sealed class WavConverterTests
{
    /// <summary>
    /// Samples are 16-bit, so block align is channels x 2 and byte rate is rate x block align:
    /// 44,100 x 2 = 88,200 for mono. The case of 0 bytes must still give a complete header.
    /// </summary>
    [Theory]
    [InlineData(0, 48_000, 2, 192_000, 4)]
    [InlineData(1_000, 48_000, 2, 192_000, 4)]
    [InlineData(1_000, 44_100, 1, 88_200, 2)]
    public void Header_describes_the_raw_bytes_which_follow_unchanged(int rawBytes, int rate, int channels, int byteRate, int blockAlign)
    {
        using var host = new HeadlessHost();
        string raw = Path.Combine(host.DataDir, "GameAudio.raw");
        // The pattern repeats only after 256 bytes, so lost, shifted or swapped bytes show up in
        // the comparison below.
        var samples = Enumerable.Range(0, rawBytes).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(raw, samples);
        string wav = Path.Combine(host.DataDir, "GameAudio.wav_0");

        Assert.True(WavConverter.ConvertRawToWav(raw, wav, rate, channels));

        byte[] file = File.ReadAllBytes(wav);
        Assert.Equal(44 + rawBytes, file.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(file, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 44 + 1,000 - 8 = 1,036 for 1,000 raw
        // bytes.
        Assert.Equal(rawBytes + 36, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(file, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16)));
        // Format 1 is uncompressed PCM, whose format chunk is the 16 bytes checked above.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        Assert.Equal(byteRate, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(28)));
        Assert.Equal(blockAlign, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(file, 36, 4));
        Assert.Equal(rawBytes, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40)));
        Assert.Equal(samples, file[44..]);
        // The converter leaves its input in place; removing it is up to the caller.
        Assert.True(File.Exists(raw));
        Assert.True(host.Log.Contains(LogLevel.Info, "Converted RAW to WAV: " + wav));
    }

    [Fact]
    public void Converting_onto_an_existing_name_replaces_the_file()
    {
        using var host = new HeadlessHost();
        string raw = Path.Combine(host.DataDir, "GameAudio.raw");
        string wav = Path.Combine(host.DataDir, "GameAudio.wav_3");
        // The old file is longer than the new one, so writing over it without cutting it short
        // would leave 5,000 bytes instead of 44 + 10 = 54.
        File.WriteAllBytes(wav, new byte[5_000]);
        File.WriteAllBytes(raw, new byte[10]);

        WavConverter.ConvertRawToWav(raw, wav, 48_000, 2);

        Assert.Equal(54, new FileInfo(wav).Length);
    }

    [Fact]
    public void A_missing_raw_file_is_logged_and_leaves_no_file()
    {
        using var host = new HeadlessHost();
        string raw = Path.Combine(host.DataDir, "GameAudio.raw");
        string wav = Path.Combine(host.DataDir, "GameAudio.wav_0");

        Assert.False(WavConverter.ConvertRawToWav(raw, wav, 48_000, 2));

        Assert.False(File.Exists(wav));
        Assert.True(host.Log.Contains(LogLevel.Error, "Raw file not found: " + raw));
    }

    [Fact]
    public void A_failed_write_leaves_neither_a_partial_file_nor_its_temporary()
    {
        using var host = new HeadlessHost();
        string raw = Path.Combine(host.DataDir, "GameAudio.raw");
        File.WriteAllBytes(raw, new byte[100]);
        string wav = Path.Combine(host.DataDir, "GameAudio.wav_0");
        // The raw file is readable here, so the failure comes from the output side, where a
        // half-done temporary could be left behind.
        Directory.CreateDirectory(wav); // the final name cannot be replaced

        Assert.False(WavConverter.ConvertRawToWav(raw, wav, 48_000, 2));

        Assert.False(File.Exists(wav + ".tmp"));
        // Exactly one error is expected, so a failure must not be reported twice.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Error converting RAW to WAV: "));
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.StartsWith("Converted RAW to WAV: "));
    }
}
