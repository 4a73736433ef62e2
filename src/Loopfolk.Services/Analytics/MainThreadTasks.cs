using Loopfolk.Engine.Core;

namespace Loopfolk.Services.Analytics;

/// <summary>Continuations of service tasks that must touch the scene: they run on the main thread.</summary>
public static class MainThreadTasks
{
    /// <summary>
    /// Runs <paramref name="continuation"/> on the main thread of <paramref name="context"/> once <paramref name="task"/>
    /// ends, however it ends. The hand-over is posted by the thread that ends the task, at that moment.
    /// </summary>
    public static void ContinueOnMainThread<T>(this T task, EngineContext context, Action<T> continuation) where T : Task
    {
        ArgumentNullException.ThrowIfNull(continuation);
        task.ContinueWith(done =>
        {
            _ = done.Exception; // a fault is the continuation's to judge, not an unobserved failure
            context.MainThreadQueue.Post(() => continuation((T)done));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
