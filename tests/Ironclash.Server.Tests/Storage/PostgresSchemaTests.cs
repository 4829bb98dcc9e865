/*
 * Checks how the server treats a PostgreSQL schema at start. One test runs a standalone server
 * inside the test process against a database marked with a higher version and expects a refusal;
 * the other inspects what the collection's already running processes left in their shared
 * database.
 */
using Npgsql;

namespace Ironclash.Server.Tests.Storage;

[Collection(PostgresCollection.Name)]
public sealed class PostgresSchemaTests(PostgresServers pg)
{
    [PostgresFact]
    public async Task A_database_of_a_newer_server_is_refused_and_left_as_it_was()
    {
        var connectionString = await pg.Cluster.CreateDatabaseAsync("newer_" + Guid.NewGuid().ToString("N")[..8], poolSize: 4);
        await using (var connection = new NpgsqlConnection(connectionString))
        {
            await connection.OpenAsync();
            // 99 has to stay above the server's own step for the refusal to be reached. As this is
            // the one table in the new database, a count of 1 afterwards shows that the refused
            // start created nothing.
            await using var command = new NpgsqlCommand("CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (99);", connection);
            await command.ExecuteNonQueryAsync();
        }
        var error = new StringWriter();
        var exit = await StandaloneServer.RunAsync(
            ["--urls", "http://127.0.0.1:0", "--Storage:Provider=postgres", "--Storage:ConnectionString=" + connectionString], new StringWriter(), error);

        Assert.Equal(StandaloneServer.DatabaseUnusable, exit);
        Assert.Contains("newer than this server", error.ToString());
        await using var check = new NpgsqlConnection(connectionString);
        await check.OpenAsync();
        await using var tables = new NpgsqlCommand("SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = 'public'", check);
        Assert.Equal(1L, await tables.ExecuteScalarAsync()); // no players table was made
    }

    [PostgresFact]
    public async Task Four_processes_started_together_made_the_schema_once_at_the_current_step()
    {
        // The same step numbers as the SQLite schema.
        Assert.Equal(Ironclash.Server.Storage.Schema.Version, Ironclash.Server.Storage.PostgresSchema.Version);
        Assert.Equal(Ironclash.Server.Storage.PostgresSchema.Version, await pg.ScalarAsync("SELECT version FROM schema_version"));
        // The version alone would not show a race: two processes that each inserted the current
        // step would leave two rows holding the same number.
        Assert.Equal(1L, await pg.ScalarAsync("SELECT COUNT(*) FROM schema_version"));
        Assert.All(pg.Servers, s => Assert.False(s.HasExited));
    }
}
