using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Screens;

/// <summary>Counts the fade-ins a panel starts: a show drops its alpha to 0 and raises it again, so each new rise from a drop is one show.</summary>
internal sealed class FadeWatch
{
    private float _last;
    private bool _rising;

    public FadeWatch(HeadlessHost host, TorviPanel panel)
    {
        _last = panel.canvasGroup!.alpha;
        _rising = _last is > 0f and < 1f; // a fade-in already under way is not counted
        host.AddBeforeFrame(_ =>
        {
            if (!panel.IsAlive()) return;
            float alpha = panel.canvasGroup!.alpha;
            // A fade-in sets alpha during its tween: a rise that follows a drop (or a start at 0) is a new show.
            if (alpha > _last && !_rising)
            {
                Count++;
                _rising = true;
            }
            else if (alpha < _last) _rising = false;
            if (alpha >= 1f) _rising = false;
            _last = alpha;
        });
    }

    public int Count { get; private set; }
}
