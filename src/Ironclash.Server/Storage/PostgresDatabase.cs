using System.Data;
using System.Data.Common;
using Ironclash.Server.Settings;
using Npgsql;

namespace Ironclash.Server.Storage;

/// <summary>
/// A PostgreSQL database shared by any number of server processes. Nothing that keeps the economy right lives in
/// this process: each write is its own READ COMMITTED transaction that locks the player's row (or a limit's
/// advisory lock) before it decides, and every grant is still a conditional UPDATE with a rows-affected check.
/// A write is answered after its COMMIT (synchronous commit), so an answered write survives a killed process.
/// A transaction that loses a race PostgreSQL cannot settle by waiting (deadlock, serialization failure, a unique
/// key taken meanwhile) is run again from the start, on the state the winner left.
/// Every call is Npgsql's asynchronous one: a request waiting for the database holds no thread, and the work gate
/// keeps the requests in flight below the pool's size, so none waits inside the pool.
/// </summary>
public sealed class PostgresDatabase : Database
{
    private const int Attempts = 5;
    private readonly NpgsqlDataSource _source;

    private PostgresDatabase(NpgsqlDataSource source, WorkGate gate) : base(gate) => _source = source;

    public static async Task<PostgresDatabase> OpenAsync(StorageSettings settings, CancellationToken cancellationToken = default)
    {
        var builder = new NpgsqlConnectionStringBuilder(settings.ConnectionString)
        {
            // Statements are prepared on each pooled connection after a few uses.
            MaxAutoPrepare = 64,
            AutoPrepareMinUsages = 2,
        };
        // Named, so the pool's metrics carry this name instead of the connection string (which may hold a password).
        var source = new NpgsqlDataSourceBuilder(builder.ConnectionString) { Name = "ironclash" }.Build();
        try
        {
            await using (var connection = await source.OpenConnectionAsync(cancellationToken))
            {
                await CheckPoolFitsAsync(connection, builder.MaxPoolSize, settings.Processes);
                await PostgresSchema.MigrateAsync(connection);
            }
            var gate = new WorkGate(settings.InFlight(builder.MaxPoolSize), settings.MaxQueued, TimeSpan.FromMilliseconds(settings.QueueWaitMilliseconds));
            return new PostgresDatabase(source, gate);
        }
        catch
        {
            await source.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Refuses a pool that cannot get its connections: every process's pool together must fit the server's
    /// max_connections minus the slots it keeps for superusers and reserved roles.
    /// </summary>
    private static async Task CheckPoolFitsAsync(NpgsqlConnection connection, int poolSize, int processes)
    {
        await using var command = new NpgsqlCommand(
            "SELECT current_setting('max_connections')::int, current_setting('superuser_reserved_connections')::int, " +
            "COALESCE(current_setting('reserved_connections', true), '0')::int", connection);
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        var usable = reader.GetInt32(0) - reader.GetInt32(1) - reader.GetInt32(2);
        if ((long)poolSize * processes > usable)
            throw new SettingsRefused(
                $"Maximum Pool Size {poolSize} x Storage:Processes {processes} = {(long)poolSize * processes} connections do not fit the " +
                $"{usable} that PostgreSQL accepts (max_connections minus its reserved slots); lower the pool size or raise max_connections.");
    }

    protected override async Task<T> WriteCoreAsync<T>(Func<DbConnection, DbTransaction?, ValueTask<T>> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await _source.OpenConnectionAsync();
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);
            try
            {
                var result = await work(connection, transaction);
                await transaction.CommitAsync();
                return result;
            }
            catch (PostgresException e) when (attempt < Attempts && Retryable(e.SqlState))
            {
                await transaction.RollbackAsync();
            }
        }
    }

    protected override async Task<T> ReadCoreAsync<T>(Func<DbConnection, DbTransaction?, ValueTask<T>> work)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // One snapshot for all the statements of the read, as the SQLite readers have.
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead);
        var result = await work(connection, transaction);
        await transaction.CommitAsync();
        return result;
    }

    public override async Task<bool> IsReadyAsync()
    {
        try
        {
            await using var connection = await _source.OpenConnectionAsync();
            return await ScalarAsync(connection, null, "SELECT 1") is not null;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            return false;
        }
    }

    public override void Dispose() => _source.Dispose();

    private static bool Retryable(string state) => state is
        PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation;
}
