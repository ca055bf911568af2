/*
 * Turns document reads, writes and listens into HTTP requests and gives their results back as
 * tasks. An operation notes the current user and encodes its fields on the caller's thread, then
 * leaves the rest to RemoteRuntime.Run. There Call checks user and path and sends the request
 * through RemoteAuth, and a write goes on to WaitForEcho before it completes. The list of
 * listeners is the shared state: Listen adds to it, a listener that stops removes itself through
 * Forget, and WaitForEcho and the per-user limit read it.
 */
using System.Text.Json;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Remote;

/// <summary>
/// Documents on the server. The signed-in user is captured when the call is made. A write completes only
/// after this device's own listeners on that collection have seen it (or a short wait ran out), so the echo
/// comes before the completion as with the embedded provider.
/// </summary>
internal sealed class RemoteDocuments : IDocumentDb, IDocumentOperations
{
    /// <summary>
    /// When this runs out the write still completes as a success, because the server has already
    /// accepted it.
    /// </summary>
    private static readonly TimeSpan EchoWait = TimeSpan.FromSeconds(2);

    private readonly RemoteRuntime _runtime;
    private readonly RemoteAuth _auth;
    /// <summary>
    /// Used from the caller's thread and from pool threads, so it is only touched while the list
    /// itself is locked.
    /// </summary>
    private readonly List<RemoteListener> _listeners = new();

    public RemoteDocuments(RemoteRuntime runtime, RemoteAuth auth)
    {
        _runtime = runtime;
        _auth = auth;
        auth.SignedOff += CloseListenersOf;
    }

    public CollectionRef Collection(string name) => new(this, ResourcePath.Root(name));

    public BackendTask<DocumentSnapshot> Get(DocumentRef document)
    {
        var user = _auth.Current;
        return _runtime.Run(async ct =>
        {
            var reply = await Call(user, HttpMethod.Get, "/v1/doc/", document.Path, null, true, ct);
            bool exists = reply.Body.GetProperty("exists").GetBoolean();
            // For a missing document "fields" is not looked at, so the reply may leave it out; the
            // snapshot then carries null fields.
            return new DocumentSnapshot(document, exists, exists ? WireFields.Read(reply.Body.GetProperty("fields"), false) : null);
        });
    }

    public BackendTask<QuerySnapshot> Query(CollectionRef collection)
    {
        var user = _auth.Current;
        return _runtime.Run(async ct =>
        {
            var reply = await Call(user, HttpMethod.Get, "/v1/coll/", collection.Path, null, true, ct);
            var docs = reply.Body.GetProperty("documents").EnumerateArray()
                .Select(d => new DocumentSnapshot(collection.Document(d.GetProperty("id").GetString()!), true, WireFields.Read(d.GetProperty("fields"), false)))
                .ToList();
            // A single query has no earlier state to compare with, so three documents give three
            // Added changes.
            return new QuerySnapshot(docs, docs.Select(d => new DocumentChange(DocumentChangeKind.Added, d)).ToList());
        });
    }

    /// <summary>
    /// Merging is left to the server; here it only adds to the URL. Sending the same fields twice
    /// ends in the same document, hence idempotent.
    /// </summary>
    public BackendTask Set(DocumentRef document, IReadOnlyDictionary<string, object> fields, bool merge)
        => Write(HttpMethod.Put, "/v1/doc/", document.Path, merge ? "?merge=1" : "", fields, idempotent: true);

    public BackendTask Update(DocumentRef document, IReadOnlyDictionary<string, object> fields)
        => Write(HttpMethod.Patch, "/v1/doc/", document.Path, "", fields, idempotent: true);

    public BackendTask<DocumentRef> Add(CollectionRef collection, IReadOnlyDictionary<string, object> fields)
    {
        var user = _auth.Current;
        // An encoding error is kept and thrown inside Run, so the caller gets it from the task
        // like other failures.
        var body = Encode(fields, out var encodeError);
        return _runtime.Run(async ct =>
        {
            if (encodeError != null) throw encodeError;
            // Not retried: a second try after a lost answer would add a second child.
            var reply = await Call(user, HttpMethod.Post, "/v1/coll/", collection.Path, body, false, ct);
            string id = reply.Body.GetProperty("id").GetString()!;
            await WaitForEcho(collection.Path.ToString(), id, Version(reply), ct);
            return collection.Document(id);
        });
    }

    public BackendTask Delete(DocumentRef document)
    {
        var user = _auth.Current;
        return _runtime.Run(async ct =>
        {
            await Call(user, HttpMethod.Delete, "/v1/doc/", document.Path, null, true, ct);
            // Version 0 makes HasSeen wait until the id has left each view, since a deleted
            // document has no version to compare.
            await WaitForEcho(document.Path.Parent!.ToString(), document.Id, 0, ct);
            return true;
        });
    }

    public IListenHandle Listen(CollectionRef collection, Action<QuerySnapshot?> onSnapshot)
    {
        var user = _auth.Current;
        // Created before the checks so that a refused caller also gets a handle, with the null
        // snapshot arriving through the dispatcher.
        var listener = new RemoteListener(_runtime, _auth, collection, onSnapshot, user, Forget);
        // The user test must come first, because Count needs a user. The limit is inclusive: with
        // a maximum of 3, the third listener is accepted and the fourth refused.
        string? refusal = user == null ? "no user is signed in"
            : collection.Path.Problem() is { } problem ? problem
            : Count(user) >= Core.RulesEngine.MaxListenersPerSignIn ? "at most " + Core.RulesEngine.MaxListenersPerSignIn + " listeners per sign-in"
            : null;
        if (refusal != null)
        {
            Log.Warning("backend: listener on {0} refused: {1}", collection, refusal);
            listener.Fail();
            return listener;
        }
        // Added before Start: a listener that failed at once could otherwise call Forget first,
        // then be added dead and count against the limit.
        lock (_listeners) _listeners.Add(listener);
        listener.Start();
        return listener;
    }

    private BackendTask Write(HttpMethod method, string prefix, ResourcePath path, string query, IReadOnlyDictionary<string, object> fields, bool idempotent)
    {
        var user = _auth.Current;
        var body = Encode(fields, out var encodeError);
        return _runtime.Run(async ct =>
        {
            if (encodeError != null) throw encodeError;
            var reply = await Call(user, method, prefix, path, body, idempotent, ct, query);
            await WaitForEcho(path.Parent!.ToString(), path.LastSegment, Version(reply), ct);
            return true;
        });
    }

    private async Task<Reply> Call(RemoteUser? user, HttpMethod method, string prefix, ResourcePath path, byte[]? body, bool idempotent,
        CancellationToken ct, string query = "")
    {
        if (user == null) throw new BackendException(BackendException.Unauthenticated, "No user is currently logged in.");
        // Checked here too: "." and ".." would be folded away by the URL before the server could refuse them.
        if (path.Problem() is { } problem) throw new BackendException(BackendException.InvalidArgument, problem + " (" + path + ")");
        // The query is appended after the path is built, so its "?" stays a separator.
        return await _auth.Call(user, method, RemoteConnection.PathOf(prefix, path) + query, body, idempotent, ct);
    }

    private async Task WaitForEcho(string collection, string id, long version, CancellationToken ct)
    {
        List<RemoteListener> watching;
        // Copied so that the polling below runs without the lock, which a stopping listener needs
        // in Forget. Listeners added later are not waited for.
        lock (_listeners) watching = _listeners.Where(l => l.CollectionKey == collection).ToList();
        if (watching.Count == 0) return;
        // Polls every 5 ms. A write answered with version 7 goes on once each copied listener
        // holds 7 or higher, or has stopped.
        var deadline = DateTime.UtcNow + EchoWait;
        while (DateTime.UtcNow < deadline && !watching.All(l => l.HasSeen(id, version))) await Task.Delay(5, ct);
    }

    // Every write is answered with the document's version; anything else did not come from the family server.
    private static long Version(Reply reply)
        => reply.Body.ValueKind == JsonValueKind.Object && reply.Body.TryGetProperty("version", out var v) && v.TryGetInt64(out long n)
            ? n
            : throw RemoteRuntime.NotUnderstood();

    // Encoded at the call: the caller may reuse its dictionary afterwards.
    private static byte[]? Encode(IReadOnlyDictionary<string, object>? fields, out Exception? error)
    {
        error = null;
        try
        {
            return RemoteConnection.Body(w =>
            {
                w.WriteStartObject();
                w.WritePropertyName("fields");
                // Null fields are sent as an empty object, so the body has the same shape either
                // way.
                WireFields.Write(w, fields ?? new Dictionary<string, object>());
                w.WriteEndObject();
            });
        }
        catch (BackendException ex)
        {
            error = ex;
            return null;
        }
    }

    private int Count(RemoteUser user)
    {
        // Compared by reference because each sign-in has its own RemoteUser; the same account
        // signing in again starts from zero.
        lock (_listeners) return _listeners.Count(l => ReferenceEquals(l.Owner, user));
    }

    private void Forget(RemoteListener listener)
    {
        // Also reached by refused listeners, which were not added; removing them does nothing.
        lock (_listeners) _listeners.Remove(listener);
    }

    /// <summary>A sign-in that ends takes its listeners with it; each gets one null snapshot.</summary>
    private void CloseListenersOf(RemoteUser user)
    {
        List<RemoteListener> ending;
        // Copied because failing a listener leads to Forget, which changes the list.
        lock (_listeners) ending = _listeners.Where(l => ReferenceEquals(l.Owner, user)).ToList();
        foreach (var listener in ending) listener.Fail();
    }
}
