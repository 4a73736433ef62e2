using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>The small card under the game screen's bar that lists the stage's keys; F1 shows and hides it.</summary>
internal static class KeyHelpCard
{
    private static readonly (string Key, string Does)[] s_lines =
    [
        ("1 – 7", "mute or unmute a character"),
        ("Shift + 1 – 7", "solo it"),
        ("Space", "replay"),
        ("R", "record"),
        ("Esc", "back"),
        ("F1", "show or hide this help"),
    ];

    private const float Width = 860f, Line = 58f, Top = 80f, Padding = 28f, KeyColumn = 290f, FontSize = 36f;

    /// <summary>Builds the card hanging under <paramref name="bar"/> (the bar's own units: its bottom edge is y 0), hidden.</summary>
    public static GameObject Build(SpriteFactory art, RectTransform bar)
    {
        float height = Top + s_lines.Length * Line + Padding;
        var card = UiKit.Card(art, bar, "KeyHelp", (bar.sizeDelta.X - Width) / 2f, -20f - height, Width, height,
            UiKit.Night.WithAlpha(0.92f), cornerRadius: 36f, outline: UiKit.Sun.WithAlpha(0.8f), outlineWidth: 4f);
        UiKit.Label(card.transform, "Title", "Keys", Padding, height - Top + 8f, Width - 2 * Padding, Top - 16f, 40f, TextAnchor.MiddleLeft, UiKit.Sun, bold: true);
        for (int i = 0; i < s_lines.Length; i++)
        {
            float y = height - Top - (i + 1) * Line;
            UiKit.Label(card.transform, $"Key{i}", s_lines[i].Key, Padding, y, KeyColumn, Line, FontSize, TextAnchor.MiddleLeft, UiKit.Cream, bold: true);
            UiKit.Label(card.transform, $"Does{i}", s_lines[i].Does, Padding + KeyColumn, y, Width - 2 * Padding - KeyColumn, Line, FontSize, TextAnchor.MiddleLeft, Color.White);
        }
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
