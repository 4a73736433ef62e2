using System.Buffers;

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
        s_batch.Value = ArrayPool<float>.Create(maxArrayLength: 1 << 24, maxArraysPerBucket: 64);
        return new Batch(previous);
    }

    public readonly struct Batch(ArrayPool<float>? previous) : IDisposable
    {
        public void Dispose() => s_batch.Value = previous;
    }

    /// <summary>Hands out new arrays and keeps nothing.</summary>
    private sealed class Unpooled : ArrayPool<float>
    {
        public static readonly Unpooled Instance = new();

        public override float[] Rent(int minimumLength) => minimumLength == 0 ? [] : new float[minimumLength];

        public override void Return(float[] array, bool clearArray = false) { }
    }
}
