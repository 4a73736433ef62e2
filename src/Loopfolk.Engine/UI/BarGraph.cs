using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.UI;

/// <summary>
/// A row of vertical bars centred on the rectangle's middle line, one per value (0 to 1 of the height): a
/// sound's waveform, a level meter. Bars left of <see cref="progress"/> take <see cref="progressColor"/>.
/// One graphic draws every bar, so a list of them stays cheap.
/// </summary>
public sealed class BarGraph : Graphic
{
    /// <summary>The bars' heights, each 0 to 1 of the rectangle's height; none draws nothing.</summary>
    public float[]? values { get; set; }

    /// <summary>How much of its slot a bar fills across, 0 to 1; the rest is the gap.</summary>
    public float barWidth { get; set; } = 0.6f;

    /// <summary>The least height of a bar in canvas units, so silence still shows as a line.</summary>
    public float minBarHeight { get; set; } = 4f;

    /// <summary>The fraction of the bars, from the left, drawn in <see cref="progressColor"/>.</summary>
    public float progress
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    }

    public Color progressColor { get; set; } = Color.White;

    internal override void Populate(MeshSink sink, in Matrix3x2 world, in DrawContext draw)
    {
        var bars = values;
        if (bars is null || bars.Length == 0) return;
        var color = VertexColor(draw.GroupAlpha);
        var lit = progressColor * StateTint;
        var litColor = Color32.From(lit with { a = lit.a * draw.GroupAlpha });
        if (color.a == 0 && litColor.a == 0) return;
        var r = rectTransform.rect;
        float slot = r.width / bars.Length;
        float width = slot * Math.Clamp(barWidth, 0.05f, 1f);
        float middle = r.center.Y;
        int litBars = (int)MathF.Round(progress * bars.Length);
        for (int i = 0; i < bars.Length; i++)
        {
            float height = Math.Max(minBarHeight, Math.Clamp(bars[i], 0f, 1f) * r.height);
            float x0 = r.xMin + i * slot + (slot - width) / 2f;
            var c = i < litBars ? litColor : color;
            if (c.a == 0) continue;
            sink.AddRect(Texture.White, world, x0, middle - height / 2f, x0 + width, middle + height / 2f, new Vector2(0f, 1f), new Vector2(1f, 0f), c);
        }
    }
}
