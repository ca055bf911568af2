/*
 * Follows one collection on the server and reports its changes to a callback. Start, called once,
 * runs RunAsync on a pool thread; it opens the stream, reads it line by line and reconnects when
 * it is lost. Handle passes each event to ApplySnapshot or ApplyChange, which update the view and
 * post a snapshot that Deliver hands to the callback through the dispatcher. The view is guarded
 * by _gate, because writes ask HasSeen from other threads. Stop ends the listener silently, while
 * Fail delivers null first.
 */
using System.Net;
using System.Text.Json;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Remote;

/// <summary>
/// One listener over a server-sent event stream. It keeps its own view (id → version and fields) and turns
/// what the server sends into snapshots of changes. After a lost stream it reconnects (1, 2, 4 … 30 s) and
/// compares the server's fresh snapshot with its view, so it goes on from the last change it saw: only
/// what changed meanwhile is delivered. A refusal ends it with one null snapshot.
/// </summary>
internal sealed class RemoteListener : IListenHandle
{
    private static readonly TimeSpan MaxDelay = TimeSpan.FromSeconds(30);
    // The server pings every 10 s; a stream silent for longer than this is taken as lost.
    private static readonly TimeSpan SilentStream = TimeSpan.FromSeconds(35);

    private readonly RemoteRuntime _runtime;
    private readonly RemoteAuth _auth;
    private readonly CollectionRef _collection;
    private readonly Action<QuerySnapshot?> _onSnapshot;
    private readonly Action<RemoteListener> _onEnded;
    private readonly CancellationTokenSource _stop;
    private readonly object _gate = new();
    /// <summary>
    /// Sorted by ordinal id, which fixes the order of documents in each snapshot.
    /// </summary>
    private readonly SortedDictionary<string, (long Version, Dictionary<string, object> Fields)> _view = new(StringComparer.Ordinal);
    /// <summary>
    /// Tells an empty collection from one whose first snapshot has not arrived yet.
    /// </summary>
    private bool _hasView;
    /// <summary>
    /// Volatile because it is set on one thread and read without the lock on others.
    /// </summary>
    private volatile bool _stopped;

    public RemoteListener(RemoteRuntime runtime, RemoteAuth auth, CollectionRef collection, Action<QuerySnapshot?> onSnapshot,
        RemoteUser? owner, Action<RemoteListener> onEnded)
    {
        _runtime = runtime;
        _auth = auth;
        _collection = collection;
        _onSnapshot = onSnapshot;
        Owner = owner;
        _onEnded = onEnded;
        // Linked to the runtime, so its shutdown ends the stream as well.
        _stop = CancellationTokenSource.CreateLinkedTokenSource(runtime.Shutdown);
    }

    public RemoteUser? Owner { get; }
    public string CollectionKey => _collection.Path.ToString();

    public void Start() => _ = Task.Run(RunAsync);

    public void Stop()
    {
        if (_stopped) return;
        // Set before the cancel, so that when the read loop wakes, its catch filter sees a wanted
        // stop and does not reconnect.
        _stopped = true;
        _onEnded(this);
        try { _stop.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>Ends the listener with one null snapshot (refused, or its sign-in ended); callable from any thread.</summary>
    public void Fail()
    {
        if (_stopped) return;
        // Null goes out before Stop because Deliver does nothing once stopped. If Fail is called
        // twice before the dispatcher runs, the second null is dropped for the same reason.
        _runtime.Dispatcher.Post(() =>
        {
            Deliver(null);
            Stop();
        });
    }

    /// <summary>True once this listener's view holds the given version of the document (0: the document is gone), or it never will.</summary>
    public bool HasSeen(string id, long version)
    {
        if (_stopped) return true;
        lock (_gate)
        {
            if (!_hasView) return false;
            // A higher version also counts, as a later write may have replaced this one: waiting
            // for 5 is satisfied by 6.
            return version == 0 ? !_view.ContainsKey(id) : _view.TryGetValue(id, out var known) && known.Version >= version;
        }
    }

    private async Task RunAsync()
    {
        // Failures since the last handled event; it sets the delay, keeps the log to one line per
        // outage and allows one immediate retry after a 401.
        int failures = 0;
        while (!_stopped)
        {
            try
            {
                var user = Owner ?? throw new BackendException(BackendException.Unauthenticated, "No user is currently logged in.");
                string access = await _auth.Access(user, _stop.Token);
                using var response = await _runtime.RequireConnection().OpenStreamAsync(RemoteConnection.PathOf("/v1/listen/", _collection.Path), access, _stop.Token);
                // The first 401 in a row retries at once with the refused token dropped; a further
                // one goes through the delay below.
                if (response.StatusCode == HttpStatusCode.Unauthorized) { user.DropAccess(access); if (failures++ == 0) continue; }
                else if ((int)response.StatusCode is >= 400 and < 500)
                {
                    // Other 4xx answers are final. A 5xx matches no branch and falls through to
                    // the delay and another try.
                    Log.Warning("backend: listener on {0} refused by the server ({1})", _collection, (int)response.StatusCode);
                    Fail();
                    return;
                }
                else if (response.IsSuccessStatusCode)
                {
                    await using var body = await response.Content.ReadAsStreamAsync(_stop.Token);
                    using var reader = new StreamReader(body);
                    while (!_stopped)
                    {
                        // A new timer for each line, so any line, not only an event, proves the
                        // stream alive and restarts the 35 s.
                        using var silent = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                        silent.CancelAfter(SilentStream);
                        string? line;
                        // Cancelled by silence: leave the inner loop and reconnect. A real stop is
                        // not caught here and reaches the outer catch.
                        try { line = await reader.ReadLineAsync(silent.Token); }
                        catch (OperationCanceledException) when (!_stop.IsCancellationRequested) { break; }
                        if (line == null) break;
                        // Each event must fit on one "data: " line, since each is parsed alone.
                        if (!line.StartsWith("data: ", StringComparison.Ordinal)) continue;
                        if (!Handle(line[6..])) { Fail(); return; }
                        // Reset only after a handled event, so a server that accepts the stream
                        // and drops it at once still meets growing delays.
                        failures = 0;
                    }
                }
            }
            catch (OperationCanceledException) when (_stopped || _runtime.IsShutDown) { return; }
            catch (AuthException ex) when (ex.ErrorCode == AuthErrorCodes.SignInExpired) { Fail(); return; }
            catch (Exception ex) when (ex is AuthException or BackendException or HttpRequestException or IOException or JsonException or OperationCanceledException)
            {
                if (failures == 0) Log.Warning("backend: listener on {0} lost its stream ({1}); reconnecting", _collection, ex.Message);
            }
            if (_stopped) return;
            // With a first delay of 1 s, failures of 0, 3 and 5 give 1 s, 8 s and 32 s cut to 30
            // s. Capping the shift at 5 keeps the tick count from overflowing in a long outage.
            var delay = TimeSpan.FromTicks(Math.Min(MaxDelay.Ticks, _runtime.Options.FirstReconnectDelay.Ticks << Math.Min(failures, 5)));
            failures++;
            try { await Task.Delay(delay, _stop.Token); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>False when the server closed the stream for good (its sign-in ended).</summary>
    private bool Handle(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        string type = root.GetProperty("type").GetString() ?? "";
        if (type == "closed") return false;
        // Held while the view changes and its snapshot is posted. HasSeen takes the same lock, so
        // a write can only see its version once the echo is queued, ahead of its own completion.
        lock (_gate)
        {
            if (type == "snapshot") ApplySnapshot(root.GetProperty("documents"));
            else if (type == "change") ApplyChange(root);
        }
        return true;
    }

    /// <summary>
    /// Compares the server's full state with the view. With a at 1 and b at 2 held, and b at 3 and
    /// c at 1 received, the changes are a Removed, b Modified, c Added.
    /// </summary>
    private void ApplySnapshot(JsonElement documents)
    {
        var fresh = new Dictionary<string, (long Version, Dictionary<string, object> Fields)>(StringComparer.Ordinal);
        foreach (var d in documents.EnumerateArray())
            fresh[d.GetProperty("id").GetString()!] = (d.GetProperty("version").GetInt64(), WireFields.Read(d.GetProperty("fields"), false));
        var changes = new List<DocumentChange>();
        bool first = !_hasView;
        // Iterates over a copy because the loop removes entries from the view.
        foreach (var (id, known) in _view.ToList())
        {
            if (fresh.ContainsKey(id)) continue;
            _view.Remove(id);
            changes.Add(new DocumentChange(DocumentChangeKind.Removed, Snapshot(id, known.Fields)));
        }
        foreach (var (id, doc) in fresh.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            bool known = _view.TryGetValue(id, out var before);
            // Any different version is taken over, even a lower one: the server's snapshot
            // decides.
            if (known && before.Version == doc.Version) continue;
            _view[id] = doc;
            changes.Add(new DocumentChange(known ? DocumentChangeKind.Modified : DocumentChangeKind.Added, Snapshot(id, doc.Fields)));
        }
        _hasView = true;
        // The first snapshot is delivered even when empty, so the caller learns there is nothing;
        // a later one without changes stays quiet.
        if (first || changes.Count > 0) Post(new QuerySnapshot(Documents(), changes));
    }

    private void ApplyChange(JsonElement root)
    {
        // Without a first snapshot there is no view to apply a change to.
        if (!_hasView) return;
        string id = root.GetProperty("id").GetString()!;
        DocumentChange change;
        // A change without "fields" is a deletion; one for an id not in the view is ignored.
        if (!root.TryGetProperty("fields", out var fieldsJson))
        {
            if (!_view.Remove(id, out var last)) return;
            change = new DocumentChange(DocumentChangeKind.Removed, Snapshot(id, last.Fields));
        }
        else
        {
            long version = root.GetProperty("version").GetInt64();
            bool known = _view.TryGetValue(id, out var before);
            // Skips what the view already has: holding version 4, another 4 is dropped and 5 is
            // delivered as Modified.
            if (known && before.Version >= version) return;
            var fields = WireFields.Read(fieldsJson, false);
            _view[id] = (version, fields);
            change = new DocumentChange(known ? DocumentChangeKind.Modified : DocumentChangeKind.Added, Snapshot(id, fields));
        }
        Post(new QuerySnapshot(Documents(), new[] { change }));
    }

    /// <summary>
    /// Reads the view, so callers must hold _gate.
    /// </summary>
    private List<DocumentSnapshot> Documents() => _view.Select(p => Snapshot(p.Key, p.Value.Fields)).ToList();

    // A removed document keeps Exists = true with its last fields, so a reader can still tell who left.
    private DocumentSnapshot Snapshot(string id, Dictionary<string, object> fields) => new(_collection.Document(id), true, fields);

    private void Post(QuerySnapshot snapshot) => _runtime.Dispatcher.Post(() => Deliver(snapshot));

    private void Deliver(QuerySnapshot? snapshot)
    {
        // Checked again at delivery, so snapshots still queued when the listener stops are
        // dropped.
        if (_stopped) return;
        // A throwing callback is logged and the listener carries on; in Fail this also lets Stop
        // run.
        try { _onSnapshot(snapshot); }
        catch (Exception ex) { Log.Exception(ex, "listener callback on " + _collection + " failed"); }
    }
}
