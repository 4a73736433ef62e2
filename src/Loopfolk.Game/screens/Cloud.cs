using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;

namespace Loopfolk.Game.Screens;

/// <summary>
/// Drifts its clouds to the right at <see cref="speed"/>: each cloud travels from wherever the layout put it
/// to x 900, re-enters at (−1800, 341) and travels again, for as long as it lives.
/// </summary>
public sealed class Cloud : Behaviour
{
    public const float ExitX = 900f;
    public static readonly Vector2 EntryPosition = new(-1800f, 341f);

    /// <summary>Layout units per second.</summary>
    public float speed = 100f;

    public List<RectTransform> clouds = [];

    private readonly List<Tween> _passes = [];

    protected override void Start()
    {
        if (speed <= 0f)
        {
            // A speed-based tween cannot run at 0; the clouds stand still instead of failing.
            Log.Warning("Cloud", $"'{gameObject.name}' has a cloud speed of {speed}; its clouds stay where they are.");
            return;
        }
        for (int i = 0; i < clouds.Count; i++)
            if (clouds[i].IsAlive()) Pass(clouds[i]);
    }

    /// <summary>Starts the cloud's drift: one tween for every pass, restarted from the entry when it ends, so a pass allocates nothing.</summary>
    private void Pass(RectTransform cloud)
    {
        Tween? pass = null;
        pass = cloud.TweenAnchorPosX(ExitX, speed).SetSpeedBased().SetEase(Ease.Linear).OnComplete(() =>
        {
            if (!this.IsAlive())
            {
                _passes.Remove(pass!);
                return;
            }
            cloud.anchoredPosition = EntryPosition;
            pass!.RestartFromCurrent(); // the next pass reads its start (the entry) and its length from here
        });
        _passes.Add(pass);
    }

    protected override void OnDestroy()
    {
        foreach (var pass in _passes) pass.Kill();
        _passes.Clear();
    }
}
