using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Game.Screens;

/// <summary>One topic of the intro questionnaire: each tap raises its mark of liking, from none to a mark to a stronger mark.</summary>
public sealed class BtnTopicPanelInto : Behaviour
{
    private const float MarkPopScale = 1.15f;
    private const float MarkPopSeconds = 0.2f;

    /// <summary>The topic's marks: entry 1 the mark, entry 2 the stronger mark; entry 0 is the unmarked look and stays as it is.</summary>
    public List<GameObject> _lstGbLike = [];

    private int _index;

    /// <summary>Taps so far.</summary>
    public int TapCount => _index;

    public void ClickButton()
    {
        int taps = _index;
        if (_index < int.MaxValue) _index++;
        GameObject? shown;
        switch (taps)
        {
            case 0:
                shown = Mark(1);
                shown?.SetActive(true);
                break;
            case 1:
                Mark(1)?.SetActive(false);
                shown = Mark(2);
                shown?.SetActive(true);
                break;
            default:
                return;
        }
        if (shown is null) return;
        var mark = shown.transform;
        Tween.Sequence().SetTarget(mark)
             .Append(mark.TweenScale(MarkPopScale, MarkPopSeconds).SetEase(Ease.Linear))
             .Append(mark.TweenScale(1f, MarkPopSeconds).SetEase(Ease.Linear));
    }

    private GameObject? Mark(int entry) => entry < _lstGbLike.Count && _lstGbLike[entry].IsAlive() ? _lstGbLike[entry] : null;
}
