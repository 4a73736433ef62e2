using System.Buffers.Binary;
using System.Text;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Game.Recording;

/// <summary>Turns the recorder's headerless 16-bit sample file into a WAV file: a 44-byte header, then the bytes unchanged.</summary>
public static class WavConverter
{
    public const int HeaderBytes = 44;

    /// <summary>
    /// Writes the WAV file for one raw file. The file appears under <paramref name="wavPath"/> only once it
    /// is complete, so a failure (a full disk) leaves neither a partial file nor a temporary one; returns
    /// whether it was written.
    /// </summary>
    public static bool ConvertRawToWav(string rawPath, string wavPath, int sampleRate, int channels)
        => ConvertRawToWav(rawPath, wavPath, sampleRate, channels, out _);

    /// <summary>As <see cref="ConvertRawToWav(string, string, int, int)"/>, with the reason of a failure.</summary>
    public static bool ConvertRawToWav(string rawPath, string wavPath, int sampleRate, int channels, out string? error)
    {
        error = null;
        if (!File.Exists(rawPath))
        {
            error = "the recording's raw file is missing";
            Log.Error("Recorder", "Raw file not found: " + rawPath);
            return false;
        }
        try
        {
            using var raw = new FileStream(rawPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (raw.Length > int.MaxValue - HeaderBytes) throw new IOException("the recording is too long for one WAV file");
            AtomicFile.Write(wavPath, stream =>
            {
                WriteWavHeader(stream, (int)raw.Length, sampleRate, channels);
                raw.CopyTo(stream);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            Log.Error("Recorder", "Error converting RAW to WAV: " + e.Message);
            return false;
        }
        Log.Info("Recorder", "Converted RAW to WAV: " + wavPath);
        return true;
    }

    private static void WriteWavHeader(Stream stream, int dataLength, int sampleRate, int channels)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        Encoding.ASCII.GetBytes("RIFF", header[0..4]);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..8], dataLength + 36);
        Encoding.ASCII.GetBytes("WAVE", header[8..12]);
        Encoding.ASCII.GetBytes("fmt ", header[12..16]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..20], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..22], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..24], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..28], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..32], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..34], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..36], 16);
        Encoding.ASCII.GetBytes("data", header[36..40]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..44], dataLength);
        stream.Write(header);
    }
}
