/*
 * Drives the render command through the app's command line and checks its exit code, printed text
 * and the WAV file it writes. Bad arguments must end in the usage text, while a good render is
 * read back byte by byte for its format, length and loudness. A second render from the same data
 * folder must then give an identical file.
 */
using Loopfolk.App;

namespace Loopfolk.EndToEnd.Tests;

[Collection(InProcessApp.Name)]
public sealed class RenderCommandTests
{
    /// <summary>
    /// Captures both output streams, and passes a game starter that throws, so a command line that
    /// falls through to starting the game fails the test instead of opening it.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = AppCommandLine.Run(args, _ => throw new InvalidOperationException("the game must not start"), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData("--theme", "9", "--place", "0:0", "--seconds", "1", "--out", "x.wav")] // unknown theme
    [InlineData("--theme", "-1", "--place", "0:0", "--seconds", "1", "--out", "x.wav")]
    [InlineData("--theme", "one", "--place", "0:0", "--seconds", "1", "--out", "x.wav")]
    [InlineData("--theme", "0", "--place", "0-0", "--seconds", "1", "--out", "x.wav")] // malformed pairs
    [InlineData("--theme", "0", "--place", "0:0,", "--seconds", "1", "--out", "x.wav")]
    [InlineData("--theme", "0", "--place", "0:0:1", "--seconds", "1", "--out", "x.wav")]
    [InlineData("--theme", "0", "--place", "-1:0", "--seconds", "1", "--out", "x.wav")]
    [InlineData("--theme", "0", "--place", "20:0", "--seconds", "1", "--out", "x.wav")] // icon out of range
    [InlineData("--theme", "0", "--place", "0:7", "--seconds", "1", "--out", "x.wav")] // slot out of range
    [InlineData("--theme", "0", "--place", "0:0", "--seconds", "0", "--out", "x.wav")] // non-positive seconds
    [InlineData("--theme", "0", "--place", "0:0", "--seconds", "-2", "--out", "x.wav")]
    [InlineData("--theme", "0", "--place", "0:0", "--seconds", "1")] // no --out
    [InlineData("--place", "0:0", "--seconds", "1", "--out", "x.wav")] // no --theme
    public void A_bad_argument_prints_the_render_usage_and_exits_2(params string[] args)
    {
        // Each row spoils one argument or leaves one out, so the rest of the line cannot be the
        // cause of the refusal.
        var (code, _, errors) = Run(["render", .. args]);

        Assert.Equal(AppCommandLine.UsageExitCode, code);
        Assert.Contains("Usage:", errors);
        Assert.Contains("render", errors);
        Assert.Contains("--place", errors);
    }

    [Fact]
    public void A_short_render_writes_a_stereo_16_bit_wav_of_the_asked_length_with_the_placed_sounds()
    {
        string dir = Directory.CreateTempSubdirectory("loopfolk-render-").FullName;
        try
        {
            string wav = Path.Combine(dir, "mix.wav");
            string data = Path.Combine(dir, "data");
            // Each pair is icon:slot, so this puts icon 0 in slot 0 and icon 2 in slot 5.
            var (code, output, errors) = Run("render", "--theme", "2", "--place", "0:0,2:5", "--seconds", "1.5", "--out", wav, "--data-dir", data);

            Assert.True(code == 0, errors);
            Assert.Contains("real time", output);
            // The fixed offsets below rely on a plain 44-byte header: channels at 22, sample rate
            // at 24, bits per sample at 34, data size at 40, samples from 44.
            var bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(2, BitConverter.ToInt16(bytes, 22)); // channels
            Assert.Equal(48_000, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            int dataBytes = BitConverter.ToInt32(bytes, 40);
            // 1.5 s at 48,000 frames a second is 72,000 frames; two channels of two bytes each
            // make 288,000 bytes.
            Assert.Equal(72_000 * 2 * 2, dataBytes);
            int peak = 0;
            // Steps through the samples of both channels. The cast to int matters: Math.Abs on a
            // short throws for -32,768, which has no positive counterpart in 16 bits.
            for (int i = 44; i < 44 + dataBytes; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            Assert.InRange(peak, 8_000, 32_000); // two loops of 0.25 each: sounding, and short of full scale
            // The mix starts with the loops: the kick's first beat is in the first hundredth of a second.
            int early = 0;
            // 480 frames of 4 bytes are 1,920 bytes, which is 10 ms at 48 kHz.
            for (int i = 44; i < 44 + 480 * 4; i += 2) early = Math.Max(early, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            Assert.True(early > 1_000, $"the first 10 ms peak at {early}");

            // The theme's sounds were kept in the data folder's clip cache; a second render reads them and makes the same mix.
            Assert.True(File.Exists(Path.Combine(data, "cache", "clips", "theme-2.clips")));
            // A separate output name keeps the first file out of the comparison's way, while the
            // shared data folder lets the second run find the cache.
            string again = Path.Combine(dir, "again.wav");
            Assert.Equal(0, Run("render", "--theme", "2", "--place", "0:0,2:5", "--seconds", "1.5", "--out", again, "--data-dir", data).Code);
            Assert.Equal(bytes, File.ReadAllBytes(again));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
