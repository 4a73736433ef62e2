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
    // The toast showing and those waiting behind it belong to one running game.
    private static readonly ContextLocal<Showing> s_showing = new(static () => new Showing());

    /// <summary>The toast's root object while one is showing in the running game, else null.</summary>
    public static GameObject? Current => s_showing.Value.Root is { } root && root.IsAlive() ? root : null;

    /// <summary>Shows <paramref name="message"/>, replacing a toast already showing (and any waiting).</summary>
    public static void Show(string message)
    {
        s_showing.Value.Waiting.Clear();
        Display(message);
    }

    /// <summary>Shows <paramref name="message"/> once the toast showing (and those waiting before it) has gone; at once when none shows.</summary>
    public static void ShowAfterCurrent(string message)
    {
        var showing = s_showing.Value;
        if (Current is null)
        {
            showing.Waiting.Clear();
            Display(message);
        }
        else
        {
            showing.Waiting.Enqueue(message ?? "");
        }
    }

    private static void Display(string message)
    {
        var showing = s_showing.Value;
        if (showing.Root.IsAlive()) EngineObject.Destroy(showing.Root);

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
                 if (ReferenceEquals(showing.Root, root) && showing.Waiting.Count > 0) Display(showing.Waiting.Dequeue());
             })
             .SetTarget(group)
             .SetUnscaled(); // toasts keep time while the game is paused
        showing.Root = root;
    }

    private sealed class Showing
    {
        public GameObject? Root;
        public readonly Queue<string> Waiting = new();
    }
}
