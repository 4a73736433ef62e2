using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using System.Security.Cryptography;
using System.Text;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// Synthesized theme sounds kept on disk (<c>cache/clips/theme-N.clips</c> in the data folder), so a process that
/// needs a theme it made before reads its samples instead of synthesizing them again. A file holds one theme's
/// phrases under a key of the synthesis code's version; one that is from another version, of the wrong size or
/// whose checksums fail is ignored (and replaced by the next store). Files are written whole through a temporary
/// file and a rename, so a reader sees the old file or the new one.
/// </summary>
/// <remarks>
/// The key is the content assembly's module version id (a deterministic build gives one per source text of the
/// synthesis code), the runtime, and what of the processor can change a sample: the vector width and whether
/// fused multiply-add and AVX-512 are there. Bytes are stored little-endian, as in memory.
/// </remarks>
public sealed class ThemeClipCache
{
    /// <summary>The cache's folder under a data folder.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, "cache", "clips");

    private static ReadOnlySpan<byte> Magic => "LFCLIPS1"u8;
    private const int HashBytes = 32;
    private const int FixedHeaderBytes = 8 + HashBytes + 4 + 4 + 4; // magic, key, theme, element size, sound count
    private const int PerSoundBytes = 8 + HashBytes; // samples, checksum

    private readonly Lock _gate = new();
    private readonly List<Task> _writes = [];

    /// <param name="folder">Where the files go (created on the first store).</param>
    public ThemeClipCache(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>The version key of this build's synthesis, as hex (the files of any other key are ignored).</summary>
    public static string KeyText => Convert.ToHexStringLower(s_key);

    private static readonly byte[] s_key = SHA256.HashData(Encoding.UTF8.GetBytes(VersionDescription()));

    /// <summary>What the key is made of, in words.</summary>
    public static string VersionDescription() => string.Join(" | ",
        "loopfolk theme clips 1",
        $"content {typeof(ThemeClipCache).Assembly.ManifestModule.ModuleVersionId}",
        RuntimeInformation.FrameworkDescription,
        RuntimeInformation.ProcessArchitecture.ToString(),
        $"vector {Vector<byte>.Count}",
        $"fma {Fma.IsSupported}",
        $"avx512 {Vector512.IsHardwareAccelerated}");

    /// <summary>The file of theme <paramref name="themeIndex"/>.</summary>
    public string PathOf(int themeIndex) => Path.Combine(Folder, $"theme-{themeIndex}.clips");

    /// <summary>
    /// Theme <paramref name="themeIndex"/>'s phrases as stored, when the file is of this build's key, holds
    /// exactly <paramref name="expectedSamples"/>[i] samples for each sound i and every checksum holds; else null.
    /// Never throws for what the file holds or for a file that cannot be read.
    /// </summary>
    public T[][]? TryLoad<T>(int themeIndex, IReadOnlyList<long> expectedSamples) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(expectedSamples);
        if (!BitConverter.IsLittleEndian) return null;
        try
        {
            using var handle = File.OpenHandle(PathOf(themeIndex), FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            int sounds = expectedSamples.Count;
            int headerBytes = FixedHeaderBytes + sounds * PerSoundBytes + HashBytes;
            var header = new byte[headerBytes];
            if (!ReadExactly(handle, header, 0)) return null;
            if (!header.AsSpan(0, 8).SequenceEqual(Magic) || !header.AsSpan(8, HashBytes).SequenceEqual(s_key)) return null;
            var fields = header.AsSpan(8 + HashBytes);
            if (BinaryPrimitives.ReadInt32LittleEndian(fields) != themeIndex
                || BinaryPrimitives.ReadInt32LittleEndian(fields[4..]) != Unsafe.SizeOf<T>()
                || BinaryPrimitives.ReadInt32LittleEndian(fields[8..]) != sounds)
                return null;
            if (!SHA256.HashData(header.AsSpan(0, headerBytes - HashBytes)).AsSpan().SequenceEqual(header.AsSpan(headerBytes - HashBytes))) return null;

            var offsets = new long[sounds];
            long offset = headerBytes;
            for (int i = 0; i < sounds; i++)
            {
                long samples = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(FixedHeaderBytes + i * PerSoundBytes));
                if (samples != expectedSamples[i]) return null;
                offsets[i] = offset;
                offset += samples * Unsafe.SizeOf<T>();
            }
            if (RandomAccess.GetLength(handle) != offset) return null;

            // The sounds are read and checked in parallel: the checksums cost more than the reads from the page cache.
            var phrases = new T[sounds][];
            bool whole = true;
            Parallel.For(0, sounds, i =>
            {
                var phrase = GC.AllocateUninitializedArray<T>(checked((int)expectedSamples[i]));
                var bytes = MemoryMarshal.AsBytes(phrase.AsSpan());
                var sum = header.AsSpan(FixedHeaderBytes + i * PerSoundBytes + 8, HashBytes);
                if (ReadExactly(handle, bytes, offsets[i]) && SHA256.HashData(bytes).AsSpan().SequenceEqual(sum)) phrases[i] = phrase;
                else Volatile.Write(ref whole, false);
            });
            return whole ? phrases : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AggregateException or OverflowException)
        {
            return null; // a missing or unreadable file is a cache miss
        }
    }

    /// <summary>
    /// Writes theme <paramref name="themeIndex"/>'s phrases on a worker; returns at once. A failure (a full disk, a
    /// folder that cannot be written) leaves the old file, or none, and is only a miss next time.
    /// <see cref="WaitForWrites"/> waits for every store begun.
    /// </summary>
    public Task StoreInBackground<T>(int themeIndex, IReadOnlyList<T[]> phrases) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(phrases);
        var write = Task.Run(() => TryStore(themeIndex, phrases));
        lock (_gate)
        {
            _writes.RemoveAll(static t => t.IsCompleted);
            _writes.Add(write);
        }
        return write;
    }

    /// <summary>Waits until the stores begun so far have finished (a process about to exit waits for them).</summary>
    public void WaitForWrites()
    {
        Task[] writes;
        lock (_gate) writes = [.. _writes];
        Task.WaitAll(writes);
    }

    /// <summary>Writes the file now; false when it could not be written.</summary>
    public bool TryStore<T>(int themeIndex, IReadOnlyList<T[]> phrases) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(phrases);
        if (!BitConverter.IsLittleEndian) return false;
        int sounds = phrases.Count;
        int headerBytes = FixedHeaderBytes + sounds * PerSoundBytes + HashBytes;
        var header = new byte[headerBytes];
        Magic.CopyTo(header);
        s_key.CopyTo(header.AsSpan(8));
        var fields = header.AsSpan(8 + HashBytes);
        BinaryPrimitives.WriteInt32LittleEndian(fields, themeIndex);
        BinaryPrimitives.WriteInt32LittleEndian(fields[4..], Unsafe.SizeOf<T>());
        BinaryPrimitives.WriteInt32LittleEndian(fields[8..], sounds);
        Parallel.For(0, sounds, i =>
        {
            var entry = header.AsSpan(FixedHeaderBytes + i * PerSoundBytes, PerSoundBytes);
            BinaryPrimitives.WriteInt64LittleEndian(entry, phrases[i].Length);
            SHA256.HashData(MemoryMarshal.AsBytes(phrases[i].AsSpan()), entry[8..]);
        });
        SHA256.HashData(header.AsSpan(0, headerBytes - HashBytes), header.AsSpan(headerBytes - HashBytes));
        string path = PathOf(themeIndex);
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.RemoveStaleTemps(path);
            AtomicFile.Write(path, stream =>
            {
                stream.Write(header);
                foreach (var phrase in phrases) stream.Write(MemoryMarshal.AsBytes(phrase.AsSpan()));
            }, intoSpecialFiles: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool ReadExactly(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            int read = RandomAccess.Read(handle, into, offset);
            if (read <= 0) return false;
            into = into[read..];
            offset += read;
        }
        return true;
    }
}
