using System.Data;
using System.Data.Common;
using Npgsql;

namespace Ironclash.Server.Storage;

/// <summary>
/// A PostgreSQL database shared by any number of server processes. Nothing that keeps the economy right lives in
/// this process: each write is its own READ COMMITTED transaction that locks the player's row (or a limit's
/// advisory lock) before it decides, and every grant is still a conditional UPDATE with a rows-affected check.
/// A write is answered after its COMMIT (synchronous commit), so an answered write survives a killed process.
/// A transaction that loses a race PostgreSQL cannot settle by waiting (deadlock, serialization failure, a unique
/// key taken meanwhile) is run again from the start, on the state the winner left.
/// </summary>
public sealed class PostgresDatabase : Database
{
    private const int Attempts = 5;
    private readonly NpgsqlDataSource _source;

    public PostgresDatabase(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            // Statements are prepared on each pooled connection after a few uses.
            MaxAutoPrepare = 64,
            AutoPrepareMinUsages = 2,
        };
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
        using var connection = _source.OpenConnection();
        PostgresSchema.Migrate(connection);
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, T> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await _source.OpenConnectionAsync();
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);
            try
            {
                var result = work(connection, transaction);
                await transaction.CommitAsync();
                return result;
            }
            catch (PostgresException e) when (attempt < Attempts && Retryable(e.SqlState))
            {
                await transaction.RollbackAsync();
            }
        }
    }

    public override T Read<T>(Func<DbConnection, DbTransaction?, T> work)
    {
        using var connection = _source.OpenConnection();
        // One snapshot for all the statements of the read, as the SQLite readers have.
        using var transaction = connection.BeginTransaction(IsolationLevel.RepeatableRead);
        var result = work(connection, transaction);
        transaction.Commit();
        return result;
    }

    public override bool IsReady()
    {
        try
        {
            using var connection = _source.OpenConnection();
            return Scalar(connection, null, "SELECT 1") is not null;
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
