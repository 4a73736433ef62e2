/*
 * Checks that closing an engine context waits for the tasks registered with its Workers before its
 * services are disposed, and that a worker needing the main thread can still finish during that
 * wait. Both tests start a real task, close or wait on the main test thread, then read what was
 * recorded.
 */
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tests.Core;

public sealed class ShutdownTests
{
    private sealed class Resource(Func<bool> workerDone) : IDisposable
    {
        /// <summary>
        /// Null until disposal; afterwards it holds what the flag said at that moment, so false
        /// would mean the service was freed while the work still ran.
        /// </summary>
        public bool? WorkerDoneAtDispose { get; private set; }
        public void Dispose() => WorkerDoneAtDispose = workerDone();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_a_context_waits_for_its_background_work_before_freeing_its_services(bool tracked)
    {
        var context = new EngineContext();
        bool done = false;
        var resource = new Resource(() => Volatile.Read(ref done));
        context.SetService(resource);
        var work = Task.Run(() =>
        {
            Thread.Sleep(150);
            Volatile.Write(ref done, true);
        }, TestContext.Current.CancellationToken);
        if (tracked) context.Workers.Track(work);
        else context.Workers.Keep(work);

        context.Dispose();

        Assert.True(resource.WorkerDoneAtDispose);
    }

    [Fact]
    public void Work_waiting_on_the_main_thread_still_finishes_while_the_context_closes()
    {
        var context = new EngineContext();
        var reply = new TaskCompletionSource();
        context.Workers.Track(Task.Run(async () =>
        {
            context.MainThreadQueue.Post(reply.SetResult);
            await reply.Task;
        }, TestContext.Current.CancellationToken));
        Thread.Sleep(20); // the post is in the queue before the close begins

        // The drain callback is what runs reply.SetResult; without it the task would await its
        // reply until the five seconds ran out.
        Assert.True(context.Workers.WaitForAll(TimeSpan.FromSeconds(5), () => context.MainThreadQueue.Drain(context.Log)));
        Assert.True(context.Workers.Stopping.IsCancellationRequested);
    }
}
