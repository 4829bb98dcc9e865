using Npgsql;

namespace Ironclash.Server.Storage;

/// <summary>
/// Runs the <see cref="Migrations"/> a PostgreSQL database has not run yet, in PostgreSQL's spelling, with the step
/// reached kept in schema_version. Processes starting together migrate one at a time under an advisory lock.
/// </summary>
public static class PostgresSchema
{
    /// <summary>Advisory lock key of the migration (any fixed number that no subject hash is expected to hit often).</summary>
    private const long MigrationLock = 0x4972_6f6e_636c_6173;

    public static int Version => Migrations.Count;

    public static async Task MigrateAsync(NpgsqlConnection connection)
    {
        await using var transaction = await connection.BeginTransactionAsync();
        await Database.ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@k)", ("@k", MigrationLock));
        await Database.ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var stored = await Database.ScalarAsync(connection, transaction, "SELECT version FROM schema_version");
        var current = stored is null ? 0 : Convert.ToInt32(stored);
        if (current > Version)
            throw new InvalidOperationException($"Database schema {current} is newer than this server ({Version}).");
        for (var step = current; step < Version; step++)
            await Database.ExecuteAsync(connection, transaction, Migrations.Step(step, SqlDialect.Postgres));
        await Database.ExecuteAsync(connection, transaction, "DELETE FROM schema_version");
        await Database.ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", Version));
        await transaction.CommitAsync();
    }
}
