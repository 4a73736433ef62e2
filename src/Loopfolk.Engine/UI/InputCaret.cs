using System.Numerics;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.UI;

/// <summary>Draws an input field's selection or its blinking caret over the field's text.</summary>
internal sealed class InputCaret : Graphic
{
    public InputField? Field { get; set; }

    internal override void Populate(MeshSink sink, in Matrix3x2 world, in DrawContext draw)
    {
        var field = Field;
        if (field is null || !field.isFocused || field.textComponent is not { } label) return;
        // Label positions are in the label's space; the caret's own origin sits at its pivot inside it.
        var lp = rectTransform.localPosition;
        var shifted = Matrix3x2.CreateTranslation(-lp.X, -lp.Y) * world;
        int a = field.selectionAnchorPosition, c = field.caretPosition;
        if (a != c)
        {
            var color = Color32.From(field.selectionColor with { a = field.selectionColor.a * draw.GroupAlpha });
            int from = Math.Min(a, c), to = Math.Max(a, c);
            for (int i = from; i < to; i++)
            {
                var (p0, h) = label.CaretAt(i);
                var (p1, _) = label.CaretAt(i + 1);
                if (p1.Y != p0.Y) continue; // a line break; the next line's characters draw their own parts
                sink.AddRect(Texture.White, shifted, p0.X, p0.Y, p1.X, p0.Y + h, Vector2.Zero, Vector2.One, color);
            }
            return;
        }
        if (!field.CaretVisible) return;
        var (bottom, height) = label.CaretAt(c);
        var caretColor = Color32.From(field.caretColor with { a = field.caretColor.a * draw.GroupAlpha });
        float w = field.caretWidth;
        sink.AddRect(Texture.White, shifted, bottom.X - w / 2f, bottom.Y, bottom.X + w / 2f, bottom.Y + height, Vector2.Zero, Vector2.One, caretColor);
    }

    internal override bool HitTest(in Matrix3x2 world, Vector2 point) => false;
}
