using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;

namespace Torvi.Runtime;

/// <summary>
/// Base of every screen and pop-up: a registry of live panels found by exact type (made from
/// "Panels/" + type name when none is live), and shared fades. Visibility lives only in the canvas
/// group; panels are never deactivated.
/// </summary>
public class TorviPanel : Behaviour
{
    private const float ShowSeconds = 0.15f;
    private const float HideSeconds = 0.1f;
    private const float HiddenScale = 0.8f;

    /// <summary>Opacity and input of the whole panel; the panel's own group when left empty.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The content that pops on show and shrinks on hide; may be empty.</summary>
    public RectTransform? contentTrans;

    /// <summary>Where panels made from templates are placed; the scene root when empty.</summary>
    public static Transform? parent
    {
        get => s_parent.Value;
        set => s_parent.Value = value;
    }

    // The parent, the registry and the hiding switch belong to one running game: each context has its own.
    private static readonly ContextLocal<Transform?> s_parent = new();
    private static readonly ContextLocal<List<TorviPanel>> s_panelUIs = new(static () => []);
    private static readonly ContextLocal<bool> s_isHiddenCheat = new();

    private static bool _isHiddenCheat
    {
        get => s_isHiddenCheat.Value;
        set => s_isHiddenCheat.Value = value;
    }

    /// <summary>True exactly when the panel is fully opaque.</summary>
    public bool IsShowing => Group.alpha == 1f;

    /// <summary>True from a <see cref="Show()"/> until the next <see cref="Hide"/>, fade-in included: the panel is on screen or coming.</summary>
    public bool IsOpen { get; private set; }

    private CanvasGroup Group => canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void Awake() => Register();

    protected override void OnDestroy() => OwnRegistry.Remove(this);

    /// <summary>Adds the panel to the registry; runs when the panel is created.</summary>
    protected virtual void Register()
    {
        _ = Group;
        OwnRegistry.Add(this);
    }

    /// <summary>Shows at once (transparent while the interface is hidden), blocking input, and accepts taps after a delay of game time.</summary>
    public virtual void Show(float timeWaitInteract)
    {
        IsOpen = true;
        var group = Group;
        group.alpha = _isHiddenCheat ? 0f : 1f;
        group.blocksRaycasts = true;
        this.ActionWaitTime(timeWaitInteract, () =>
        {
            if (canvasGroup.IsAlive()) canvasGroup!.interactable = true;
        });
    }

    /// <summary>Fades in and pops the content from 80 %; taps are accepted once the fade ends.</summary>
    public virtual void Show()
    {
        IsOpen = true;
        if (contentTrans.IsAlive())
        {
            contentTrans!.localScale = new Vector3(HiddenScale);
            contentTrans.TweenScale(1f, ShowSeconds);
        }
        _ = Group;
        Tween.To(this, static _ => 0f, static (p, v) => p.Group.alpha = v, 1f, ShowSeconds)
             .OnComplete(() =>
             {
                 var group = Group;
                 group.alpha = 1f;
                 group.blocksRaycasts = true;
                 group.interactable = true;
             });
    }

    /// <summary>Stops taking input at once, fades out from full opacity and shrinks; destroys the panel afterwards when asked.</summary>
    public virtual void Hide(bool isDestroy)
    {
        IsOpen = false;
        var group = Group;
        group.blocksRaycasts = false;
        group.interactable = false;
        if (contentTrans.IsAlive()) contentTrans!.TweenScale(HiddenScale, HideSeconds);
        Tween.To(this, static _ => 1f, static (p, v) => p.Group.alpha = v, 0f, HideSeconds)
             .OnComplete(() =>
             {
                 if (!isDestroy)
                 {
                     Group.alpha = 0f;
                     return;
                 }
                 OwnRegistry.Remove(this);
                 Destroy(gameObject);
             });
    }

    /// <summary>The live panel of exactly type <typeparamref name="T"/>, or a new one from its template; null (with an error) when there is no template.</summary>
    public static T? GetPanel<T>() where T : TorviPanel
    {
        foreach (var panel in Registry())
            if (panel.GetType() == typeof(T) && panel.IsAlive()) return (T)panel;

        string path = "Panels/" + typeof(T).Name;
        var template = Resources.Load<Prefab>(path);
        if (template is null)
        {
            Log.Error("Panels", $"No panel template at '{path}'.");
            return null;
        }
        var root = EngineObject.Instantiate(template, parent.IsAlive() ? parent : null);
        var made = root as T ?? root.GetComponent<T>();
        if (made is null) Log.Error("Panels", $"The template at '{path}' has no {typeof(T).Name}.");
        return made;
    }

    /// <summary>
    /// The back request (Escape) while this is the topmost open panel: does what the panel's own close or
    /// back button does and returns true. False hands the request to the open panel below.
    /// </summary>
    public virtual bool OnBack() => false;

    /// <summary>Offers the back request to the open panels, topmost (last drawn) first, until one takes it.</summary>
    public static bool HandleBack()
    {
        foreach (var panel in OpenTopmostFirst())
            if (panel.OnBack()) return true;
        return false;
    }

    /// <summary>True when this panel is open and drawn over every other open panel: the one the player is looking at.</summary>
    public bool IsTopmostOpen()
    {
        if (!IsOpen || !this.IsAlive()) return false;
        foreach (var panel in Registry())
            if (!ReferenceEquals(panel, this) && panel.IsAlive() && panel.IsOpen && panel.gameObject.activeInHierarchy && CompareDrawOrder(panel, this) > 0)
                return false;
        return true;
    }

    private static List<TorviPanel> OpenTopmostFirst()
    {
        var open = Registry().Where(p => p.IsAlive() && p.IsOpen && p.gameObject.activeInHierarchy).ToList();
        open.Sort(static (a, b) => CompareDrawOrder(b, a));
        return open;
    }

    /// <summary>Draw order of two panels: canvas sorting order, then hierarchy order.</summary>
    private static int CompareDrawOrder(TorviPanel a, TorviPanel b)
    {
        int c = SortingOrder(a).CompareTo(SortingOrder(b));
        if (c != 0) return c;
        var pa = SiblingPath(a.transform);
        var pb = SiblingPath(b.transform);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    private static int SortingOrder(TorviPanel panel) => panel.GetComponentInParent<Canvas>()?.sortingOrder ?? 0;

    private static List<int> SiblingPath(Transform t)
    {
        var path = new List<int>();
        for (var at = t; at is not null; at = at.parent) path.Add(at.GetSiblingIndex());
        path.Reverse();
        return path;
    }

    /// <summary>Hides every fully shown panel; panels mid-fade or hidden are left alone.</summary>
    public static void HideAll() => HideAll([]);

    /// <summary>Hides every fully shown panel except those of exactly the listed types.</summary>
    public static void HideAll(params Type[] panelExcept)
    {
        foreach (var panel in Registry().ToArray())
        {
            if (!panel.IsAlive() || Array.IndexOf(panelExcept, panel.GetType()) >= 0) continue;
            if (panel.IsShowing) panel.Hide(false);
        }
    }

    /// <summary>Makes every shown panel transparent (or back) without changing what takes input.</summary>
    public static void HiddenUI(bool hiddenUI)
    {
        var registry = Registry();
        _isHiddenCheat = hiddenUI;
        foreach (var panel in registry)
        {
            if (!panel.IsAlive()) continue;
            var group = panel.Group;
            if (hiddenUI && group.alpha == 1f) group.alpha = 0f;
            else if (!hiddenUI && group.alpha == 0f && group.blocksRaycasts) group.alpha = 1f;
        }
    }

    private static List<TorviPanel> Registry() => s_panelUIs.Value;

    /// <summary>The registry of the game this panel belongs to.</summary>
    private List<TorviPanel> OwnRegistry => s_panelUIs[gameObject.Context];
}
