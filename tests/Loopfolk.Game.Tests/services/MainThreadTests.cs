/*
 * Checks that an action posted from a worker thread waits for the next frame, then runs on the
 * main thread after LateUpdate and before destroyed objects get their OnDestroy. Recorder and the
 * posted action write to the same list, so its order is the order of the frame.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Services;

namespace Loopfolk.Game.Tests.Services;

public sealed class MainThreadTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Order = [];
        protected override void LateUpdate() => Order.Add("late");
        protected override void OnDestroy() => Order.Add("destroyed");
    }

    [Fact]
    public void Actions_posted_from_another_thread_run_on_the_main_thread_after_late_update()
    {
        using var host = new HeadlessHost();
        var recorder = host.Spawn<Recorder>();
        // Lets the first frame pass and clears its entry, so the list holds one frame only.
        host.Step();
        recorder.Order.Clear();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;

        var poster = new Thread(() => MainThread.Post(host.Context, () =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            recorder.Order.Add("posted");
            EngineObject.Destroy(recorder.gameObject);
        }));
        poster.Start();
        // After Join the action is surely queued, and ranOn still being -1 shows that posting did
        // not run it on the worker thread.
        poster.Join();
        Assert.Equal(-1, ranOn);

        host.Step();

        Assert.Equal(mainThread, ranOn);
        Assert.Equal(["late", "posted", "destroyed"], recorder.Order);
    }
}
