/*
 * Keeps a list of callbacks per collection and calls them one after another on the publishing
 * thread. Subscribe returns a handle whose Dispose takes the callback out again. One lock guards
 * the table, but the callbacks run outside it.
 */
namespace LetterTrail.Backend.Core;

/// <summary>Hands each committed change to the listeners of its collection, in commit order.</summary>
internal sealed class ChangeFeed
{
    private readonly object _gate = new();
    private readonly Dictionary<string, List<Action<FeedEvent>>> _subscribers = new(StringComparer.Ordinal);

    public IDisposable Subscribe(string collection, Action<FeedEvent> subscriber)
    {
        lock (_gate)
        {
            if (!_subscribers.TryGetValue(collection, out var list)) _subscribers[collection] = list = new List<Action<FeedEvent>>();
            list.Add(subscriber);
        }
        return new Subscription(this, collection, subscriber);
    }

    public void Publish(FeedEvent change)
    {
        Action<FeedEvent>[] targets;
        lock (_gate)
        {
            if (!_subscribers.TryGetValue(change.Collection, out var list) || list.Count == 0) return;
            // A copy, so that a target may subscribe or dispose during delivery; one removed after
            // this point can still get this event.
            targets = list.ToArray();
        }
        foreach (var target in targets) target(change);
    }

    private void Unsubscribe(string collection, Action<FeedEvent> subscriber)
    {
        lock (_gate)
        {
            if (_subscribers.TryGetValue(collection, out var list) && list.Remove(subscriber) && list.Count == 0) _subscribers.Remove(collection);
        }
    }

    private sealed class Subscription(ChangeFeed feed, string collection, Action<FeedEvent> subscriber) : IDisposable
    {
        private int _disposed;
        public void Dispose()
        {
            // Only the first Dispose unsubscribes. Otherwise a second call could remove another
            // registration of the same delegate.
            if (Interlocked.Exchange(ref _disposed, 1) == 0) feed.Unsubscribe(collection, subscriber);
        }
    }
}
