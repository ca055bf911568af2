using LetterTrail.Backend.Core;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Embedded;

/// <summary>
/// One listener: a view of the collection (id → version and fields) kept on the worker and turned into
/// snapshots of changes. Delivery happens on the main thread and is skipped once stopped.
/// </summary>
internal sealed class ListenerRegistration(
    EmbeddedRuntime runtime, CollectionRef collection, Action<QuerySnapshot?> onSnapshot, EmbeddedUser? owner,
    Action<ListenerRegistration> onEnded) : IListenHandle
{
    private readonly SortedDictionary<string, StoredDocument> _view = new(StringComparer.Ordinal);
    private volatile bool _stopped;
    private IDisposable? _subscription;

    public EmbeddedUser? Owner { get; } = owner;

    /// <summary>Worker: the first snapshot lists every document as added, then the feed takes over.</summary>
    public void Start()
    {
        if (_stopped) return;
        foreach (var doc in runtime.Documents.List(collection.Path)) _view[doc.Id] = doc;
        var all = Documents();
        Post(new QuerySnapshot(all, all.Select(d => new DocumentChange(DocumentChangeKind.Added, d)).ToList()));
        _subscription = runtime.Feed.Subscribe(collection.Path.ToString(), OnChange);
    }

    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        onEnded(this);
        runtime.Background("listener stop", () => _subscription?.Dispose());
    }

    /// <summary>Main thread: ends the listener with one null snapshot (refused, or its sign-in ended).</summary>
    public void Fail()
    {
        if (_stopped) return;
        Deliver(null);
        Stop();
    }

    private void OnChange(FeedEvent change)
    {
        if (_stopped) return;
        DocumentChange? result;
        if (change.Fields == null)
        {
            if (!_view.Remove(change.Id, out var last)) return;
            result = new DocumentChange(DocumentChangeKind.Removed, Snapshot(last));
        }
        else
        {
            var doc = new StoredDocument(change.Id, new Dictionary<string, object>(change.Fields, StringComparer.Ordinal), change.Version);
            bool known = _view.TryGetValue(change.Id, out var before);
            if (known && before!.Version == change.Version) return;
            _view[change.Id] = doc;
            result = new DocumentChange(known ? DocumentChangeKind.Modified : DocumentChangeKind.Added, Snapshot(doc));
        }
        Post(new QuerySnapshot(Documents(), new[] { result }));
    }

    private List<DocumentSnapshot> Documents() => _view.Values.Select(Snapshot).ToList();

    // A removed document keeps Exists = true with its last fields, so a reader can still tell who left.
    private DocumentSnapshot Snapshot(StoredDocument doc) => new(collection.Document(doc.Id), true, doc.Fields);

    private void Post(QuerySnapshot snapshot) => runtime.PostEcho(() => Deliver(snapshot));

    private void Deliver(QuerySnapshot? snapshot)
    {
        if (_stopped) return;
        try { onSnapshot(snapshot); }
        catch (Exception ex) { Log.Exception(ex, "listener callback on " + collection + " failed"); }
    }
}
