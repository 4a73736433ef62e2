namespace Loopfolk.Engine.Audio;

/// <summary>
/// Hands command batches from the main thread (one producer) to the audio thread (one consumer)
/// through a fixed ring, with no lock and no allocation after start-up.
/// </summary>
internal sealed class CommandBatchQueue
{
    private readonly CommandBatch[] _ring;
    private long _head; // written by the producer only
    private long _tail; // written by the consumer only

    public CommandBatchQueue(int capacity)
    {
        _ring = new CommandBatch[capacity];
        for (int i = 0; i < capacity; i++) _ring[i] = new CommandBatch();
    }

    /// <summary>
    /// Producer: puts <paramref name="batch"/> in the ring and returns a consumed batch object to fill next,
    /// or returns false (and keeps the batch) when the ring is full.
    /// </summary>
    public bool TryPublish(ref CommandBatch batch)
    {
        long head = _head;
        if (head - Volatile.Read(ref _tail) >= _ring.Length) return false;
        int slot = (int)(head % _ring.Length);
        var spare = _ring[slot]; // consumed long ago: its batch number is below the tail
        _ring[slot] = batch;
        Volatile.Write(ref _head, head + 1); // publishes the slot write above
        spare.Reset();
        batch = spare;
        return true;
    }

    /// <summary>Consumer: the oldest published batch not yet consumed.</summary>
    public CommandBatch? Peek()
    {
        long tail = _tail;
        return tail < Volatile.Read(ref _head) ? _ring[(int)(tail % _ring.Length)] : null;
    }

    /// <summary>Consumer: marks the peeked batch consumed.</summary>
    public void Pop() => Volatile.Write(ref _tail, _tail + 1);
}
