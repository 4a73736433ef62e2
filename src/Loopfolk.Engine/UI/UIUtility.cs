using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>Small helpers shared by the UI components.</summary>
internal static class UIUtility
{
    /// <summary>The object's rectangle, swapping a plain transform for one when needed.</summary>
    public static RectTransform EnsureRect(GameObject go)
    {
        if (go.transform is RectTransform rt) return rt;
        return go.AddComponent<RectTransform>();
    }

    /// <summary>True when every canvas group from <paramref name="t"/> up allows interaction.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var components = x.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { enabled: true, interactable: false } g && g.IsAlive()) return false;
        }
        return true;
    }

    /// <summary>The nearest component of type T on the object or an ancestor that is enabled (for behaviours).</summary>
    public static T? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T match && components[i].IsAlive() && (components[i] is not Behaviour b || b.isActiveAndEnabled))
                    return match;
            }
        }
        return null;
    }
}
