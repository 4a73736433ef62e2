using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Game.Screens;

/// <summary>
/// Runs a marquee on game time: every <see cref="interval"/> a fresh set of <see cref="topBulbOpenNum"/>
/// distinct random top bulbs is lit, and one middle bulb runs back and forth along its row.
/// </summary>
public sealed class UIAnimController : Behaviour
{
    public List<LightBulb> topBulbs = [];
    public List<LightBulb> midBulbs = [];

    /// <summary>Seconds between changes.</summary>
    public float interval = 0.3f;

    public int topBulbOpenNum = 3;
    public List<LightBulb> activeTopBulbs = [];
    public int currentIndex;
    public int direction = 1;

    private Sequence? _sequenceTop;
    private Sequence? _sequenceMid;
    private readonly List<LightBulb> _pool = [];
    private readonly Random _random = new();
    private bool _warnedTop;
    private bool _warnedMid;

    protected override void Start()
    {
        if (interval <= 0f)
        {
            // An endless sequence of no length would never let a frame end.
            Log.Warning("UIAnimController", $"'{gameObject.name}' has an interval of {interval} s; 0.3 s is used.");
            interval = 0.3f;
        }
        if (topBulbs.Count > 0)
            _sequenceTop = Tween.Sequence().AppendInterval(interval).AppendCallback(RandomizeTopBulbs).SetLoops(-1);
        if (midBulbs.Count > 0)
            _sequenceMid = Tween.Sequence().AppendCallback(AdvanceMidBulb).AppendInterval(interval).SetLoops(-1);
    }

    protected override void OnDestroy()
    {
        _sequenceTop?.Kill();
        _sequenceMid?.Kill();
    }

    /// <summary>Switches every top bulb off and lights <see cref="topBulbOpenNum"/> distinct ones at random.</summary>
    public void RandomizeTopBulbs()
    {
        foreach (var bulb in topBulbs) bulb?.OpenLightnBulb(false);
        activeTopBulbs.Clear();
        _pool.Clear();
        foreach (var bulb in topBulbs)
            if (bulb is not null) _pool.Add(bulb);
        int count = topBulbOpenNum;
        if (count > _pool.Count || count < 0)
        {
            if (!_warnedTop) Log.Warning("UIAnimController", $"'{gameObject.name}' asks for {topBulbOpenNum} lit bulbs of {_pool.Count}; {Math.Clamp(count, 0, _pool.Count)} are lit.");
            _warnedTop = true;
            count = Math.Clamp(count, 0, _pool.Count);
        }
        for (int i = 0; i < count; i++)
        {
            int pick = _random.Next(_pool.Count);
            activeTopBulbs.Add(_pool[pick]);
            _pool.RemoveAt(pick);
        }
        foreach (var bulb in activeTopBulbs) bulb.OpenLightnBulb(true);
    }

    /// <summary>Lights the middle bulb at <see cref="currentIndex"/> alone and moves on, turning back at either end.</summary>
    public void AdvanceMidBulb()
    {
        foreach (var bulb in midBulbs) bulb?.OpenLightnBulb(false);
        int last = midBulbs.Count - 1;
        if (last < 1 || currentIndex < 0 || currentIndex > last)
        {
            if (!_warnedMid)
            {
                string why = last < 1 ? $"{midBulbs.Count} middle bulb(s), fewer than the two a run needs" : $"a middle index of {currentIndex} outside 0 to {last}";
                Log.Warning("UIAnimController", $"'{gameObject.name}' has {why}; the index is kept in range.");
            }
            _warnedMid = true;
            currentIndex = Math.Clamp(currentIndex, 0, Math.Max(last, 0));
            if (last < 1)
            {
                if (last == 0) midBulbs[0]?.OpenLightnBulb(true); // one bulb cannot run: it stays lit
                return;
            }
        }
        midBulbs[currentIndex]?.OpenLightnBulb(true);
        currentIndex += direction;
        if (currentIndex <= 0 || currentIndex >= last)
        {
            currentIndex = Math.Clamp(currentIndex, 0, last);
            direction = -direction;
        }
    }
}
