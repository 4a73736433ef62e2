namespace Loopfolk.Engine.Core;

/// <summary>Which side of the view a <see cref="CameraViewportFitter"/> keeps at its units size.</summary>
public enum ViewportConstraint
{
    /// <summary>The units size spans the view's width.</summary>
    Landscape,

    /// <summary>The units size spans the view's height.</summary>
    Portrait,
}
