using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Engagement;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The rating prompt: a dim over home and a card, tilted while hidden, that swings upright as it opens. It
/// holds a heart badge, the question, a caption that says what the lit stars mean, five stars (Star0 to
/// Star4), the "Rate" button and a close button in its top corner.
/// </summary>
internal static class RatingsPanelTemplate
{
    public const float CardWidth = 900f, CardHeight = 940f;
    private const float StarStep = 164f, StarSize = EngagementArt.StarSize;

    public static readonly string[] Captions = ["Not my thing", "Could be better", "It's okay", "I like it", "I love it!"];
    public const string Prompt = "Tap a star, then Rate";

    public static PanelRatings Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelRatings", out var group);
        var panel = root.gameObject.AddComponent<PanelRatings>();
        panel.canvasGroup = group;
        UiKit.Dim(root, 0.6f);

        // The card turns and rings about its centre.
        var card = Rect(root, "Card", 0, 0, CardWidth, CardHeight);
        card.pivot = new Vector2(0.5f, 0.5f);
        card.anchoredPosition = new Vector2(540f, 960f);
        card.localEulerAngles = new Vector3(0f, 0f, 10f); // tilted until the first show swings it upright
        panel._panel = card;
        UiKit.Card(art, card, "Back", 0, 0, CardWidth, CardHeight, UiKit.Dusk, outline: UiKit.Cream, outlineWidth: 6f, shadow: true, fillBottom: UiKit.Plum);

        var badge = Rect(card, "Badge", (CardWidth - 180) / 2, CardHeight - 110, 180, 180).gameObject.AddComponent<Image>();
        badge.sprite = art.Circle(180, UiKit.Rose, UiKit.Cream, 7f);
        badge.raycastTarget = false;
        var heart = Rect(badge.transform, "Icon", 40, 40, 100, 100).gameObject.AddComponent<Image>();
        heart.sprite = art.Icon(IconKind.Heart, 100, Color.White);
        heart.raycastTarget = false;

        UiKit.Heading(card, "Title", "Enjoying Loopfolk?", 40, 640, CardWidth - 80, 120, 76);
        UiKit.Label(card, "Question", "How many stars would you give it?", 60, 550, CardWidth - 120, 80, 44, color: UiKit.Cream.WithAlpha(0.9f));

        var stars = Rect(card, "Stars", 0, 340, CardWidth, StarSize + 20);
        var gold = EngagementArt.Star(art, gold: true);
        panel.goldStar = gold;
        panel.silverStar = EngagementArt.Star(art, gold: false);
        float left = (CardWidth - (4 * StarStep + StarSize)) / 2;
        for (int i = 0; i < 5; i++)
        {
            var star = Rect(stars, $"Star{i}", left + i * StarStep, 10, StarSize, StarSize);
            var image = star.gameObject.AddComponent<Image>();
            image.sprite = gold;
            var button = star.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            panel.btnArray.Add(button);
            panel.imgArray.Add(image);
        }
        panel.caption = UiKit.Label(card, "Caption", Prompt, 60, 250, CardWidth - 120, 80, 48, color: UiKit.Sun, bold: true);
        panel.captions = [.. Captions];
        panel.promptCaption = Prompt;

        panel.btnRate = UiKit.PillButton(art, card, "BtnRate", "Rate", (CardWidth - 420) / 2, 70, 420, 140, UiKit.Orange, IconKind.Check, 60);
        panel.btnClose = UiKit.RoundButton(art, card, "BtnClose", CardWidth - 130, CardHeight - 130, 100, IconKind.Close, UiKit.Violet);

        panel._reviewClient = card.gameObject.AddComponent<ReviewClient>();
        return panel;
    }
}
