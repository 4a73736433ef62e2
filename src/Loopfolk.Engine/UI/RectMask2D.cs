using Loopfolk.Engine.Core;
namespace Loopfolk.Engine.UI;

/// <summary>Clips drawing and pointer hits of everything below it to its rectangle (axis-aligned box in canvas units).</summary>
[RequireTransform(typeof(RectTransform))]
public sealed class RectMask2D : Core.Behaviour
{
}
