using System.Data;
using System.Data.Common;
using System.Text.RegularExpressions;
using LetterTrail.Backend;
using LetterTrail.Backend.Core;
using Npgsql;

namespace LetterTrail.Server;

/// <summary>
/// PostgreSQL through a connection pool: any number of server processes share one database. Changes
/// reach every process through LISTEN/NOTIFY (a trigger on the documents table), not the engines' feed.
/// </summary>
internal sealed class SharedDatabaseStorage : IServerStorage
{
    public const string Channel = "lettertrail_documents";

    public SharedDatabaseStorage(string connectionString)
    {
        DataSource = NpgsqlDataSource.Create(connectionString);
        SharedDatabaseSchema.Migrate(DataSource);
    }

    public NpgsqlDataSource DataSource { get; }
    public string Kind => "PostgreSQL";

    // Publishing happens through NOTIFY; a feed without subscribers drops what the engines hand it.
    public ChangeFeed EngineFeed { get; } = new();

    public T Run<T>(Func<ISqlStore, T> work)
    {
        using var connection = DataSource.OpenConnection();
        return work(new SharedDatabaseSqlStore(connection));
    }

    public void Dispose() => DataSource.Dispose();
}

/// <summary>One pooled connection as the engines' store; "$name" placeholders become Npgsql parameters.</summary>
internal sealed partial class SharedDatabaseSqlStore(NpgsqlConnection connection) : SqlStore
{
    private const int MaxAttempts = 20;
    private NpgsqlTransaction? _transaction;

    [GeneratedRegex(@"\$([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex Placeholder();

    public override DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = new NpgsqlCommand(Placeholder().Replace(sql, "@$1"), connection, _transaction);
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name.TrimStart('$'), value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Repeatable read: two processes merging into one document never lose either write (the second
    /// writer of a row fails and its transaction runs again from the start), without the false
    /// conflicts that serializable's page locks give between neighbouring documents.
    /// </summary>
    public override T InTransaction<T>(Func<T> work)
    {
        if (_transaction != null) return work();
        for (int attempt = 1; ; attempt++)
        {
            _transaction = connection.BeginTransaction(IsolationLevel.RepeatableRead);
            try
            {
                T result = work();
                _transaction.Commit();
                return result;
            }
            catch (PostgresException ex) when (ex.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected
                                               or PostgresErrorCodes.UniqueViolation && attempt < MaxAttempts)
            {
                try { _transaction.Rollback(); } catch (NpgsqlException) { /* the connection tells on the next command */ }
                Thread.Sleep(Random.Shared.Next(1, 4 * attempt));
            }
            finally
            {
                _transaction.Dispose();
                _transaction = null;
            }
        }
    }
}

/// <summary>Numbered migrations, applied in order at start under an advisory lock, each in its own transaction.</summary>
internal static class SharedDatabaseSchema
{
    private const long MigrationLock = 0x4C54_5352_5631; // any fixed number shared by every process

    private static readonly string[] Migrations =
    {
        """
        CREATE TABLE users (
            uid text PRIMARY KEY, email_key text NOT NULL UNIQUE, email text NOT NULL, display_name text,
            pw_hash bytea NOT NULL, pw_salt bytea NOT NULL, pw_iterations integer NOT NULL, created_at bigint NOT NULL);
        CREATE TABLE sessions (
            token_hash bytea PRIMARY KEY, uid text NOT NULL, created_at bigint NOT NULL,
            last_auth_at bigint NOT NULL, expires_at bigint NOT NULL, revoked integer NOT NULL DEFAULT 0);
        CREATE INDEX sessions_uid ON sessions (uid);
        CREATE TABLE reset_codes (
            code_hash bytea PRIMARY KEY, uid text NOT NULL, expires_at bigint NOT NULL, used integer NOT NULL DEFAULT 0);
        CREATE TABLE failed_attempts (
            key text PRIMARY KEY, failures bigint NOT NULL, window_start bigint NOT NULL, locked_until bigint NOT NULL);
        CREATE TABLE documents (
            coll text COLLATE "C" NOT NULL, id text COLLATE "C" NOT NULL, fields text NOT NULL, version bigint NOT NULL,
            PRIMARY KEY (coll, id));
        CREATE TABLE access_tokens (
            token_hash bytea PRIMARY KEY, session_hash bytea NOT NULL, uid text NOT NULL, expires_at bigint NOT NULL);
        CREATE INDEX access_tokens_session ON access_tokens (session_hash);
        CREATE FUNCTION documents_notify() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            IF TG_OP = 'DELETE' THEN
                PERFORM pg_notify('lettertrail_documents', OLD.coll || chr(10) || OLD.id);
            ELSE
                PERFORM pg_notify('lettertrail_documents', NEW.coll || chr(10) || NEW.id);
            END IF;
            RETURN NULL;
        END $$;
        CREATE TRIGGER documents_changed AFTER INSERT OR UPDATE OR DELETE ON documents
            FOR EACH ROW EXECUTE FUNCTION documents_notify();
        """,
        // The notification carries the fields when they fit (NOTIFY takes up to 8000 bytes), so most
        // changes reach the listeners without a read.
        """
        CREATE OR REPLACE FUNCTION documents_notify() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            IF TG_OP = 'DELETE' THEN
                PERFORM pg_notify('lettertrail_documents', 'd' || chr(10) || OLD.coll || chr(10) || OLD.id || chr(10) || '0' || chr(10));
            ELSIF octet_length(NEW.fields) + octet_length(NEW.coll) + octet_length(NEW.id) < 7800 THEN
                PERFORM pg_notify('lettertrail_documents', 'f' || chr(10) || NEW.coll || chr(10) || NEW.id || chr(10) || NEW.version || chr(10) || NEW.fields);
            ELSE
                PERFORM pg_notify('lettertrail_documents', 'r' || chr(10) || NEW.coll || chr(10) || NEW.id || chr(10) || NEW.version || chr(10));
            END IF;
            RETURN NULL;
        END $$;
        """,
    };

    public static int LatestVersion => Migrations.Length;

    /// <summary>Returns how many migrations this call applied.</summary>
    public static int Migrate(NpgsqlDataSource dataSource)
    {
        using var connection = dataSource.OpenConnection();
        using (var create = new NpgsqlCommand("CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, applied_at bigint NOT NULL);", connection))
        {
            try { create.ExecuteNonQuery(); }
            catch (PostgresException ex) when (ex.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DuplicateTable) { /* another process made it */ }
        }
        int applied = 0;
        for (int version = 1; version <= Migrations.Length; version++)
        {
            using var tx = connection.BeginTransaction();
            using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@k);", connection, tx))
            {
                lockCmd.Parameters.AddWithValue("k", MigrationLock);
                lockCmd.ExecuteNonQuery();
            }
            using (var check = new NpgsqlCommand("SELECT 1 FROM schema_migrations WHERE version = @v;", connection, tx))
            {
                check.Parameters.AddWithValue("v", version);
                if (check.ExecuteScalar() != null) { tx.Commit(); continue; }
            }
            using (var run = new NpgsqlCommand(Migrations[version - 1], connection, tx)) run.ExecuteNonQuery();
            using (var mark = new NpgsqlCommand("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t);", connection, tx))
            {
                mark.Parameters.AddWithValue("v", version);
                mark.Parameters.AddWithValue("t", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
                mark.ExecuteNonQuery();
            }
            tx.Commit();
            applied++;
        }
        return applied;
    }
}
