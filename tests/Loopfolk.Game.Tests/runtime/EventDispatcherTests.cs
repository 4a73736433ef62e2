/*
 * Pins down how the EventDispatcher delivers a notice to its observers: topics are created on
 * demand, an observer is held once per topic, and errors pass straight to the caller. Each test
 * creates a host first and then takes the dispatcher from Instance, so subscriptions start empty.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Runtime;

public sealed class EventDispatcherTests
{
    private sealed class Payload : Behaviour;

    [Fact]
    public void Notifying_an_unused_topic_does_nothing_and_leaves_an_empty_set()
    {
        using var host = new HeadlessHost();
        var hub = EventDispatcher.Instance;

        hub.Notify(EventID.CoinChange);

        Assert.True(hub.HasTopic(EventID.CoinChange));
        Assert.False(hub.HasTopic(EventID.PlayerJump));
    }

    [Fact]
    public void A_callback_added_twice_is_called_once_with_the_payload_and_not_after_removal()
    {
        using var host = new HeadlessHost();
        var hub = EventDispatcher.Instance;
        var payload = host.Spawn<Payload>();
        var received = new List<Component?>();
        CallBackObserver observer = received.Add;

        hub.AddObserver(EventID.SkinChange, observer);
        hub.AddObserver(EventID.SkinChange, observer);
        hub.Notify(EventID.SkinChange, payload);
        hub.RemoveObserver(EventID.SkinChange, observer);
        // Removing an observer that is already gone must be harmless; this call would fail the
        // test if it threw.
        hub.RemoveObserver(EventID.SkinChange, observer);
        // Had the observer survived removal, this notice would add a second entry to the list.
        hub.Notify(EventID.SkinChange);

        Assert.Equal([payload], received);
    }

    [Fact]
    public void A_failing_callback_stops_the_notice_and_reaches_the_notifier()
    {
        using var host = new HeadlessHost();
        var hub = EventDispatcher.Instance;
        int calls = 0;
        // Counts before throwing, so a total of 1 shows both that this observer ran first and that
        // the next was not reached.
        hub.AddObserver(EventID.DieTrigger, _ => { calls++; throw new InvalidOperationException("boom"); });
        hub.AddObserver(EventID.DieTrigger, _ => calls++);

        var error = Assert.Throws<InvalidOperationException>(() => hub.Notify(EventID.DieTrigger));

        Assert.Equal("boom", error.Message);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Changing_the_subscribers_during_a_notice_is_reported_and_stops_it()
    {
        using var host = new HeadlessHost();
        var hub = EventDispatcher.Instance;
        int calls = 0;
        CallBackObserver late = _ => calls++;
        // The observer changes the set being walked; a total of 1 shows that the late one was not
        // called in the same notice.
        hub.AddObserver(EventID.GroundEnter, _ => { calls++; hub.AddObserver(EventID.GroundEnter, late); });

        Assert.Throws<InvalidOperationException>(() => hub.Notify(EventID.GroundEnter));
        Assert.Equal(1, calls);
    }
}
