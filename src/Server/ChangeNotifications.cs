/*
 * Relays committed changes to the feed that streams subscribe to, for collections someone is
 * watching. With SharedDatabaseStorage, the constructor starts a loop that holds a LISTEN
 * connection and queues each payload; a second task takes payloads off that queue in order, drops
 * unwatched collections and publishes the rest. With other storage no loop runs, and Feed is
 * simply the feed passed in. The watch counts are shared by stream owners and the reading task, so
 * they are used under a lock. Dispose ends the loop.
 */
using System.Threading.Channels;
using LetterTrail.Backend.Core;
using LetterTrail.Engine;
using Npgsql;

namespace LetterTrail.Server;

/// <summary>
/// The listeners of this process: every committed change of a collection goes to each of its open
/// streams. On PostgreSQL the changes come from NOTIFY, so a write made through any process arrives.
/// </summary>
internal sealed class ChangeNotifications : IDisposable
{
    private readonly IServerStorage _storage;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Null when the storage is not SharedDatabaseStorage; Dispose then has nothing to wait for.
    /// </summary>
    private readonly Task? _listenLoop;

    public ChangeNotifications(IServerStorage storage, ChangeFeed sharedFeed)
    {
        _storage = storage;
        Feed = sharedFeed;
        if (storage is SharedDatabaseStorage pg) _listenLoop = Task.Run(() => ListenLoop(pg, _stop.Token));
    }

    /// <summary>The feed every stream subscribes to.</summary>
    public ChangeFeed Feed { get; }

    /// <summary>Raised when notifications may have been missed (the listening connection was lost); streams send a fresh snapshot.</summary>
    public event Action? Resync;

    /// <summary>Set once the LISTEN connection is up (PostgreSQL only).</summary>
    public TaskCompletionSource Listening { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private async Task ListenLoop(SharedDatabaseStorage pg, CancellationToken stop)
    {
        // The queue keeps the notification handler short: a slow database read in ReadChanges does
        // not hold up the listening connection. It is unbounded, so TryWrite succeeds until the
        // writer is completed.
        var pending = System.Threading.Channels.Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
        var reader = Task.Run(() => ReadChanges(pending.Reader, stop), stop);
        bool first = true;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var connection = await pg.DataSource.OpenConnectionAsync(stop);
                connection.Notification += (_, e) => pending.Writer.TryWrite(e.Payload);
                await using (var cmd = new NpgsqlCommand("LISTEN " + SharedDatabaseStorage.Channel + ";", connection)) await cmd.ExecuteNonQueryAsync(stop);
                // Raised after LISTEN is active again, so a change committed meanwhile is either
                // in the fresh snapshot or arrives as a notification. Raising it earlier would
                // leave a gap between the two.
                if (!first) Resync?.Invoke();
                first = false;
                // Reached again after each reconnect, where SetResult would throw.
                Listening.TrySetResult();
                while (!stop.IsCancellationRequested) await connection.WaitAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            catch (Exception ex) when (ex is NpgsqlException or IOException or InvalidOperationException or TimeoutException)
            {
                Log.Warning("server: the change notifications were interrupted ({0}); listening again", ex.Message);
                // The pause keeps an unreachable database from being retried in a tight loop.
                try { await Task.Delay(500, stop); } catch (OperationCanceledException) { break; }
            }
        }
        pending.Writer.TryComplete();
        try { await reader; } catch (OperationCanceledException) { }
    }

    /// <summary>Collections with an open stream in this process; changes of the others are skipped.</summary>
    public IDisposable Watch(string collection)
    {
        // Counts watchers per collection: two streams give 2, the first Unwatch leaves 1 and the
        // second removes the key. IsWatched relies on that removal, as it tests for the key alone.
        lock (_watched) _watched[collection] = _watched.GetValueOrDefault(collection) + 1;
        return new Unwatch(this, collection);
    }

    private readonly Dictionary<string, int> _watched = new(StringComparer.Ordinal);

    private bool IsWatched(string collection)
    {
        lock (_watched) return _watched.ContainsKey(collection);
    }

    private sealed class Unwatch(ChangeNotifications owner, string collection) : IDisposable
    {
        private int _done;
        public void Dispose()
        {
            // A repeated Dispose does nothing; otherwise it would take away the count of another
            // stream on the same collection.
            if (Interlocked.Exchange(ref _done, 1) != 0) return;
            lock (owner._watched)
            {
                if (owner._watched.TryGetValue(collection, out int n) && n > 1) owner._watched[collection] = n - 1;
                else owner._watched.Remove(collection);
            }
        }
    }

    // "kind\ncollection\nid\nversion\nfields": kind d (deleted), f (the fields follow) or r (too large: read them).
    private async Task ReadChanges(ChannelReader<string> pending, CancellationToken stop)
    {
        await foreach (var payload in pending.ReadAllAsync(stop))
        {
            // The limit of 5 keeps line breaks inside the fields in the last part. For example,
            // "d\nnotes\n7\n3\n" gives five parts with the last one empty, while a payload with
            // fewer parts or a non-numeric version is skipped.
            var parts = payload.Split('\n', 5);
            if (parts.Length < 5 || !long.TryParse(parts[3], out long version)) continue;
            string kind = parts[0], coll = parts[1], id = parts[2];
            if (!IsWatched(coll)) continue;
            try
            {
                if (kind == "d") { Feed.Publish(new FeedEvent(coll, id, null, 0)); continue; }
                if (kind == "f") { Feed.Publish(new FeedEvent(coll, id, FieldCodec.Decode(parts[4], coll + "/" + id), version)); continue; }
                // Other kinds read the row as it is now, so fields and version come from the same
                // row and may be newer than the payload's version. A row that is gone is published
                // as a deletion, with null fields and version 0.
                var change = _storage.Run(store =>
                {
                    using var cmd = store.Command("SELECT fields, version FROM documents WHERE coll = $c AND id = $i;", ("$c", coll), ("$i", id));
                    using var r = cmd.ExecuteReader();
                    return r.Read()
                        ? new FeedEvent(coll, id, FieldCodec.Decode(r.GetString(0), coll + "/" + id), r.GetInt64(1))
                        : new FeedEvent(coll, id, null, 0);
                });
                Feed.Publish(change);
            }
            catch (Exception ex) when (ex is NpgsqlException or LetterTrail.Backend.BackendException or InvalidOperationException)
            {
                Log.Warning("server: a change of {0} could not be read: {1}", coll, ex.Message);
                // This change never reached the feed, so streams are told to start from a
                // snapshot, and the loop goes on with the next payload.
                Resync?.Invoke();
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        // The wait is bounded so shutdown cannot hang on the database; a failure of the loop
        // surfaces here as AggregateException and is dropped.
        try { _listenLoop?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
