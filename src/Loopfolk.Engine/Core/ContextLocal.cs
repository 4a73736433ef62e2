namespace Loopfolk.Engine.Core;

/// <summary>
/// A value held apart by every engine context, as <see cref="ThreadLocal{T}"/> holds one per thread: the
/// stand-in for a static field whose state belongs to one running game. Each context starts with the initial
/// value, so two games in one process (two tests running side by side) never share it, and the context's
/// values go when it is disposed. Reads and writes do not allocate once a context holds the value.
/// </summary>
public sealed class ContextLocal<T>
{
    private readonly Func<T>? _initial;

    /// <summary>Makes a value that starts at <c>default</c>, or at what <paramref name="initial"/> makes, in every context.</summary>
    public ContextLocal(Func<T>? initial = null) => _initial = initial;

    /// <summary>The value of the current context (<see cref="EngineContext.Current"/>).</summary>
    public T Value
    {
        get => SlotOf(EngineContext.Current).Value;
        set => SlotOf(EngineContext.Current).Value = value;
    }

    /// <summary>The value of <paramref name="context"/>.</summary>
    public T this[EngineContext context]
    {
        get => SlotOf(context).Value;
        set => SlotOf(context).Value = value;
    }

    /// <summary>The storage of <paramref name="context"/>'s value, for interlocked updates.</summary>
    public ref T RefOf(EngineContext context) => ref SlotOf(context).Value;

    private Slot SlotOf(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return (Slot)(context.FindLocal(this) ?? context.AddLocal(this, new Slot(_initial is null ? default! : _initial())));
    }

    /// <summary>A mutable cell, so that writing a value type boxes nothing.</summary>
    private sealed class Slot(T value)
    {
        public T Value = value;
    }
}
