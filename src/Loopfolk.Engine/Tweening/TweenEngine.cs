using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tweening;

/// <summary>Advances the running tweens and delayed calls of one context once a frame.</summary>
public sealed class TweenEngine
{
    private readonly EngineContext _context;
    private readonly List<Tween> _tweens = [];

    internal TweenEngine(EngineContext context) => _context = context;

    /// <summary>Top-level tweens, sequences and delayed calls that are still running or waiting.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (t.IsActive && t.Owner is null) n++;
            return n;
        }
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of scaled or real time; kill the handle to cancel.</summary>
    public Tween DelayedCall(float seconds, Action action, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new CallTween(Math.Max(0f, seconds), action) { Unscaled = unscaled });
    }

    /// <summary>Takes a new tween in; it is first advanced in the next frame's tween step.</summary>
    internal T Add<T>(T tween) where T : Tween
    {
        tween.Engine = this;
        // Inside frame N this is N + 1; between frames frameCount is the last frame's, so also the next one.
        tween.FirstFrame = _context.Time.frameCount + 1;
        _tweens.Add(tween);
        return tween;
    }

    internal int KillTarget(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Owner is not null || !Matches(t.Link, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    private static bool Matches(EngineObject? link, object target) =>
        link is not null && (ReferenceEquals(link, target) || target is GameObject go && link is Component c && c.IsAlive() && ReferenceEquals(c.gameObject, go));

    internal void KillAll(bool complete)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Owner is null) t.Kill(complete);
        }
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        int frame = _context.Time.frameCount;
        int count = _tweens.Count; // tweens made during this step start next frame
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Done || tween.Owner is not null || tween.Paused || frame < tween.FirstFrame) continue;
            if (tween.Link is { } link && !link.IsAlive())
            {
                tween.Finish(); // its object is gone: no end value, no OnComplete
                continue;
            }
            float seconds = tween.Unscaled ? unscaledDeltaTime : deltaTime;
            if (seconds <= 0f) continue;
            try
            {
                tween.AdvanceBy(seconds);
            }
            catch (Exception e)
            {
                _context.Log.Error("Tween", $"A tween failed and was killed: {e}");
                tween.Finish();
            }
        }
        Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.Done || tween.Owner is not null)
            {
                tween.Engine = null;
                continue;
            }
            _tweens[write++] = tween;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
