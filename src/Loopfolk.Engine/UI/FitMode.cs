namespace Loopfolk.Engine.UI;

/// <summary>How a content size fitter sizes one axis.</summary>
public enum FitMode
{
    Unconstrained,

    /// <summary>The preferred size of the layout group or graphic on the object.</summary>
    PreferredSize,
}
