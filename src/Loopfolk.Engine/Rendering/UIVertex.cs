using System.Numerics;

namespace Loopfolk.Engine.Rendering;

/// <summary>One vertex of a 2D mesh: position in canvas units (y up), texture coordinate (v down) and colour.</summary>
public record struct UIVertex(Vector2 position, Vector2 uv, Color32 color);
