using LetterTrail.Engine;
using Microsoft.Data.Sqlite;

namespace LetterTrail.Backend.Core;

/// <summary>
/// The backend's SQLite file (WAL) with its process lock. One connection, used by one thread at a time.
/// A damaged file is moved aside and reported; a second process on the same folder is refused.
/// </summary>
internal sealed class BackendStore : ISqlStore, IDisposable
{
    public const string DatabaseFileName = "backend.db";
    private const string LockFileName = "backend.lock";
    private const int SchemaVersion = 1;

    private readonly FileStream _lock;
    private SqliteTransaction? _transaction;

    private BackendStore(string folder, FileStream processLock, SqliteConnection connection)
    {
        Folder = folder;
        _lock = processLock;
        Connection = connection;
    }

    public string Folder { get; }
    public SqliteConnection Connection { get; }
    public string DatabasePath => Path.Combine(Folder, DatabaseFileName);

    public static BackendStore Open(string folder)
    {
        PrivateFile.EnsureFolder(folder);
        FileStream processLock;
        try
        {
            // FileShare.None takes an exclusive advisory lock, held for as long as this store is open.
            processLock = new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new BackendException(BackendException.Unavailable,
                "The backend data in " + folder + " is in use by another process; close it and try again.");
        }

        string dbPath = Path.Combine(folder, DatabaseFileName);
        try
        {
            var connection = OpenAndCheck(dbPath);
            return new BackendStore(folder, processLock, connection);
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            string aside = MoveAside(dbPath);
            processLock.Dispose();
            Log.Error("backend database damaged ({0}); moved to {1}", ex.Message, aside);
            throw new BackendException(BackendException.DataLoss,
                "The backend database was damaged and has been moved to " + aside + "; a new one is made at the next start.");
        }
        catch
        {
            processLock.Dispose();
            throw;
        }
    }

    private static SqliteConnection OpenAndCheck(string dbPath)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
        try
        {
            connection.Open();
            string check = Scalar(connection, "PRAGMA quick_check;") as string ?? "";
            if (check != "ok") throw new SqliteException("quick_check: " + check, 11);
            Scalar(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=FULL;");
            Execute(connection, "PRAGMA foreign_keys=ON;");
            CreateSchema(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is 11 /* CORRUPT */ or 26 /* NOTADB */;

    private static string MoveAside(string dbPath)
    {
        SqliteConnection.ClearAllPools();
        string aside = dbPath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ");
        File.Move(dbPath, aside, true);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(dbPath + suffix)) File.Move(dbPath + suffix, aside + suffix, true);
        }
        return aside;
    }

    private static void CreateSchema(SqliteConnection c)
    {
        Execute(c, """
            CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS users (
                uid TEXT PRIMARY KEY, email_key TEXT NOT NULL UNIQUE, email TEXT NOT NULL, display_name TEXT,
                pw_hash BLOB NOT NULL, pw_salt BLOB NOT NULL, pw_iterations INTEGER NOT NULL, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (
                token_hash BLOB PRIMARY KEY, uid TEXT NOT NULL, created_at INTEGER NOT NULL,
                last_auth_at INTEGER NOT NULL, expires_at INTEGER NOT NULL, revoked INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS reset_codes (
                code_hash BLOB PRIMARY KEY, uid TEXT NOT NULL, expires_at INTEGER NOT NULL, used INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS failed_attempts (
                key TEXT PRIMARY KEY, failures INTEGER NOT NULL, window_start INTEGER NOT NULL, locked_until INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS documents (
                coll TEXT NOT NULL, id TEXT NOT NULL, fields TEXT NOT NULL, version INTEGER NOT NULL,
                PRIMARY KEY (coll, id)) WITHOUT ROWID;
            """);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT OR IGNORE INTO meta (key, value) VALUES ('schema_version', $v);";
        cmd.Parameters.AddWithValue("$v", SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        cmd.ExecuteNonQuery();
    }

    public SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = Connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = _transaction;
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    System.Data.Common.DbCommand ISqlStore.Command(string sql, params (string Name, object? Value)[] parameters) => Command(sql, parameters);

    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var cmd = Command(sql, parameters);
        return cmd.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using var cmd = Command(sql, parameters);
        var value = cmd.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>Runs the work in one transaction: it commits only if the work returns.</summary>
    public T InTransaction<T>(Func<T> work)
    {
        if (_transaction != null) return work();
        using var tx = Connection.BeginTransaction();
        _transaction = tx;
        try
        {
            T result = work();
            tx.Commit();
            return result;
        }
        finally { _transaction = null; }
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public void Dispose()
    {
        Connection.Dispose();
        _lock.Dispose();
    }
}
