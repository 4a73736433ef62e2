namespace Loopfolk.Engine.Tweening;

/// <summary>A tween with no value: a delayed call, or a callback or interval placed in a sequence.</summary>
internal sealed class CallTween : Tween
{
    public CallTween(float seconds, Action? action) : base(seconds)
    {
        if (action is not null) AddOnComplete(action);
    }

    private protected override void Render(long loop, double local, bool callbacks) { }

    private protected override void RewindContent() { }
}
