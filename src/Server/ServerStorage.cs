using LetterTrail.Backend.Core;

namespace LetterTrail.Server;

/// <summary>Where the server keeps its data; each unit of work gets a store to itself.</summary>
internal interface IServerStorage : IDisposable
{
    /// <summary>"PostgreSQL" or "SQLite", for the start-up line.</summary>
    string Kind { get; }

    /// <summary>The feed that document engines publish to (the shared one on SQLite, a silent one on PostgreSQL).</summary>
    ChangeFeed EngineFeed { get; }

    T Run<T>(Func<ISqlStore, T> work);
}

/// <summary>
/// The embedded store on one machine: one SQLite connection, so requests take turns. Changes reach
/// this process's listeners through the in-process feed.
/// </summary>
internal sealed class FileDatabaseStorage : IServerStorage
{
    private readonly object _gate = new();
    private readonly BackendStore _store;

    public FileDatabaseStorage(string folder, ChangeFeed feed)
    {
        _store = BackendStore.Open(folder);
        EngineFeed = feed;
        _store.Execute("""
            CREATE TABLE IF NOT EXISTS access_tokens (
                token_hash BLOB PRIMARY KEY, session_hash BLOB NOT NULL, uid TEXT NOT NULL, expires_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS access_tokens_session ON access_tokens (session_hash);
            CREATE INDEX IF NOT EXISTS sessions_uid ON sessions (uid);
            """);
    }

    public string Kind => "SQLite";
    public ChangeFeed EngineFeed { get; }

    public T Run<T>(Func<ISqlStore, T> work)
    {
        lock (_gate) return work(_store);
    }

    public void Dispose()
    {
        lock (_gate) _store.Dispose();
    }
}
