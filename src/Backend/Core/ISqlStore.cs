using System.Data.Common;

namespace LetterTrail.Backend.Core;

/// <summary>
/// What the engines need of a database: parameterised commands ("$name" placeholders) and one
/// transaction at a time. The SQL the engines write runs unchanged on SQLite and PostgreSQL.
/// </summary>
internal interface ISqlStore
{
    DbCommand Command(string sql, params (string Name, object? Value)[] parameters);
    int Execute(string sql, params (string Name, object? Value)[] parameters);
    object? Scalar(string sql, params (string Name, object? Value)[] parameters);

    /// <summary>Runs the work in one transaction: it commits only if the work returns.</summary>
    T InTransaction<T>(Func<T> work);
}

/// <summary>The commands every store runs the same way over its own Command.</summary>
internal abstract class SqlStore : ISqlStore
{
    public abstract DbCommand Command(string sql, params (string Name, object? Value)[] parameters);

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

    public abstract T InTransaction<T>(Func<T> work);
}
