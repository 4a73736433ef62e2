/*
 * Encodes float samples as a complete WAV image in memory, a 44-byte header and then little-endian
 * 16-bit samples, and saves it to disk. The saving path first lays the loop end to end as often as
 * asked, then encodes the result in one go. Channel count and sample rate come from SynthFormat,
 * so the samples passed in must already have that layout.
 */
using System.Buffers.Binary;

namespace Loopfolk.Content.Synth;

/// <summary>Writes interleaved stereo float audio as a 16-bit PCM WAV file, for listening to and measuring loops.</summary>
public static class WavWriter
{
    public static byte[] ToBytes(ReadOnlySpan<float> interleaved)
    {
        const int bytesPerSample = 2, headerBytes = 44;
        int dataBytes = interleaved.Length * bytesPerSample;
        var bytes = new byte[headerBytes + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8 bytes of tag and length: 44 − 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], SynthFormat.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SynthFormat.SampleRateHz);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SynthFormat.SampleRateHz * SynthFormat.Channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], SynthFormat.Channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < interleaved.Length; i++)
        {
            // Clamping comes first because a louder sample would overflow a short; full scale maps
            // to ±32767, so −32768 is never written.
            short s = (short)Math.Round(Math.Clamp(interleaved[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerBytes + i * bytesPerSample)..], s);
        }
        return bytes;
    }

    /// <summary>Writes the file (through a temporary file, so a failed write leaves no half file); <paramref name="repeats"/> plays the loop back to back.</summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int repeats = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(repeats, 1);
        float[] all = new float[interleaved.Length * repeats];
        for (int r = 0; r < repeats; r++) interleaved.CopyTo(all.AsSpan(r * interleaved.Length));
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, ToBytes(all));
        // The old file is replaced only once the new one is completely written beside it.
        File.Move(temp, path, overwrite: true);
    }
}
