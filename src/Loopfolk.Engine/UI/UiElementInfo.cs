/*
 * Holds one dumped element's values and renders them as a single line, omitting text and
 * interactability when null.
 */
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>One visible UI element as <see cref="UiQuery.Dump"/> reports it.</summary>
public sealed record UiElementInfo(string path, string type, Rect canvasRect, string? text, bool? interactable)
{
    public override string ToString()
    {
        var r = canvasRect;
        // Invariant culture keeps a point as decimal separator on any machine; 12.0 prints as 12.
        string line = FormattableString.Invariant($"{path} [{type}] ({r.x:0.#}, {r.y:0.#}, {r.width:0.#} x {r.height:0.#})");
        // Line feeds are escaped so multi-line text cannot split the entry.
        if (text is not null) line += $" \"{text.Replace("\n", "\\n")}\"";
        if (interactable is { } i) line += i ? " interactable" : " disabled";
        return line;
    }
}
