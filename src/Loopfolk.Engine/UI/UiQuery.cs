using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>Finds UI elements by path and lists the visible ones, for scripted runs and UI dumps.</summary>
public static class UiQuery
{
    /// <summary>
    /// The active object at a path of names such as "GamePanel/BtnBack": from a root of the loaded scenes
    /// ("Canvas/GamePanel/BtnBack"), or else from the children of any enabled canvas.
    /// </summary>
    public static GameObject? Find(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Split('/').Any(part => part.Length == 0)) return null; // "////" names nothing, not the canvas
        var context = EngineContext.Current;
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        string rest = slash < 0 ? "" : path[(slash + 1)..];
        foreach (var root in context.Scenes.LoadedRoots())
        {
            if (!root.IsAlive() || !root.activeInHierarchy || root.name != first) continue;
            var found = rest.Length == 0 ? root.transform : root.transform.Find(rest);
            if (found is not null && found.gameObject.activeInHierarchy) return found.gameObject;
        }
        var system = context.GetService<EventSystem>();
        if (system is null) return null;
        foreach (var canvas in system.canvases)
        {
            var found = canvas.transform.Find(path);
            if (found is not null && found.gameObject.activeInHierarchy) return found.gameObject;
        }
        return null;
    }

    /// <summary>Every visible element of every enabled canvas, in draw order, with its canvas-space box.</summary>
    public static List<UiElementInfo> Dump()
    {
        var list = new List<UiElementInfo>();
        var system = EngineContext.Current.GetService<EventSystem>();
        if (system is null) return list;
        system.UpdateLayout();
        foreach (var canvas in system.canvases)
            if (canvas.isActiveAndEnabled) Visit(canvas.transform, 1f, list);
        return list;
    }

    private static void Visit(Transform t, float alpha, List<UiElementInfo> into)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || !go.IsAlive()) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { enabled: true }) alpha *= group.alpha;
        if (alpha <= 0f) return;
        if (t is RectTransform rt && go.GetComponent<InputCaret>() is null)
        {
            var selectable = go.GetComponent<Selectable>();
            var graphic = go.GetComponent<Graphic>();
            Component? main = (Component?)selectable ?? (Component?)go.GetComponent<ScrollRect>() ?? (Component?)graphic ?? go.GetComponent<Canvas>();
            string type = main?.GetType().Name ?? "Rect";
            string? text = selectable is InputField field ? field.text : graphic is Text label ? label.text : null;
            into.Add(new UiElementInfo(go.Path, type, rt.WorldRect, text, selectable?.IsInteractable()));
        }
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), alpha, into);
    }
}
