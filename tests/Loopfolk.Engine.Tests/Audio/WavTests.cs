/*
 * Checks WAV encoding and decoding in memory, on disk and through MediaRequest. Samples go through
 * WavWriter into bytes, WavReader turns those into a clip, and the clip is compared with values
 * computed apart from both. WavStreamWriter is held to the very bytes of WavWriter.Encode, and
 * EncodeSamples to a one-sample formula. Sine44k feeds the tests that expect 22,050 frames at 44.1
 * kHz to come back as 24,000 at 48 kHz. A file that can't be read must yield an error text and a
 * null clip, not an exception.
 */
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Hosting;

namespace Loopfolk.Engine.Tests.Audio;

public sealed class WavTests
{
    private const double Hz = 1000;

    /// <summary>0.5 s of a 1 kHz sine at 44.1 kHz, right channel at half the left.</summary>
    private static float[] Sine44k(int channels)
    {
        int frames = 22_050;
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            float v = 0.5f * (float)Math.Sin(2 * Math.PI * Hz * i / 44_100);
            // Samples are interleaved: channel c of frame i sits at i * channels + c.
            data[i * channels] = v;
            if (channels == 2) data[i * channels + 1] = v / 2;
        }
        return data;
    }

    /// <summary>
    /// Decoding resamples to 48 kHz: 22,050 * 48,000 / 44,100 = 24,000 frames, still 0.5 s. Frame i
    /// is compared with the ideal sine at time i / 48,000, so a clip that was only relabelled, not
    /// resampled, would drift off the tone and fail.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 1)]
    [InlineData(WavSampleFormat.Pcm16, 2)]
    [InlineData(WavSampleFormat.Pcm24, 1)]
    [InlineData(WavSampleFormat.Pcm24, 2)]
    [InlineData(WavSampleFormat.Float32, 1)]
    [InlineData(WavSampleFormat.Float32, 2)]
    [InlineData(WavSampleFormat.Pcm32, 2)]
    public void A_44k_file_becomes_a_48k_clip_with_the_same_pitch_and_duration(WavSampleFormat format, int channels)
    {
        var bytes = WavWriter.Encode(Sine44k(channels), channels, 44_100, format);

        var result = WavReader.Read(bytes, "tone");

        Assert.Null(result.Error);
        var clip = result.Clip!;
        Assert.Equal((48_000, channels, 24_000, "tone"), (clip.frequency, clip.channels, clip.samples, clip.name));
        var data = new float[clip.samples * channels];
        clip.GetData(data, 0);
        double worst = 0;
        for (int i = 2000; i < clip.samples - 2000; i++) // away from the edges, where the kernel runs off the file
        {
            double want = 0.5 * Math.Sin(2 * Math.PI * Hz * i / 48_000);
            worst = Math.Max(worst, Math.Abs(data[i * channels] - want));
            if (channels == 2) worst = Math.Max(worst, Math.Abs(data[i * channels + 1] - want / 2));
        }
        // The tolerance leaves room for both resampling and quantising; one 16-bit step is about
        // 3e-5, far below 1e-3.
        Assert.InRange(worst, 0, 1e-3);
    }

    /// <summary>
    /// The file already has the clip's rate and Float32 loses no bits, so the three stereo frames
    /// must come back exactly, without any tolerance.
    /// </summary>
    [Fact]
    public void A_48k_file_is_read_sample_for_sample()
    {
        float[] samples = [0f, 0.25f, -0.5f, 1f, -1f, 0.125f];
        var result = WavReader.Read(WavWriter.Encode(samples, 2, 48_000, WavSampleFormat.Float32), "raw");
        var data = new float[6];
        result.Clip!.GetData(data, 0);
        Assert.Equal(samples, data);
    }

    /// <summary>
    /// Each row pairs a kind, which the test's switch turns into file bytes, with the start of the
    /// expected error. The switch's last arm catches unknown kinds, so a new row without its own
    /// arm would be tested as the five-channel file.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "missing", "File not found" },
        { "text", "Not a WAV file" },
        { "empty", "Not a WAV file" },
        { "cut data", "Truncated WAV file" },
        { "cut header", "Truncated WAV file" },
        { "8-bit", "Unsupported WAV encoding" },
        { "5 channels", "Unsupported WAV channel count" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_give_an_error_and_no_clip(string kind, string errorStart)
    {
        string dir = Directory.CreateTempSubdirectory("loopfolk-wav").FullName;
        try
        {
            string path = Path.Combine(dir, "x.wav");
            // 200 stereo frames take at least 800 bytes of sample data, so the cut at 300 falls
            // inside the samples, while the cut at 30 falls inside the format chunk. In the
            // standard 44-byte header, offset 22 holds the channel count and offset 34 the bits
            // per sample.
            var good = WavWriter.Encode(new float[400], 2, 44_100);
            byte[]? bytes = kind switch
            {
                "missing" => null,
                "text" => "hello, this is no sound at all"u8.ToArray(),
                "empty" => [],
                "cut data" => good[..300],
                "cut header" => good[..30],
                "8-bit" => Patch(good, 34, 8),
                _ => Patch(good, 22, 5),
            };
            // For "missing" nothing is written, so the path names a file that does not exist in a
            // directory that does.
            if (bytes is not null) File.WriteAllBytes(path, bytes);

            var result = WavReader.Read(path);

            Assert.Null(result.Clip);
            Assert.StartsWith(errorStart, result.Error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        // Overwrites two bytes in a copy, which leaves the source array as it was.
        static byte[] Patch(byte[] file, int offset, ushort value)
        {
            var copy = file.ToArray();
            BitConverter.TryWriteBytes(copy.AsSpan(offset), value);
            return copy;
        }
    }

    /// <summary>
    /// The request is finished by stepping frames, and isDone must still be false when GetAudioClip
    /// returns, even for a URL that is refused by its scheme. The loop is bounded, so a request
    /// that never finishes fails the isDone check instead of hanging.
    /// </summary>
    [Theory]
    [InlineData("good", null)]
    [InlineData("missing", "File not found")]
    [InlineData("web", "Only file:// URLs")]
    public void Media_request_publishes_its_result_on_the_main_thread_at_a_frame(string kind, string? errorStart)
    {
        using var host = new HeadlessHost();
        string path = Path.Combine(host.DataDir, "beat one.wav"); // a space, escaped in the URL
        WavWriter.Write(path, Sine44k(2), 2, 44_100);
        string url = kind switch
        {
            "good" => new Uri(path).AbsoluteUri,
            "missing" => new Uri(path + ".gone").AbsoluteUri,
            _ => "https://example.com/beat.wav",
        };

        var request = MediaRequest.GetAudioClip(url);
        Assert.False(request.isDone); // never finished inside the call, even when the answer is known at once
        for (int frame = 0; frame < 1_000_000 && !request.isDone; frame++) // the worker needs real time; frames are cheap
        {
            host.Step();
            Thread.Yield();
        }

        Assert.True(request.isDone);
        if (errorStart is null)
        {
            Assert.Null(request.error);
            // The name shows that the escaped space was decoded and the extension dropped; 24,000
            // frames show that this path resamples as well.
            Assert.Equal((24_000, 2, "beat one"), (request.clip!.samples, request.clip.channels, request.clip.name));
        }
        else
        {
            Assert.Null(request.clip);
            Assert.StartsWith(errorStart, request.error);
        }
    }

    /// <summary>
    /// The writer is told the total number of samples over both channels, 2,000 here, before it
    /// gets any. It must then receive just that many: a write after Complete throws, and so does
    /// Complete after 4 of 10 announced samples.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm16)]
    [InlineData(WavSampleFormat.Pcm24)]
    [InlineData(WavSampleFormat.Float32)]
    public void A_file_written_piece_by_piece_is_the_file_written_whole_and_must_get_what_its_header_announces(WavSampleFormat format)
    {
        var samples = new float[2 * 1000];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 1.2f; // past full scale too
        using var stream = new MemoryStream();
        var writer = new WavStreamWriter(stream, 2, 48_000, samples.Length, format);
        // The pieces hold 1, 733 and 1,266 samples. The first ends in the middle of a stereo
        // frame, so a piece need not be a whole number of frames.
        writer.Write(samples.AsSpan(0, 1));
        writer.Write(samples.AsSpan(1, 733));
        writer.Write(samples.AsSpan(734));
        writer.Complete();

        Assert.Equal(WavWriter.Encode(samples, 2, 48_000, format), stream.ToArray());
        Assert.Throws<InvalidOperationException>(() => writer.Write([0f]));
        var short_ = new WavStreamWriter(new MemoryStream(), 2, 48_000, 10, format);
        short_.Write(new float[4]);
        Assert.Throws<InvalidOperationException>(short_.Complete);
    }
    /// <summary>
    /// Math.Round sends exact halves to the even neighbour: 0.5 gives 0, while 1.5 and 2.5 both
    /// give 2. The scale is 32,767 on both sides, so -1 and everything below it become -32,767, and
    /// -32,768 is not produced.
    /// </summary>
    [Fact]
    public void Sixteen_bit_samples_are_the_clamped_scaled_samples_rounded_to_the_nearest_even_whatever_their_position()
    {
        // The fixed seed gives the same samples in each run, so a failure can be repeated.
        var random = new Random(12);
        var samples = new List<float>
        {
            0f, -0f, 1f, -1f, 1.5f, -7f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, -float.Epsilon,
            0.5f / 32767f, 1.5f / 32767f, 2.5f / 32767f, -0.5f / 32767f, -1.5f / 32767f, 32766.5f / 32767f, -32766.5f / 32767f,
        };
        // Values run from -1.2 to 1.2, so some of them need clamping.
        for (int i = 0; i < 4_000; i++) samples.Add((float)(random.NextDouble() * 2.4 - 1.2));
        for (int i = 0; i < 200; i++) samples.Add((random.Next(-32768, 32768) + 0.5f) / 32767f); // halfway between two steps
        // Every offset and length: the vector part and the sample-by-sample tail must agree.
        for (int offset = 0; offset < 17; offset++)
        {
            // The list holds 4,218 samples, so the offsets give lengths from 4,218 down to 4,202,
            // and both the start and the size of the tail shift by one sample each time.
            var part = samples.ToArray().AsSpan(offset);
            var bytes = new byte[part.Length * 2];
            WavWriter.EncodeSamples(part, bytes, WavSampleFormat.Pcm16);
            for (int i = 0; i < part.Length; i++)
            {
                short expected = (short)Math.Round(Math.Clamp(part[i], -1f, 1f) * 32767f);
                Assert.True(expected == BitConverter.ToInt16(bytes, 2 * i), $"sample {offset + i} ({part[i]:R}): {BitConverter.ToInt16(bytes, 2 * i)}, not {expected}");
            }
        }
    }
}
