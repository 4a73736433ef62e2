namespace Loopfolk.Engine.Core;

/// <summary>
/// Says that a component needs a transform of a derived kind (a UI rectangle, say): adding the component
/// swaps the object's transform at once, so references taken right after stay valid.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RequireTransformAttribute(Type transformType) : Attribute
{
    public Type TransformType { get; } = transformType;
}
