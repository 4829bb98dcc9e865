using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Ironclash.Server.Storage;

/// <summary>
/// Where the game's state lives: one SQLite file (<see cref="SqliteDatabase"/>, the embedded default) or a
/// PostgreSQL database shared by several server processes (<see cref="PostgresDatabase"/>). The services write SQL
/// that both understand; what differs (locking, transactions, schema types) stays behind this class.
/// Every read and write passes the process's <see cref="WorkGate"/> first: a bounded number run at once, a bounded
/// wait for the rest, and past it the request is answered 503 instead of holding a thread or a connection.
/// </summary>
public abstract class Database(WorkGate gate) : IDisposable
{
    /// <summary>The bound on database work in flight in this process.</summary>
    public WorkGate Gate { get; } = gate;

    /// <summary>
    /// Runs <paramref name="work"/> in a write transaction and completes after its COMMIT, so an answered write is
    /// durable. The work may run more than once (PostgreSQL retries a transaction that lost a race), so it must
    /// do nothing but SQL and return what it decided.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, ValueTask<T>> work) => Gate.RunAsync(() => WriteCoreAsync(work));

    /// <summary>Runs <paramref name="work"/> in one read snapshot, in parallel with other reads and the writes.</summary>
    public Task<T> ReadAsync<T>(Func<DbConnection, DbTransaction?, ValueTask<T>> work) => Gate.RunAsync(() => ReadCoreAsync(work));

    protected abstract Task<T> WriteCoreAsync<T>(Func<DbConnection, DbTransaction?, ValueTask<T>> work);

    protected abstract Task<T> ReadCoreAsync<T>(Func<DbConnection, DbTransaction?, ValueTask<T>> work);

    /// <summary>True while the database answers; the readiness probe asks this, past the gate, so it never queues.</summary>
    public abstract Task<bool> IsReadyAsync();

    private readonly TaskCompletionSource _damaged = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the database turned out to be damaged while running (a write met a corrupt page).</summary>
    public Task Damaged => _damaged.Task;

    /// <summary>Marks the database damaged: readiness turns 503 and the host treats it as a broken file.</summary>
    protected void ReportDamage() => _damaged.TrySetResult();

    public abstract void Dispose();

    /// <summary>
    /// Holds the player's row until the write transaction ends, so every decision about that player (grants,
    /// rests, repeats, log-in attempts) is taken on state no other process can change meanwhile. SQLite has one
    /// writer for the whole file, which already gives that.
    /// </summary>
    public static async ValueTask LockPlayerAsync(DbConnection connection, DbTransaction? transaction, long id)
    {
        if (connection is NpgsqlConnection)
            await ExecuteAsync(connection, transaction, "SELECT 1 FROM players WHERE id = @id FOR UPDATE", ("@id", id));
    }

    /// <summary>
    /// Serialises write transactions on each named subject (e.g. a mail limit's address) until the transaction
    /// ends, across processes: PostgreSQL transaction-level advisory locks, taken in one order so two transactions
    /// cannot wait on each other. A no-op for SQLite, whose one writer already runs writes one at a time.
    /// </summary>
    public static async ValueTask LockSubjectsAsync(DbConnection connection, DbTransaction? transaction, params string[] subjects)
    {
        if (connection is not NpgsqlConnection)
            return;
        foreach (var subject in subjects.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
            await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(hashtextextended(@s, 0))", ("@s", subject));
    }

    /// <summary>An UPDATE's value capped at <paramref name="cap"/>, in SQL both databases run.</summary>
    public static string Capped(string expression, string cap) => $"CASE WHEN {expression} > {cap} THEN {cap} ELSE {expression} END";

    /// <summary>A new command, for readers the caller disposes; see <see cref="QueryAsync"/> for the cached form.</summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        Bind(command, transaction, parameters);
        return command;
    }

    // SQLite's driver does its file I/O synchronously whatever method is called, so its statements run through the
    // plain calls (no task per statement), on a StatementConnection straight through SQLite's own (Statement);
    // PostgreSQL's go through Npgsql's asynchronous ones, so waiting for the server never holds a thread.

    /// <summary>
    /// Runs a query on the connection's compiled statement; dispose the reader, not its command. (On a connection
    /// of another kind the command is left to the collector.)
    /// </summary>
    public static async ValueTask<DbDataReader> QueryAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        if (connection is StatementConnection statements && statements.Statement(sql) is { } statement)
            return statement.Query(parameters);
        var command = Prepared(connection, transaction, sql, parameters, out _);
        return connection is SqliteConnection ? command.ExecuteReader() : await command.ExecuteReaderAsync();
    }

    /// <summary>Moves the reader to its next row.</summary>
    public static ValueTask<bool> NextAsync(DbDataReader reader) =>
        reader is StatementReader or SqliteDataReader ? new(reader.Read()) : new(reader.ReadAsync());

    public static async ValueTask<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        if (connection is StatementConnection statements && statements.Statement(sql) is { } statement)
            return statement.Execute(parameters);
        var command = Prepared(connection, transaction, sql, parameters, out var owned);
        try
        {
            return connection is SqliteConnection ? command.ExecuteNonQuery() : await command.ExecuteNonQueryAsync();
        }
        finally
        {
            if (owned)
                await command.DisposeAsync();
        }
    }

    public static async ValueTask<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        if (connection is StatementConnection statements && statements.Statement(sql) is { } statement)
            return statement.Scalar(parameters) is var found and not DBNull ? found : null;
        var command = Prepared(connection, transaction, sql, parameters, out var owned);
        try
        {
            var value = connection is SqliteConnection ? command.ExecuteScalar() : await command.ExecuteScalarAsync();
            return value is DBNull ? null : value;
        }
        finally
        {
            if (owned)
                await command.DisposeAsync();
        }
    }

    /// <summary>The plain form for SQLite's start-up (schema, checks), which runs before any request.</summary>
    public static int Execute(SqliteConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        if (connection is StatementConnection statements && statements.Statement(sql) is { } statement)
            return statement.Execute(parameters);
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

    /// <summary>The plain form for SQLite's start-up (schema, checks), which runs before any request.</summary>
    public static object? Scalar(SqliteConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        if (connection is StatementConnection statements && statements.Statement(sql) is { } statement)
            return statement.Scalar(parameters) is var found and not DBNull ? found : null;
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
