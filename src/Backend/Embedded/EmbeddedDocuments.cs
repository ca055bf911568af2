/*
 * Carries out document reads, writes and listeners for the signed-in user. Each operation takes
 * the current user, and a copy of any fields, on the calling thread, then queues work in which
 * Authorize runs before the document engine is touched. The RulesEngine that Authorize returns
 * goes on to the engine as the policy of the write. Listeners are tracked in _listeners from
 * Listen until they end, and the sign-off event of EmbeddedAuth closes those of the departing
 * user.
 */
using LetterTrail.Backend.Core;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Embedded;

/// <summary>
/// Documents over the engine. The signed-in user is captured when the call is made; the worker checks
/// that sign-in is still live and runs the rules before touching the store.
/// </summary>
internal sealed class EmbeddedDocuments : IDocumentDb, IDocumentOperations
{
    private readonly EmbeddedRuntime _runtime;
    private readonly EmbeddedAuth _auth;
    /// <summary>
    /// This list has no lock. Sign-off closes listeners on the main thread, and a refusal found on
    /// the worker is posted there instead of being handled in place.
    /// </summary>
    private readonly List<ListenerRegistration> _listeners = new();

    public EmbeddedDocuments(EmbeddedRuntime runtime, EmbeddedAuth auth)
    {
        _runtime = runtime;
        _auth = auth;
        // Without this subscription, listeners would outlive the sign-in that opened them.
        auth.SignedOff += CloseListenersOf;
    }

    public CollectionRef Collection(string name) => new(this, ResourcePath.Root(name));

    public BackendTask<DocumentSnapshot> Get(DocumentRef document)
    {
        var user = _auth.Current;
        return _runtime.Run(OperationKind.GetDocument, () =>
        {
            Authorize(user, document.Path, DocumentOperation.Get, null);
            var stored = _runtime.Documents.Get(document.Path);
            // A missing document is no error: the snapshot says it does not exist and has null
            // fields.
            return new DocumentSnapshot(document, stored != null, stored?.Fields);
        });
    }

    public BackendTask<QuerySnapshot> Query(CollectionRef collection)
    {
        var user = _auth.Current;
        return _runtime.Run(OperationKind.QueryCollection, () =>
        {
            Authorize(user, collection.Path, DocumentOperation.List, null);
            var docs = _runtime.Documents.List(collection.Path)
                .Select(d => new DocumentSnapshot(collection.Document(d.Id), true, d.Fields)).ToList();
            // A one-time query has no earlier snapshot to compare with, so each document is
            // reported as Added.
            return new QuerySnapshot(docs, docs.Select(d => new DocumentChange(DocumentChangeKind.Added, d)).ToList());
        });
    }

    public BackendTask Set(DocumentRef document, IReadOnlyDictionary<string, object> fields, bool merge)
    {
        var user = _auth.Current;
        var copy = Copy(fields);
        return _runtime.Run(OperationKind.SetDocument, () =>
        {
            // The flag decides which rule applies: RulesEngine grants Set only on the parent
            // document and Merge only on a child, so a child written without merge is denied.
            var rules = Authorize(user, document.Path, merge ? DocumentOperation.Merge : DocumentOperation.Set, copy);
            _runtime.Documents.Set(document.Path, copy, merge, rules);
            return true;
        });
    }

    public BackendTask Update(DocumentRef document, IReadOnlyDictionary<string, object> fields)
    {
        var user = _auth.Current;
        var copy = Copy(fields);
        return _runtime.Run(OperationKind.UpdateDocument, () =>
        {
            var rules = Authorize(user, document.Path, DocumentOperation.Update, copy);
            _runtime.Documents.Update(document.Path, copy, rules);
            return true;
        });
    }

    public BackendTask<DocumentRef> Add(CollectionRef collection, IReadOnlyDictionary<string, object> fields)
    {
        var user = _auth.Current;
        var copy = Copy(fields);
        return _runtime.Run(OperationKind.AddDocument, () =>
        {
            // The rules see the collection's path, since the new id exists only once the engine
            // has added the document.
            var rules = Authorize(user, collection.Path, DocumentOperation.Add, copy);
            return collection.Document(_runtime.Documents.Add(collection.Path, copy, rules));
        });
    }

    public BackendTask Delete(DocumentRef document)
    {
        var user = _auth.Current;
        return _runtime.Run(OperationKind.DeleteDocument, () =>
        {
            Authorize(user, document.Path, DocumentOperation.Delete, null);
            _runtime.Documents.Delete(document.Path);
            return true;
        });
    }

    public IListenHandle Listen(CollectionRef collection, Action<QuerySnapshot?> onSnapshot)
    {
        var user = _auth.Current;
        // The callback lets the registration take itself off the list.
        var registration = new ListenerRegistration(_runtime, collection, onSnapshot, user, r => _listeners.Remove(r));
        // With four listeners open for this user the fifth is failed at once and never listed. A
        // call without a user skips the count and is refused later by Authorize on the worker.
        if (user != null && _listeners.Count(l => ReferenceEquals(l.Owner, user)) >= RulesEngine.MaxListenersPerSignIn)
        {
            Log.Warning("backend: listener on {0} refused: at most {1} listeners per sign-in", collection, RulesEngine.MaxListenersPerSignIn);
            registration.Fail();
            return registration;
        }
        // Listed before the worker starts it, so a sign-off in between still finds and closes it.
        _listeners.Add(registration);
        _runtime.Background("listener on " + collection, () =>
        {
            try
            {
                Authorize(user, collection.Path, DocumentOperation.Listen, null);
                registration.Start();
            }
            catch (Exception ex) when (ex is BackendException or AuthException)
            {
                Log.Warning("backend: listener on {0} refused: {1}", collection, ex.Message);
                // Fail is posted because this code runs on the worker, while the listener's
                // callback and the list belong to the main thread.
                _runtime.Dispatcher.Post(registration.Fail);
            }
        });
        return registration;
    }

    /// <summary>A sign-in that ends takes its listeners with it; each gets one null snapshot.</summary>
    private void CloseListenersOf(EmbeddedUser user)
    {
        // The matches are copied first, because a listener that removes itself while failing would
        // change the list during the loop.
        foreach (var listener in _listeners.Where(l => ReferenceEquals(l.Owner, user)).ToList()) listener.Fail();
    }

    private RulesEngine Authorize(EmbeddedUser? user, ResourcePath path, DocumentOperation op, IReadOnlyDictionary<string, object>? fields)
    {
        // The order matters: a missing user has no token to check, and the rules count only for a
        // live sign-in. Liveness is tested when the work runs, not when the call was made, because
        // a sign-out queued earlier may have ended the captured user's sign-in by then.
        if (user == null) throw new BackendException(BackendException.Unauthenticated, "No user is currently logged in.");
        _runtime.AuthEngine.RequireLive(user.TokenHash);
        var rules = new RulesEngine(user.UserId, user.Email ?? "");
        rules.Authorize(path, op, fields);
        return rules;
    }

    // The caller may reuse its dictionary after the call; the worker needs the values as they were.
    private static Dictionary<string, object> Copy(IReadOnlyDictionary<string, object>? fields)
        => fields == null ? new Dictionary<string, object>() : new Dictionary<string, object>(fields, StringComparer.Ordinal);
}
