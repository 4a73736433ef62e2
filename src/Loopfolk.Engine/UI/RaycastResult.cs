using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>What a pointer hit: the top-most raycast target under it, and the point in canvas units.</summary>
public readonly record struct RaycastResult(GameObject? gameObject, Graphic? graphic, Vector2 worldPosition)
{
    public bool isValid => gameObject is not null;
}
