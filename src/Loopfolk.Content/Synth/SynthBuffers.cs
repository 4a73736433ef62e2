using System.Buffers;
using System.Numerics;

namespace Loopfolk.Content.Synth;

/// <summary>
/// Where the renderers get their work buffers: from the pool of the batch of renders that is running (a theme's
/// sounds), or, outside a batch, freshly allocated. A batch's pool goes when the batch ends. The shared pool was
/// used before, and it kept every worker thread's buffers from such a batch (hundreds of megabytes) for good.
/// </summary>
internal static class SynthBuffers
{
    private static readonly AsyncLocal<ArrayPool<float>?> s_batch = new();

    public static ArrayPool<float> Pool => s_batch.Value ?? Unpooled.Instance;

    /// <summary>
    /// Starts a batch on the calling thread; work started from it (parallel loops, tasks) shares its pool until the
    /// returned scope is disposed.
    /// </summary>
    public static Batch StartBatch()
    {
        var previous = s_batch.Value;
        s_batch.Value = new BatchPool();
        return new Batch(previous);
    }

    /// <summary>
    /// A finished loop's array, of exactly <paramref name="length"/> samples: one given back by
    /// <see cref="RecycleLoop"/> in this batch when there is one of that length (its old samples still in it, so the
    /// caller writes every one), else a new one.
    /// </summary>
    public static float[] NewLoop(int length) =>
        s_batch.Value is BatchPool batch ? batch.TakeLoop(length) : new float[length];

    /// <summary>
    /// Gives a finished loop's array back to the batch when its samples have been taken elsewhere (made 16-bit, say),
    /// so the next loop of that length is made in it instead of beside it. Outside a batch it is left to the collector.
    /// </summary>
    public static void RecycleLoop(float[] loop)
    {
        if (s_batch.Value is BatchPool batch) batch.KeepLoop(loop);
    }

    public readonly struct Batch(ArrayPool<float>? previous) : IDisposable
    {
        public void Dispose() => s_batch.Value = previous;
    }

    /// <summary>
    /// Keeps every array returned to it and hands out the shortest free one that is long enough (and at most twice
    /// the length asked for), so the renders of a batch, which ask for the same few sizes over and over, share a
    /// small set of buffers. Lengths are rounded up in steps of at most an eighth.
    /// </summary>
    private sealed class BatchPool : ArrayPool<float>
    {
        private const int SmallestClass = 4096;
        private readonly Lock _gate = new(); // a render asks for a handful of buffers: contention is nil
        private readonly List<float[]> _free = []; // by length, shortest first
        private readonly List<float[]> _loops = []; // finished loops' arrays given back, any order

        public float[] TakeLoop(int length)
        {
            lock (_gate)
            {
                int i = _loops.FindIndex(x => x.Length == length);
                if (i >= 0)
                {
                    var loop = _loops[i];
                    _loops.RemoveAt(i);
                    return loop;
                }
            }
            return GC.AllocateUninitializedArray<float>(length);
        }

        public void KeepLoop(float[] loop)
        {
            lock (_gate) _loops.Add(loop);
        }

        public override float[] Rent(int minimumLength)
        {
            if (minimumLength == 0) return [];
            int size = SizeClass(minimumLength);
            lock (_gate)
            {
                // The shortest free buffer that is long enough, if it is not more than twice the length asked for.
                int i = LowerBound(size);
                if (i < _free.Count && _free[i].Length <= 2 * (long)size)
                {
                    var array = _free[i];
                    _free.RemoveAt(i);
                    return array;
                }
            }
            // On the pinned heap, apart from the loops being made: when the batch ends its buffers leave whole
            // regions free for the collector to give back, instead of holes between the loops that stay.
            return GC.AllocateUninitializedArray<float>(size, pinned: true);
        }

        public override void Return(float[] array, bool clearArray = false)
        {
            if (array.Length == 0 || array.Length != SizeClass(array.Length)) return; // not one of ours
            lock (_gate) _free.Insert(LowerBound(array.Length), array);
        }

        private int LowerBound(int length)
        {
            int lo = 0, hi = _free.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (_free[mid].Length < length) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }

        internal static int SizeClass(int length)
        {
            if (length <= SmallestClass) return SmallestClass;
            int step = 1 << (BitOperations.Log2((uint)(length - 1)) - 3);
            return (length + step - 1) & -step;
        }
    }

    /// <summary>Hands out new arrays and keeps nothing.</summary>
    private sealed class Unpooled : ArrayPool<float>
    {
        public static readonly Unpooled Instance = new();

        public override float[] Rent(int minimumLength) => minimumLength == 0 ? [] : new float[minimumLength];

        public override void Return(float[] array, bool clearArray = false) { }
    }
}
