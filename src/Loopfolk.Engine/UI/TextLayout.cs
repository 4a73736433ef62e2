using System.Text;
using Loopfolk.Engine.Rendering.Fonts;

namespace Loopfolk.Engine.UI;

/// <summary>
/// Breaks a string into lines for a face, size and width, and places every character (Unicode code
/// point: an emoji is one, not two halves of a surrogate pair), in canvas units with the origin at the
/// top-left of the box and y up. Buffers are reused between layouts.
/// </summary>
internal sealed class TextLayout
{
    public struct Line
    {
        public int Start;
        public int Length;
        public float Width;
    }

    public struct Placed
    {
        /// <summary>The code point; U+FFFD for half a surrogate pair.</summary>
        public int CodePoint;

        /// <summary>Index of its first UTF-16 unit in the text.</summary>
        public int Index;

        /// <summary>Its UTF-16 units: 2 for a character beyond the basic plane.</summary>
        public int Length;
        public float X;
        public float Baseline;
        public Glyph Glyph;
    }

    private Line[] _lines = new Line[4];
    private Placed[] _placed = new Placed[32];

    public int LineCount { get; private set; }
    public int PlacedCount { get; private set; }
    public ReadOnlySpan<Line> Lines => _lines.AsSpan(0, LineCount);
    public Span<Placed> PlacedChars => _placed.AsSpan(0, PlacedCount);

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float Height { get; private set; }

    public float LineStep { get; private set; }
    public float FontSize { get; private set; }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (infinite: no wrapping).</summary>
    public void Break(string text, FontFace face, float fontSize, float lineSpacing, float maxWidth)
    {
        FontSize = fontSize;
        LineCount = 0;
        Width = 0f;
        int i = 0, n = text.Length;
        int lineStart = 0;
        float lineWidth = 0f;
        int lastBreak = -1; // index of the last space on the line
        float widthAtBreak = 0f;
        while (i < n)
        {
            int c = CodePointAt(text, i, out int units);
            if (c == '\n')
            {
                AddLine(lineStart, i - lineStart, lineWidth);
                i++;
                lineStart = i;
                lineWidth = 0f;
                lastBreak = -1;
                continue;
            }
            float advance = face.Advance(c) * fontSize;
            // A mark of no width (an accent, a joiner) stays with the character before it.
            if (lineWidth + advance > maxWidth + 0.001f && i > lineStart && c != ' ' && advance > 0f)
            {
                if (lastBreak >= lineStart)
                {
                    AddLine(lineStart, lastBreak - lineStart, widthAtBreak);
                    i = lastBreak + 1;
                }
                else
                {
                    AddLine(lineStart, i - lineStart, lineWidth); // a word wider than the box breaks inside
                }
                lineStart = i;
                lineWidth = 0f;
                lastBreak = -1;
                continue;
            }
            if (c == ' ')
            {
                lastBreak = i;
                widthAtBreak = lineWidth;
            }
            lineWidth += advance;
            i += units;
        }
        AddLine(lineStart, n - lineStart, lineWidth);
        LineStep = face.LineHeight * fontSize * lineSpacing;
        Height = (face.Ascent + face.Descent) * fontSize + (LineCount - 1) * LineStep;
    }

    /// <summary>The code point at <paramref name="index"/> and its UTF-16 units; half a surrogate pair reads as U+FFFD.</summary>
    public static int CodePointAt(string text, int index, out int units)
    {
        Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out units);
        return rune.Value;
    }

    private void AddLine(int start, int length, float width)
    {
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[LineCount++] = new Line { Start = start, Length = length, Width = width };
        if (width > Width) Width = width;
    }

    /// <summary>Places the characters of the broken lines in a box, aligned; the box's top-left is the origin.</summary>
    public void Place(string text, FontFace face, float boxWidth, float boxHeight, TextAnchor alignment, int maxLines)
    {
        PlacedCount = 0;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        int lines = Math.Min(LineCount, maxLines);
        float height = (face.Ascent + face.Descent) * FontSize + (lines - 1) * LineStep;
        float top = row switch
        {
            0 => 0f,
            1 => -(boxHeight - height) / 2f,
            _ => -(boxHeight - height),
        };
        for (int l = 0; l < lines; l++)
        {
            var line = _lines[l];
            float x = column switch
            {
                0 => 0f,
                1 => (boxWidth - line.Width) / 2f,
                _ => boxWidth - line.Width,
            };
            float baseline = top - face.Ascent * FontSize - l * LineStep;
            for (int k = 0; k < line.Length;)
            {
                int index = line.Start + k;
                int c = CodePointAt(text, index, out int units);
                if (PlacedCount == _placed.Length) Array.Resize(ref _placed, _placed.Length * 2);
                _placed[PlacedCount++] = new Placed { CodePoint = c, Index = index, Length = units, X = x, Baseline = baseline };
                x += face.Advance(c) * FontSize;
                k += units;
            }
        }
    }
}
