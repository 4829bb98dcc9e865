using System.Data.Common;
using Npgsql;

namespace Ironclash.Server.Storage;

/// <summary>
/// Where the game's state lives: one SQLite file (<see cref="SqliteDatabase"/>, the embedded default) or a
/// PostgreSQL database shared by several server processes (<see cref="PostgresDatabase"/>). The services write SQL
/// that both understand; what differs (locking, transactions, schema types) stays behind this class.
/// </summary>
public abstract class Database : IDisposable
{
    /// <summary>
    /// Runs <paramref name="work"/> in a write transaction and completes after its COMMIT, so an answered write is
    /// durable. The work may run more than once (PostgreSQL retries a transaction that lost a race), so it must
    /// do nothing but SQL and return what it decided.
    /// </summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, T> work);

    /// <summary>Runs <paramref name="work"/> in one read snapshot, in parallel with other reads and the writes.</summary>
    public abstract T Read<T>(Func<DbConnection, DbTransaction?, T> work);

    /// <summary>True while the database answers; the readiness probe asks this.</summary>
    public abstract bool IsReady();

    public abstract void Dispose();

    /// <summary>
    /// Holds the player's row until the write transaction ends, so every decision about that player (grants,
    /// rests, repeats, log-in attempts) is taken on state no other process can change meanwhile. SQLite has one
    /// writer for the whole file, which already gives that.
    /// </summary>
    public static void LockPlayer(DbConnection connection, DbTransaction? transaction, long id)
    {
        if (connection is NpgsqlConnection)
            Execute(connection, transaction, "SELECT 1 FROM players WHERE id = @id FOR UPDATE", ("@id", id));
    }

    /// <summary>
    /// Serialises write transactions on each named subject (e.g. a mail limit's address) until the transaction
    /// ends, across processes: PostgreSQL transaction-level advisory locks, taken in one order so two transactions
    /// cannot wait on each other. A no-op for SQLite, whose one writer already runs writes one at a time.
    /// </summary>
    public static void LockSubjects(DbConnection connection, DbTransaction? transaction, params string[] subjects)
    {
        if (connection is not NpgsqlConnection)
            return;
        foreach (var subject in subjects.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
            Execute(connection, transaction, "SELECT pg_advisory_xact_lock(hashtextextended(@s, 0))", ("@s", subject));
    }

    /// <summary>An UPDATE's value capped at <paramref name="cap"/>, in SQL both databases run.</summary>
    public static string Capped(string expression, string cap) => $"CASE WHEN {expression} > {cap} THEN {cap} ELSE {expression} END";

    /// <summary>A new command, for readers the caller disposes; see <see cref="Query"/> for the cached form.</summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        Bind(command, transaction, parameters);
        return command;
    }

    /// <summary>
    /// Runs a query on the connection's compiled statement; dispose the reader, not its command. (On a connection
    /// of another kind the command is left to the collector.)
    /// </summary>
    public static DbDataReader Query(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters) =>
        Prepared(connection, transaction, sql, parameters, out _).ExecuteReader();

    public static int Execute(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Prepared(connection, transaction, sql, parameters, out var owned);
        try
        {
            return command.ExecuteNonQuery();
        }
        finally
        {
            if (owned)
                command.Dispose();
        }
    }

    public static object? Scalar(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Prepared(connection, transaction, sql, parameters, out var owned);
        try
        {
            var value = command.ExecuteScalar();
            return value is DBNull ? null : value;
        }
        finally
        {
            if (owned)
                command.Dispose();
        }
    }

    /// <summary>The connection's cached command for <paramref name="sql"/>, or a new one (owned by the caller) on other connections.</summary>
    private static DbCommand Prepared(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object? Value)[] parameters, out bool owned)
    {
        owned = connection is not StatementConnection;
        var command = connection is StatementConnection cached ? cached.Cached(sql) : Command(connection, null, sql);
        Bind(command, transaction, parameters);
        return command;
    }

    private static bool SameNames(DbParameterCollection bound, (string Name, object? Value)[] parameters)
    {
        if (bound.Count != parameters.Length)
            return false;
        for (var i = 0; i < parameters.Length; i++)
            if (bound[i].ParameterName != parameters[i].Name)
                return false;
        return true;
    }

    private static void Bind(DbCommand command, DbTransaction? transaction, (string Name, object? Value)[] parameters)
    {
        command.Transaction = transaction;
        var bound = command.Parameters;
        if (SameNames(bound, parameters))
        {
            for (var i = 0; i < parameters.Length; i++)
                bound[i].Value = parameters[i].Value ?? DBNull.Value;
            return;
        }
        bound.Clear();
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            // Texts go to PostgreSQL untyped so it takes the column's type: a text parameter would compare an
            // e-mail column (citext) case-sensitively.
            if (parameter is NpgsqlParameter npgsql && value is string)
                npgsql.NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Unknown;
            bound.Add(parameter);
        }
    }
}
