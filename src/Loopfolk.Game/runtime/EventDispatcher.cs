using Loopfolk.Engine.Core;

namespace Torvi.Runtime;

/// <summary>Publish and subscribe by topic: callbacks registered under an <see cref="EventID"/> hear its notices.</summary>
public class EventDispatcher : Singleton<EventDispatcher>
{
    private readonly Dictionary<EventID, HashSet<CallBackObserver>> dictObserver = [];
    private readonly Dictionary<EventID, int> _versions = [];

    public void AddObserver(EventID topicName, CallBackObserver callbackObserver)
    {
        if (CreateListObserverForTopic(topicName).Add(callbackObserver)) Bump(topicName);
    }

    public void RemoveObserver(EventID topicName, CallBackObserver callbackObserver)
    {
        if (CreateListObserverForTopic(topicName).Remove(callbackObserver)) Bump(topicName);
    }

    public void Notify(EventID topicName) => Notify(topicName, null);

    /// <summary>Calls every subscriber in turn; a failing callback stops the notice and its failure reaches the caller.</summary>
    public void Notify(EventID topicName, Component? Data)
    {
        var observers = CreateListObserverForTopic(topicName);
        int version = _versions.GetValueOrDefault(topicName);
        foreach (var observer in observers)
        {
            observer(Data);
            if (_versions.GetValueOrDefault(topicName) != version)
            {
                throw new InvalidOperationException(
                    $"The subscribers of {topicName} changed while it was being notified; the notification stopped.");
            }
        }
    }

    /// <summary>The topic's set of subscribers, made empty the first time the topic is touched.</summary>
    protected HashSet<CallBackObserver> CreateListObserverForTopic(EventID topicName)
    {
        if (!dictObserver.TryGetValue(topicName, out var set))
        {
            set = [];
            dictObserver[topicName] = set;
        }
        return set;
    }

    internal bool HasTopic(EventID topicName) => dictObserver.ContainsKey(topicName);

    private void Bump(EventID topicName) => _versions[topicName] = _versions.GetValueOrDefault(topicName) + 1;
}
