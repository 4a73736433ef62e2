using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;

namespace Loopfolk.Game.Tests.Runtime;

/// <summary>Small UI trees for the runtime and screen tests.</summary>
internal static class TestUi
{
    public static Canvas Canvas() => new GameObject("Canvas").AddComponent<Canvas>();

    /// <summary>A rectangle centred at <paramref name="center"/> (canvas units), anchored at the parent's bottom-left.</summary>
    public static RectTransform Rect(Transform? parent, string name, Vector2 center, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f);
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A full-canvas rectangle.</summary>
    public static RectTransform FullRect(Transform? parent, string name)
        => Rect(parent, name, new Vector2(540f, 960f), new Vector2(1080f, 1920f));
}
