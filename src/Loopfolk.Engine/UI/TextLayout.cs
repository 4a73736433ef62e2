using Loopfolk.Engine.Rendering.Fonts;

namespace Loopfolk.Engine.UI;

/// <summary>
/// Breaks a string into lines for a face, size and width, and places every character, in canvas units
/// with the origin at the top-left of the box and y up. Buffers are reused between layouts.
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
        public char Char;
        public int Index;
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
            char c = text[i];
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
            if (lineWidth + advance > maxWidth + 0.001f && i > lineStart && c != ' ')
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
            i++;
        }
        AddLine(lineStart, n - lineStart, lineWidth);
        LineStep = face.LineHeight * fontSize * lineSpacing;
        Height = (face.Ascent + face.Descent) * fontSize + (LineCount - 1) * LineStep;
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
            for (int k = 0; k < line.Length; k++)
            {
                int index = line.Start + k;
                char c = text[index];
                if (PlacedCount == _placed.Length) Array.Resize(ref _placed, _placed.Length * 2);
                _placed[PlacedCount++] = new Placed { Char = c, Index = index, X = x, Baseline = baseline };
                x += face.Advance(c) * FontSize;
            }
        }
    }
}
