namespace Loopfolk.Engine.Core;

/// <summary>Points of the frame where hosts and subsystems hook in.</summary>
public enum FramePhase
{
    /// <summary>Step 2: input is read and pointer events are routed.</summary>
    Input,

    /// <summary>Step 10: the frame is drawn.</summary>
    Render,

    /// <summary>Step 12: audio commands of the frame go to the mixer as one batch.</summary>
    Audio,

    /// <summary>After step 12: bookkeeping such as idle saves.</summary>
    PostFrame,
}
