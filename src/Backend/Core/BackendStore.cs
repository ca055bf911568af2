using LetterTrail.Engine;
using Microsoft.Data.Sqlite;

namespace LetterTrail.Backend.Core;

/// <summary>
/// The backend's SQLite file (WAL) with its process lock. One connection, used by one thread at a time.
/// A damaged file is moved aside, what can still be read is copied into a fresh one, and the loss is reported;
/// a second process on the same folder is refused.
/// </summary>
/// <summary>What a damaged database gave up when it was replaced: where it is kept and whether every row came across.</summary>
internal sealed record StoreRecovery(string DamagedPath, int RowsCopied, bool Complete);

internal sealed class BackendStore : SqlStore, IDisposable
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

        // With the lock held no other writer is live: what an interrupted write left behind can go.
        PrivateFile.RemoveStaleTemporaries(folder);
        PrivateFile.RemoveStaleTemporaries(Path.Combine(folder, "outbox"));

        string dbPath = Path.Combine(folder, DatabaseFileName);
        try
        {
            var connection = OpenAndCheck(dbPath);
            return new BackendStore(folder, processLock, connection);
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            try
            {
                string aside = MoveAside(dbPath);
                var connection = OpenAndCheck(dbPath);
                var store = new BackendStore(folder, processLock, connection);
                store.Recovery = store.CopyReadableRows(aside, ex.Message);
                return store;
            }
            catch (Exception inner) when (inner is SqliteException or IOException or UnauthorizedAccessException)
            {
                processLock.Dispose();
                Log.Error("backend database damaged ({0}) and no fresh one could be made: {1}", ex.Message, inner.Message);
                throw new BackendException(BackendException.DataLoss,
                    "The backend database was damaged and no fresh one could be made: " + inner.Message);
            }
        }
        catch
        {
            processLock.Dispose();
            throw;
        }
    }

    /// <summary>Set when this open found the file damaged: what was copied out of it, for the family to be told.</summary>
    public StoreRecovery? Recovery { get; private set; }

    private static readonly string[] Tables = { "users", "sessions", "reset_codes", "failed_attempts", "documents" };

    // Copies, table by table and row by row, what the damaged file still gives. A scan stops at the first page it
    // cannot read, so each table is read forwards and then backwards: only the rows on damaged pages stay behind.
    private StoreRecovery CopyReadableRows(string damagedPath, string damage)
    {
        int copied = 0;
        bool complete = true;
        SqliteConnection? damaged = null;
        try
        {
            damaged = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = damagedPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            damaged.Open();
            foreach (var table in Tables)
            {
                var (rows, whole) = CopyTable(damaged, table);
                copied += rows;
                complete &= whole;
            }
        }
        catch (SqliteException ex)
        {
            Log.Error("backend: the damaged database {0} cannot be read at all: {1}", damagedPath, ex.Message);
            complete = false;
        }
        finally
        {
            damaged?.Dispose();
        }
        var recovery = new StoreRecovery(damagedPath, copied, complete);
        if (complete) Log.Error("backend database damaged ({0}); all {1} rows were copied into a fresh one; the damaged file is kept as {2}", damage, copied, damagedPath);
        else Log.Error("backend database damaged ({0}); {1} rows were copied into a fresh one, the rest could not be read; the damaged file is kept as {2}", damage, copied, damagedPath);
        return recovery;
    }

    private (int Rows, bool Whole) CopyTable(SqliteConnection damaged, string table)
    {
        var columns = new List<string>();
        using (var info = Connection.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info($t);";
            info.Parameters.AddWithValue("$t", table);
            using var r = info.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        string list = string.Join(", ", columns);
        string order = table == "documents" ? "coll, id" : "rowid";
        using var insert = Connection.CreateCommand();
        insert.CommandText = "INSERT OR IGNORE INTO " + table + " (" + list + ") VALUES (" + string.Join(", ", columns.Select((_, i) => "$p" + i)) + ");";
        for (int i = 0; i < columns.Count; i++) insert.Parameters.Add(new SqliteParameter("$p" + i, null));

        int rows = 0;
        bool whole = true;
        using var tx = Connection.BeginTransaction();
        insert.Transaction = tx;
        foreach (var direction in new[] { "ASC", "DESC" })
        {
            bool reachedEnd = false;
            try
            {
                using var select = damaged.CreateCommand();
                select.CommandText = "SELECT " + list + " FROM " + table + " ORDER BY " + string.Join(", ", order.Split(", ").Select(c => c + " " + direction)) + ";";
                using var r = select.ExecuteReader();
                while (r.Read())
                {
                    for (int i = 0; i < columns.Count; i++) insert.Parameters[i].Value = r.GetValue(i);
                    try { rows += insert.ExecuteNonQuery(); }
                    catch (SqliteException) { whole = false; } // a row whose values break the schema stays behind
                }
                reachedEnd = true;
            }
            catch (SqliteException ex)
            {
                Log.Warning("backend: reading {0} from the damaged database stopped ({1})", table, ex.Message);
                whole = false;
            }
            // A forward scan that reached the end read every row: there is nothing left to read backwards.
            if (reachedEnd && direction == "ASC") break;
        }
        tx.Commit();
        return (rows, whole);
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
            // Deleted rows (a deleted account's address, its children's names) are overwritten, not left in free pages.
            Execute(connection, "PRAGMA secure_delete=ON;");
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
        string stamp = DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", System.Globalization.CultureInfo.InvariantCulture);
        string aside = dbPath + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = dbPath + ".damaged-" + stamp + "-" + n;
        File.Move(dbPath, aside, false);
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
            CREATE INDEX IF NOT EXISTS documents_by_id ON documents (id);
            """);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT OR IGNORE INTO meta (key, value) VALUES ('schema_version', $v);";
        cmd.Parameters.AddWithValue("$v", SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        cmd.ExecuteNonQuery();
    }

    public override SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = Connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = _transaction;
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>Runs the work in one transaction: it commits only if the work returns.</summary>
    public override T InTransaction<T>(Func<T> work)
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
