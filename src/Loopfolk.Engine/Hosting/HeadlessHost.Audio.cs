using Loopfolk.Engine.Audio;

namespace Loopfolk.Engine.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>
    /// This host's audio system, on a <see cref="ManualOutput"/> that by default pulls each frame's real
    /// seconds of samples at the frame's start, so virtual time and audio time advance together.
    /// </summary>
    public AudioSystem Audio => AudioSystem.GetOrInstall(Context);

    /// <summary>The manual output under <see cref="Audio"/>; set <see cref="ManualOutput.FollowFrames"/> to false to pull by hand.</summary>
    public ManualOutput AudioOutput => Audio.Output as ManualOutput
        ?? throw new InvalidOperationException("The audio system of this host does not run on a manual output.");
}
