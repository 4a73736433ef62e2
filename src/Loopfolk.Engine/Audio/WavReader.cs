/*
 * Turns the bytes of a WAV file into an AudioClip at the mixer's rate. The path overload loads the
 * whole file and hands it to the span overload, which walks the chunks, keeps the fields of the
 * format chunk and stops at the first data chunk. Decode then checks those fields, scales the
 * samples to floats and resamples them if the rate differs. Nothing is shared between calls, and
 * malformed or unsupported input it detects comes back as a failed WavReadResult.
 */
using System.Buffers.Binary;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files (16-, 24- and 32-bit integer PCM, 32-bit float; mono or stereo; any rate)
/// into clips at the output rate, resampled with a windowed sinc. Failures are results, not exceptions.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads the file at <paramref name="path"/>; the clip is named after the file.</summary>
    public static WavReadResult Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return WavReadResult.Fail($"File not found: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WavReadResult.Fail($"Could not read {path}: {e.Message}");
        }
        return Read(bytes, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a whole WAV file held in memory.</summary>
    public static WavReadResult Read(ReadOnlySpan<byte> file, string name)
    {
        // The RIFF size in bytes 4 to 7 is not checked; the walk below is bounded by the length of
        // the span.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            return WavReadResult.Fail("Not a WAV file");

        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        bool haveFormat = false;
        int offset = 12;
        while (offset + 8 <= file.Length)
        {
            var id = file.Slice(offset, 4);
            // Held as a long, so a size above int.MaxValue stays positive and the sums with offset
            // below cannot wrap.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(offset + 4, 4));
            offset += 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || offset + size > file.Length) return WavReadResult.Fail("Truncated WAV file");
                var fmt = file.Slice(offset, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40) return WavReadResult.Fail("Truncated WAV file");
                    // The extensible tag only says that the real one is here; replacing it lets
                    // Decode see plain 1 or 3.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // first two bytes of the sub-format GUID
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Decoding starts as soon as the data chunk is met, so its format must already be
                // known.
                if (!haveFormat) return WavReadResult.Fail("WAV data comes before its format");
                if (offset + size > file.Length) return WavReadResult.Fail("Truncated WAV file");
                return Decode(file.Slice(offset, (int)size), format, channels, rate, bits, name);
            }
            offset += (int)Math.Min(size + (size & 1), int.MaxValue - offset); // chunks are padded to even lengths
        }
        return WavReadResult.Fail(haveFormat ? "WAV file has no data" : "Truncated WAV file");
    }

    private static WavReadResult Decode(ReadOnlySpan<byte> data, ushort format, int channels, int rate, int bits, string name)
    {
        if (channels is not (1 or 2)) return WavReadResult.Fail($"Unsupported WAV channel count: {channels}");
        // The unsigned rate was cast to int, so one above int.MaxValue arrives negative and is
        // refused here too.
        if (rate <= 0) return WavReadResult.Fail("WAV sample rate is zero");
        bool supported = (format, bits) is (FormatPcm, 16) or (FormatPcm, 24) or (FormatPcm, 32) or (FormatFloat, 32);
        if (!supported) return WavReadResult.Fail($"Unsupported WAV encoding: format {format}, {bits} bits");

        int bytesPerSample = bits / 8;
        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo give 10 / 4 = 2
        // frames.
        int frames = data.Length / (bytesPerSample * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by 2^(bits − 1), so −32768 becomes −1; floats pass unclamped.
            // For 24 bits, FF FF FF is 0x00FFFFFF, shifted left 0xFFFFFF00, and the arithmetic
            // shift back gives −1.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f, // sign-extended from 24 bits
                _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
            };
        }
        // The length follows the rate: 100 frames at 24 kHz become 200 at 48 kHz.
        if (rate != Mixer.SampleRate) samples = Resampler.Resample(samples, channels, rate, Mixer.SampleRate);
        return WavReadResult.Ok(AudioClip.Adopt(name, channels, Mixer.SampleRate, samples));
    }
}
