/*
 * Checks that a ContextLocal keeps a separate value for each EngineContext. Value goes to the
 * current context, which is the one made last in these tests, while the indexer and RefOf name a
 * context.
 */
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tests.Core;

public sealed class ContextLocalTests
{
    [Fact]
    public void Each_context_holds_its_own_value_from_its_own_start()
    {
        var count = new ContextLocal<int>();
        var names = new ContextLocal<List<string>>(static () => []);
        using var first = new EngineContext();
        using var second = new EngineContext(); // the current one from here

        count.Value = 2;
        names.Value.Add("second");
        count[first] = 5;
        // RefOf gives a reference to the stored value itself, so the atomic increment turns the 5
        // into 6 in place.
        Interlocked.Increment(ref count.RefOf(first));

        Assert.Equal(2, count.Value);
        Assert.Equal(6, count[first]);
        Assert.Equal(["second"], names.Value);
        Assert.Empty(names[first]);
        Assert.NotSame(names[first], names[second]);
    }

    [Fact]
    public void A_context_made_after_another_was_closed_starts_from_the_start_value()
    {
        var flag = new ContextLocal<bool>();
        // The block closes the first context before the second is made, so a true seen later could
        // only have leaked across.
        using (var first = new EngineContext()) flag.Value = true;

        using var second = new EngineContext();

        Assert.False(flag.Value);
    }

    [Fact]
    public void Threads_that_first_touch_a_value_together_all_get_the_same_one()
    {
        var box = new ContextLocal<object>(static () => new object());
        using var context = new EngineContext();
        var seen = new object[8];
        // The barrier releases all eight threads at once, to make their first reads collide. Each
        // writes only its own slot.
        using var start = new Barrier(seen.Length);
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            seen[i] = box[context];
        })).ToList();

        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(seen, s => Assert.Same(seen[0], s));
    }
}
