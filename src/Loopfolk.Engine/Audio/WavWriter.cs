using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Engine.Audio;

/// <summary>Writes interleaved float samples as a RIFF/WAVE file.</summary>
public static class WavWriter
{
    /// <summary>Bytes of the RIFF/WAVE header before the samples.</summary>
    public const int HeaderBytes = 44;

    /// <summary>The bytes of a WAV file holding <paramref name="interleaved"/> (clamped to full scale for integer formats).</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        int bytesPerSample = BytesPerSample(format);
        var file = new byte[HeaderBytes + interleaved.Length * bytesPerSample];
        WriteHeader(file, channels, sampleRate, interleaved.Length, format);
        EncodeSamples(interleaved, file.AsSpan(HeaderBytes), format);
        return file;
    }

    /// <summary>Bytes one sample takes in <paramref name="format"/>.</summary>
    public static int BytesPerSample(WavSampleFormat format) => format switch { WavSampleFormat.Pcm16 => 2, WavSampleFormat.Pcm24 => 3, _ => 4 };

    /// <summary>Writes the header of a file of <paramref name="samples"/> interleaved samples into the first <see cref="HeaderBytes"/> bytes.</summary>
    public static void WriteHeader(Span<byte> span, int channels, int sampleRate, long samples, WavSampleFormat format)
    {
        int bytesPerSample = BytesPerSample(format);
        long dataBytes = samples * bytesPerSample;
        if (dataBytes > uint.MaxValue - 36) throw new ArgumentOutOfRangeException(nameof(samples), samples, "Too long for a WAV file.");
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], (ushort)(format == WavSampleFormat.Float32 ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(sampleRate * channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
    }

    /// <summary>Encodes samples into <paramref name="data"/> (which holds <see cref="BytesPerSample"/> bytes for each).</summary>
    public static void EncodeSamples(ReadOnlySpan<float> interleaved, Span<byte> data, WavSampleFormat format)
    {
        int bytesPerSample = BytesPerSample(format);
        int start = 0;
        if (format == WavSampleFormat.Pcm16) start = EncodePcm16Vectors(interleaved, data);
        for (int i = start; i < interleaved.Length; i++)
        {
            float v = Math.Clamp(interleaved[i], -1f, 1f);
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            switch (format)
            {
                case WavSampleFormat.Pcm16:
                    BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Round(v * 32767f));
                    break;
                case WavSampleFormat.Pcm24:
                    int q = (int)Math.Round(v * 8388607f);
                    s[0] = (byte)q;
                    s[1] = (byte)(q >> 8);
                    s[2] = (byte)(q >> 16);
                    break;
                case WavSampleFormat.Pcm32:
                    BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Round(v * 2147483647.0));
                    break;
                default:
                    BinaryPrimitives.WriteSingleLittleEndian(s, interleaved[i]);
                    break;
            }
        }
    }

    /// <summary>
    /// The 16-bit encoding of whole vectors of samples, exactly as the sample loop rounds them (clamped, scaled,
    /// to the nearest even); returns how many samples it encoded. A long mix spends most of its encoding here.
    /// </summary>
    private static int EncodePcm16Vectors(ReadOnlySpan<float> interleaved, Span<byte> data)
    {
        const int Width = 16; // two vectors of floats narrow into one of shorts
        if (!Vector256.IsHardwareAccelerated || !BitConverter.IsLittleEndian || interleaved.Length < Width) return 0;
        ArgumentOutOfRangeException.ThrowIfLessThan(data.Length, interleaved.Length * 2, nameof(data));
        var low = Vector256.Create(-1f);
        var high = Vector256.Create(1f);
        var scale = Vector256.Create(32767f);
        ref float source = ref MemoryMarshal.GetReference(interleaved);
        ref short target = ref Unsafe.As<byte, short>(ref MemoryMarshal.GetReference(data));
        int i = 0;
        for (; i <= interleaved.Length - Width; i += Width)
        {
            var a = Vector256.Round(Vector256.Min(Vector256.Max(Vector256.LoadUnsafe(ref source, (nuint)i), low), high) * scale);
            var b = Vector256.Round(Vector256.Min(Vector256.Max(Vector256.LoadUnsafe(ref source, (nuint)(i + 8)), low), high) * scale);
            var packed = Vector256.Narrow(Vector256.ConvertToInt32(a), Vector256.ConvertToInt32(b));
            Unsafe.WriteUnaligned(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref target, i)), packed);
        }
        return i;
    }

    /// <summary>
    /// Writes a WAV file atomically (see <see cref="AtomicFile"/>): a crash or a full disk leaves the old file
    /// or the new one and no temporary file. Throws <see cref="IOException"/> when it cannot.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        byte[] file = Encode(interleaved, channels, sampleRate, format);
        AtomicFile.Write(path, stream => stream.Write(file));
    }
}
