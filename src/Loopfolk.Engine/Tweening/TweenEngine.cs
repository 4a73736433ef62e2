using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tweening;

/// <summary>Advances the running tweens and delayed calls of one context once a frame.</summary>
public sealed class TweenEngine
{
    private readonly EngineContext _context;
    private readonly List<(double Remaining, Action Action, bool Unscaled)> _calls = [];

    internal TweenEngine(EngineContext context) => _context = context;

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of scaled or real time.</summary>
    public void DelayedCall(float seconds, Action action, bool unscaled)
    {
        _calls.Add((seconds, action, unscaled));
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var (remaining, action, unscaled) = _calls[i];
            remaining -= unscaled ? unscaledDeltaTime : deltaTime;
            if (remaining > 0)
            {
                _calls[i] = (remaining, action, unscaled);
                continue;
            }
            _calls.RemoveAt(i--);
            try
            {
                action();
            }
            catch (Exception e)
            {
                _context.Log.Error("Tween", $"Delayed call failed: {e}");
            }
        }
    }
}
