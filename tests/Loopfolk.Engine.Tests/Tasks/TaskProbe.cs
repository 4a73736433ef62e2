using System.Collections;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tasks;

namespace Loopfolk.Engine.Tests.Tasks;

/// <summary>Runs one wait (or routine) as a task and notes when it finished.</summary>
internal sealed class TaskProbe : Behaviour
{
    public bool Finished { get; private set; }
    public int FinishedFrame { get; private set; } = -1;
    public FrameTask? Task { get; private set; }

    public FrameTask Run(object wait) => Task = StartTask(Once(wait));

    public FrameTask RunRoutine(IEnumerator routine) => Task = StartTask(routine);

    private IEnumerator Once(object wait)
    {
        yield return wait;
        Finished = true;
        FinishedFrame = Time.frameCount;
    }
}
