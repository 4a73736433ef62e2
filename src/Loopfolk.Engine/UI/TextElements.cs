using System.Globalization;
using System.Text;

namespace Loopfolk.Engine.UI;

/// <summary>
/// Text as a person sees it: text elements (grapheme clusters), so an emoji of two UTF-16 units, a
/// letter with its combining accents or a flag is one character to the caret, to Backspace and to a
/// length limit, and is never cut in half.
/// </summary>
internal static class TextElements
{
    /// <summary>How many text elements <paramref name="text"/> holds.</summary>
    public static int Count(string text) => text.Length == 0 ? 0 : new StringInfo(text).LengthInTextElements;

    /// <summary>The start of the text element that ends at or spans <paramref name="index"/>: the boundary before it.</summary>
    public static int Previous(string text, int index)
    {
        if (index <= 0) return 0;
        int boundary = 0;
        while (boundary < text.Length)
        {
            int next = boundary + StringInfo.GetNextTextElementLength(text, boundary);
            if (next >= index) return boundary;
            boundary = next;
        }
        return boundary;
    }

    /// <summary>The end of the text element that starts at or spans <paramref name="index"/>: the boundary after it.</summary>
    public static int Next(string text, int index)
    {
        if (index >= text.Length) return text.Length;
        int boundary = 0;
        while (boundary <= index && boundary < text.Length) boundary += StringInfo.GetNextTextElementLength(text, boundary);
        return boundary;
    }

    /// <summary>The nearest boundary at or before <paramref name="index"/>.</summary>
    public static int Snap(string text, int index)
    {
        int boundary = 0;
        while (boundary < text.Length)
        {
            int next = boundary + StringInfo.GetNextTextElementLength(text, boundary);
            if (next > index) break;
            boundary = next;
        }
        return boundary;
    }

    /// <summary>The first <paramref name="count"/> text elements of <paramref name="text"/>.</summary>
    public static string Take(string text, int count)
    {
        int end = 0;
        for (int i = 0; i < count && end < text.Length; i++) end += StringInfo.GetNextTextElementLength(text, end);
        return text[..end];
    }

    /// <summary>The text with each half of a surrogate pair that stands alone replaced by U+FFFD, as no font or file can hold one.</summary>
    public static string WholeCodePoints(string text)
    {
        StringBuilder? fixedText = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                fixedText?.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            if (char.IsSurrogate(c))
            {
                fixedText ??= new StringBuilder(text.Length).Append(text, 0, i);
                fixedText.Append('\uFFFD');
                continue;
            }
            fixedText?.Append(c);
        }
        return fixedText?.ToString() ?? text;
    }
}
