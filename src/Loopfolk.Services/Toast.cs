using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;

namespace Loopfolk.Services;

/// <summary>
/// A short message near the bottom of the window for about two seconds: a dark pill with white text on
/// its own top canvas, fading in and out on real time. A new toast replaces the one showing.
/// </summary>
public static class Toast
{
    /// <summary>Draw order of the toast's canvas: above every screen and pop-up.</summary>
    public const int SortingOrder = 30000;

    private const float FadeSeconds = 0.2f;
    private const float HoldSeconds = 1.6f;
    private const float FontSize = 44f;
    private const float MaxTextWidth = 820f;
    private static readonly Vector2 Padding = new(56f, 30f);

    private static readonly Lazy<SpriteFactory> s_art = new(() => new SpriteFactory(512, name: "toast"));
    private static GameObject? s_current;
    private static readonly Queue<string> s_waiting = new();

    /// <summary>The toast's root object while one is showing, else null.</summary>
    public static GameObject? Current => s_current.IsAlive() ? s_current : null;

    /// <summary>Shows <paramref name="message"/>, replacing a toast already showing (and any waiting).</summary>
    public static void Show(string message)
    {
        s_waiting.Clear();
        Display(message);
    }

    /// <summary>Shows <paramref name="message"/> once the toast showing (and those waiting before it) has gone; at once when none shows.</summary>
    public static void ShowAfterCurrent(string message)
    {
        if (Current is null)
        {
            s_waiting.Clear(); // what waited behind a toast of a game that has ended
            Display(message);
        }
        else
        {
            s_waiting.Enqueue(message ?? "");
        }
    }

    private static void Display(string message)
    {
        if (s_current.IsAlive()) EngineObject.Destroy(s_current);

        var root = new GameObject("[Toast]");
        EngineObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false; // taps go through to the screen below
        group.interactable = false;

        var pill = GameObject.Create<RectTransform>("Pill", root.transform);
        var pillRect = (RectTransform)pill.transform;
        pillRect.anchorMin = pillRect.anchorMax = new Vector2(0.5f, 0f);
        pillRect.pivot = new Vector2(0.5f, 0f);
        pillRect.anchoredPosition = new Vector2(0f, 220f);
        var image = pill.AddComponent<Image>();
        image.sprite = s_art.Value.Panel(128, 96, new PanelStyle { Fill = new Color(0.1f, 0.1f, 0.12f, 0.9f), CornerRadius = 48f });
        image.type = ImageType.Sliced;
        image.raycastTarget = false;

        var label = GameObject.Create<RectTransform>("Text", pill.transform);
        var labelRect = (RectTransform)label.transform;
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.offsetMin = Padding;
        labelRect.offsetMax = -Padding;
        var text = label.AddComponent<Text>();
        text.text = message ?? "";
        text.fontSize = FontSize;
        text.color = Color.White;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;

        // Size the pill round the text: one line as wide as it needs, wrapped beyond the cap.
        float width = Math.Min(MaxTextWidth, MathF.Ceiling(text.preferredWidth) + 2f);
        labelRect.anchorMin = labelRect.anchorMax = new Vector2(0.5f);
        labelRect.sizeDelta = new Vector2(width, FontSize * 1.4f);
        float height = Math.Max(FontSize * 1.4f, MathF.Ceiling(text.preferredHeight));
        labelRect.sizeDelta = new Vector2(width, height);
        labelRect.anchoredPosition = Vector2.Zero;
        pillRect.sizeDelta = new Vector2(width + 2 * Padding.X, height + 2 * Padding.Y);

        Tween.Sequence()
             .Append(group.TweenAlpha(1f, FadeSeconds))
             .AppendInterval(HoldSeconds)
             .Append(group.TweenAlpha(0f, FadeSeconds))
             .OnComplete(() =>
             {
                 EngineObject.Destroy(root);
                 if (ReferenceEquals(s_current, root) && s_waiting.Count > 0) Display(s_waiting.Dequeue());
             })
             .SetTarget(group)
             .SetUnscaled(); // toasts keep time while the game is paused
        s_current = root;
    }
}
