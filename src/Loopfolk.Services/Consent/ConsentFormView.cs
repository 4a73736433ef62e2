using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Rendering.Fonts;
using Loopfolk.Engine.UI;

namespace Loopfolk.Services.Consent;

/// <summary>
/// The drawn consent dialog: a shade over the whole window that takes every tap, and a card with the
/// question and two answers, "Consent" (<c>ConsentForm/Card/BtnConsent</c>) and "Do not consent"
/// (<c>ConsentForm/Card/BtnDoNotConsent</c>). It lives on a canvas of its own above the game's screens and
/// ads and survives scene loads, so it stays up across the change from loading to home until answered.
/// </summary>
internal static class ConsentFormView
{
    public const string RootName = "ConsentForm";

    /// <summary>Above every screen and full-screen ad; below the toast.</summary>
    public const int SortingOrder = 20000;

    private static readonly Color Shade = new(0.04f, 0.03f, 0.09f, 0.78f);
    private static readonly Color CardFill = Color.FromHex("#FFF8EC");
    private static readonly Color Ink = Color.FromHex("#33295C");
    private static readonly Color Yes = Color.FromHex("#FF8A3D");
    private static readonly Color No = Color.FromHex("#7B61FF");

    private const string Title = "Your privacy";

    private const string Body =
        "Loopfolk is free because it shows ads. May our ad partners use data from this device to show ads that "
        + "suit you? If you say no, you still see ads, but they are not personalised. Your answer is kept on this "
        + "device.";

    private static readonly Lazy<SpriteFactory> s_art = new(() => new SpriteFactory(512, name: "consent"));
    private static readonly ContextLocal<GameObject?> s_current = new(); // the form of each running game

    public static GameObject? Current => s_current.Value is { } form && form.IsAlive() ? form : null;

    public static void Open(Action<bool> answered)
    {
        var root = GameObject.Create<RectTransform>(RootName);
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        var shade = GameObject.Create<RectTransform>("Shade", root.transform);
        ((RectTransform)shade.transform).Stretch();
        shade.AddComponent<Image>().color = Shade; // a raycast target: nothing below takes a tap while the form is up

        var art = s_art.Value;
        var card = Box(root.transform, "Card", 90, 560, 900, 820);
        var cardImage = card.gameObject.AddComponent<Image>();
        cardImage.sprite = art.Panel(160, 160, new PanelStyle { Fill = CardFill, CornerRadius = 48f });
        cardImage.type = ImageType.Sliced;

        Label(card, "Title", Title, 60, 660, 780, 110, 64, bold: true);
        var body = Label(card, "Body", Body, 70, 300, 760, 350, 40, bold: false);
        body.alignment = TextAnchor.UpperCenter;
        body.lineSpacing = 1.15f;

        bool done = false;
        void Answer(bool personalised)
        {
            if (done) return;
            done = true;
            EngineObject.Destroy(root);
            answered(personalised);
        }
        AnswerButton(art, card, "BtnConsent", "Consent", 70, 150, Yes).onClick.AddListener(() => Answer(true));
        AnswerButton(art, card, "BtnDoNotConsent", "Do not consent", 70, 30, No).onClick.AddListener(() => Answer(false));
        s_current.Value = root;
    }

    private static RectTransform Box(Transform parent, string name, float x, float y, float width, float height)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(width, height);
        return rect;
    }

    private static Text Label(Transform parent, string name, string text, float x, float y, float width, float height, float size, bool bold)
    {
        var label = Box(parent, name, x, y, width, height).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = Ink;
        label.alignment = TextAnchor.MiddleCenter;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.raycastTarget = false;
        return label;
    }

    private static Button AnswerButton(SpriteFactory art, Transform parent, string name, string text, float x, float y, Color color)
    {
        var rect = Box(parent, name, x, y, 760, 100);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = art.Button(200, 100, color, outline: Color.White, outlineWidth: 5f);
        image.type = ImageType.Sliced;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Label(rect, "Label", text, 0, 6, 760, 100, 44, bold: true);
        label.color = Color.White;
        return button;
    }
}
