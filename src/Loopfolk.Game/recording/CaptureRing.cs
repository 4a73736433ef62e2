namespace Loopfolk.Game.Recording;

/// <summary>
/// The recorder's hand-over between the audio thread and its writer thread: a fixed ring of sample blocks,
/// allocated once. The audio thread appends each buffer to the block it is filling and publishes a block
/// when it is full; the writer takes published blocks in order. One producer and one consumer, no lock:
/// the two sides meet only in <see cref="_published"/> and <see cref="_taken"/>. A buffer that does not fit
/// in the free room is dropped whole, so the stream never loses its channel order.
/// </summary>
internal sealed class CaptureRing
{
    /// <summary>Samples per block: 6 000 stereo frames, an eighth of a second at 48 kHz.</summary>
    public const int BlockSamples = 12_000;

    /// <summary>Blocks in the ring: six seconds of stereo sound the writer may fall behind by.</summary>
    public const int BlockCount = 48;

    private readonly float[][] _blocks = new float[BlockCount][];
    private readonly int[] _counts = new int[BlockCount];
    private long _published; // blocks handed to the writer; written by the producer
    private long _taken; // blocks the writer is done with; written by the consumer
    private int _filling; // samples in the block the producer is filling (block index _published)
    private long _droppedSamples; // producer side

    public CaptureRing()
    {
        for (int i = 0; i < BlockCount; i++) _blocks[i] = new float[BlockSamples];
    }

    /// <summary>Samples dropped because the ring was full, since the last <see cref="Reset"/>.</summary>
    public long DroppedSamples => Volatile.Read(ref _droppedSamples);

    /// <summary>Producer: copies <paramref name="samples"/> in, or drops them all when there is no room; never waits.</summary>
    public bool Append(ReadOnlySpan<float> samples)
    {
        if (TryAppend(samples)) return true;
        Drop(samples.Length);
        return false;
    }

    /// <summary>Producer: counts <paramref name="samples"/> samples as dropped.</summary>
    public void Drop(int samples) => Volatile.Write(ref _droppedSamples, _droppedSamples + samples);

    /// <summary>Producer: copies <paramref name="samples"/> in, or leaves them all out (uncounted) when there is no room.</summary>
    public bool TryAppend(ReadOnlySpan<float> samples)
    {
        long published = _published;
        long free = (BlockCount - (published - Volatile.Read(ref _taken))) * (long)BlockSamples - _filling;
        if (samples.Length > free) return false;
        while (samples.Length > 0)
        {
            var block = _blocks[published % BlockCount];
            int n = Math.Min(samples.Length, BlockSamples - _filling);
            samples[..n].CopyTo(block.AsSpan(_filling));
            _filling += n;
            samples = samples[n..];
            if (_filling == BlockSamples)
            {
                _counts[published % BlockCount] = BlockSamples;
                _filling = 0;
                Volatile.Write(ref _published, ++published); // the block's samples and count are visible before the index
            }
        }
        return true;
    }

    /// <summary>
    /// Producer side, called by the main thread once the audio thread is kept out: hands over the block
    /// being filled, however full, so the writer can finish the capture.
    /// </summary>
    public void PublishPartial()
    {
        if (_filling == 0) return;
        long published = _published;
        _counts[published % BlockCount] = _filling;
        _filling = 0;
        Volatile.Write(ref _published, published + 1);
    }

    /// <summary>Consumer: the oldest published block, or false when the writer has caught up.</summary>
    public bool TryPeek(out ReadOnlySpan<float> samples)
    {
        long taken = _taken;
        if (Volatile.Read(ref _published) == taken)
        {
            samples = default;
            return false;
        }
        int index = (int)(taken % BlockCount);
        samples = _blocks[index].AsSpan(0, _counts[index]);
        return true;
    }

    /// <summary>True when the writer has written and given back every block published so far.</summary>
    public bool CaughtUp => Volatile.Read(ref _taken) == Volatile.Read(ref _published);

    /// <summary>Consumer: gives the block of the last <see cref="TryPeek"/> back to the producer.</summary>
    public void Take() => Volatile.Write(ref _taken, _taken + 1);

    /// <summary>Empties the ring; only while neither the audio thread nor a writer uses it.</summary>
    public void Reset()
    {
        _published = _taken = 0;
        _filling = 0;
        _droppedSamples = 0;
    }
}
