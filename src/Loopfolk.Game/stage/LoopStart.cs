using Loopfolk.Engine.Audio;

namespace Loopfolk.Game.Stage;

/// <summary>
/// A sound's answer to the loop clock's one question: the clip it starts when a period begins and the frame of
/// that clip it starts from; <see cref="None"/> when the clock starts nothing (a self-timed sound whose own timer
/// runs, or a sound without clips).
/// </summary>
internal readonly struct LoopStart(AudioClip? clip, int fromFrame) : IEquatable<LoopStart>
{
    /// <summary>Nothing to start.</summary>
    public static readonly LoopStart None = default;

    public AudioClip? Clip { get; } = clip;

    /// <summary>The frame of <see cref="Clip"/> at which it starts: 0, or the middle for the second alternating kind's state 1.</summary>
    public int FromFrame { get; } = fromFrame;

    public bool IsNone => Clip is null;

    /// <summary>The same clip (the same object, not an equal one) from the same frame.</summary>
    public bool Equals(LoopStart other) => ReferenceEquals(Clip, other.Clip) && FromFrame == other.FromFrame;

    public override bool Equals(object? obj) => obj is LoopStart other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Clip is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Clip), FromFrame);

    public static bool operator ==(LoopStart left, LoopStart right) => left.Equals(right);

    public static bool operator !=(LoopStart left, LoopStart right) => !left.Equals(right);

    public override string ToString() => Clip is null ? "none" : $"{Clip.name} from {FromFrame}";
}
