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
    private readonly Task? _listenLoop;

    public ChangeNotifications(IServerStorage storage, ChangeFeed sharedFeed)
    {
        _storage = storage;
        Feed = sharedFeed;
        if (storage is PostgresStorage pg) _listenLoop = Task.Run(() => ListenLoop(pg, _stop.Token));
    }

    /// <summary>The feed every stream subscribes to.</summary>
    public ChangeFeed Feed { get; }

    /// <summary>Raised when notifications may have been missed (the listening connection was lost); streams send a fresh snapshot.</summary>
    public event Action? Resync;

    /// <summary>Set once the LISTEN connection is up (PostgreSQL only).</summary>
    public TaskCompletionSource Listening { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private async Task ListenLoop(PostgresStorage pg, CancellationToken stop)
    {
        var pending = System.Threading.Channels.Channel.CreateUnbounded<(string Coll, string Id)>(new UnboundedChannelOptions { SingleReader = true });
        var reader = Task.Run(() => ReadChanges(pending.Reader, stop), stop);
        bool first = true;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var connection = await pg.DataSource.OpenConnectionAsync(stop);
                connection.Notification += (_, e) =>
                {
                    int split = e.Payload.IndexOf('\n');
                    if (split > 0) pending.Writer.TryWrite((e.Payload[..split], e.Payload[(split + 1)..]));
                };
                await using (var cmd = new NpgsqlCommand("LISTEN " + PostgresStorage.Channel + ";", connection)) await cmd.ExecuteNonQueryAsync(stop);
                if (!first) Resync?.Invoke();
                first = false;
                Listening.TrySetResult();
                while (!stop.IsCancellationRequested) await connection.WaitAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            catch (Exception ex) when (ex is NpgsqlException or IOException or InvalidOperationException or TimeoutException)
            {
                Log.Warning("server: the change notifications were interrupted ({0}); listening again", ex.Message);
                try { await Task.Delay(500, stop); } catch (OperationCanceledException) { break; }
            }
        }
        pending.Writer.TryComplete();
        try { await reader; } catch (OperationCanceledException) { }
    }

    // The notification names the document; its fields are read here, once per change, for every stream.
    private async Task ReadChanges(ChannelReader<(string Coll, string Id)> pending, CancellationToken stop)
    {
        await foreach (var (coll, id) in pending.ReadAllAsync(stop))
        {
            try
            {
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
                Resync?.Invoke();
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listenLoop?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
