namespace Loopfolk.Services.Review;

/// <summary>A request to the review service that completes later; a frame task waits on <see cref="isDone"/>.</summary>
public sealed class ReviewOperation<T>
{
    public bool isDone { get; private set; }

    /// <summary>Why the request failed, or null when it succeeded (or is still running).</summary>
    public string? error { get; private set; }

    public T? result { get; private set; }

    internal void Succeed(T value)
    {
        result = value;
        isDone = true;
    }

    internal void Fail(string why)
    {
        error = why;
        isDone = true;
    }
}
