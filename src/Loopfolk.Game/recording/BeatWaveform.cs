using System.Buffers.Binary;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Game.Recording;

/// <summary>
/// The small picture of a beat's loudness that its row in the list shows: the peak of each of
/// <see cref="Bars"/> equal stretches of the WAV file, worked out once when the beat is saved and kept
/// beside it ("GameAudio.wav_ID.peaks"), so opening the list reads a few bytes per beat instead of the sound.
/// </summary>
public static class BeatWaveform
{
    public const int Bars = 48;
    public const string Extension = ".peaks";

    private static ReadOnlySpan<byte> Magic => "LFPK"u8;

    public static string PathOf(string wavPath) => wavPath + Extension;

    /// <summary>The peaks of a 16-bit PCM WAV file, each 0 to 1; null when the file cannot be read as one.</summary>
    public static float[]? Compute(string wavPath)
    {
        try
        {
            using var file = new FileStream(wavPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            Span<byte> header = stackalloc byte[WavConverter.HeaderBytes];
            file.ReadExactly(header);
            if (!header[..4].SequenceEqual("RIFF"u8) || !header.Slice(8, 4).SequenceEqual("WAVE"u8)
                || BinaryPrimitives.ReadInt16LittleEndian(header[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(header[34..]) != 16
                || !header.Slice(36, 4).SequenceEqual("data"u8))
                return null;
            int channels = Math.Max(1, (int)BinaryPrimitives.ReadInt16LittleEndian(header[22..]));
            long frames = Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(header[40..]), file.Length - WavConverter.HeaderBytes) / (2 * channels);
            var peaks = new float[Bars];
            if (frames == 0) return peaks;

            var chunk = new byte[1 << 16];
            long frame = 0;
            int filled = 0;
            while (frame < frames)
            {
                int read = file.Read(chunk, filled, chunk.Length - filled);
                if (read == 0) break;
                filled += read;
                int whole = filled / (2 * channels);
                for (int f = 0; f < whole && frame < frames; f++, frame++)
                {
                    int bar = (int)(frame * Bars / frames);
                    for (int c = 0; c < channels; c++)
                    {
                        float v = Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(chunk.AsSpan((f * channels + c) * 2)) / 32768f);
                        if (v > peaks[bar]) peaks[bar] = v;
                    }
                }
                int used = whole * 2 * channels;
                chunk.AsSpan(used, filled - used).CopyTo(chunk);
                filled -= used;
            }
            return peaks;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Works out the peaks of <paramref name="wavPath"/> and keeps them beside it; false (logged) when it cannot.</summary>
    public static bool Save(string wavPath)
    {
        if (TrySave(wavPath, out string? error)) return true;
        Log.Warning(InGameAudioRecorder.Area, "No waveform for " + Path.GetFileName(wavPath) + ": " + error);
        return false;
    }

    /// <summary>As <see cref="Save"/> without logging, for any thread.</summary>
    public static bool TrySave(string wavPath, out string? error)
    {
        var peaks = Compute(wavPath);
        if (peaks is null)
        {
            error = "its sound could not be read";
            return false;
        }
        var bytes = new byte[Magic.Length + 1 + Bars];
        Magic.CopyTo(bytes);
        bytes[Magic.Length] = Bars;
        for (int i = 0; i < Bars; i++) bytes[Magic.Length + 1 + i] = (byte)Math.Round(Math.Clamp(peaks[i], 0f, 1f) * 255f);
        return AtomicFile.TryWrite(PathOf(wavPath), bytes, out error);
    }

    /// <summary>The kept peaks of <paramref name="wavPath"/>, or null when there are none (or they are damaged).</summary>
    public static float[]? Load(string wavPath)
    {
        byte[] bytes;
        try
        {
            string path = PathOf(wavPath);
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (bytes.Length != Magic.Length + 1 + Bars || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic) || bytes[Magic.Length] != Bars) return null;
        var peaks = new float[Bars];
        for (int i = 0; i < Bars; i++) peaks[i] = bytes[Magic.Length + 1 + i] / 255f;
        return peaks;
    }

    /// <summary>Removes the kept peaks of <paramref name="wavPath"/>, if any.</summary>
    public static void Delete(string wavPath)
    {
        try
        {
            File.Delete(PathOf(wavPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(InGameAudioRecorder.Area, "Could not delete the waveform of " + Path.GetFileName(wavPath) + ": " + e.Message);
        }
    }
}
