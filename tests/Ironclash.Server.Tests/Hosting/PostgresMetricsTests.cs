using System.Net;

namespace Ironclash.Server.Tests.Hosting;

/// <summary>The scrape of a process over PostgreSQL: the connection pool's use beside the work bound.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresMetricsTests(PostgresServers pg)
{
    [PostgresFact]
    public async Task The_scrape_shows_the_pools_connections()
    {
        var connectionString = await pg.Cluster.CreateDatabaseAsync("metrics_" + Guid.NewGuid().ToString("N")[..8], poolSize: 7);
        // the test cluster trusts its socket, so the password is only there to be kept out of the scrape
        var settings = PostgresServers.Settings(connectionString + ";Password=hunter2-secret", pg.Outbox);
        settings["Hosting:Metrics"] = "true";
        using var server = await ServerProcess.StartAsync(pg.Folder, settings);
        var client = new GameClient(new HttpClient { BaseAddress = server.BaseAddress }, ServerFixture.Constant, ServerFixture.CoinWord, new FakeTimeProvider(DateTimeOffset.UtcNow));
        using var _ = client.Http;
        var player = await client.RegisterDeviceAsync();
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/api/players/" + player.Value)).Status);

        var (status, text) = await client.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, status);
        var lines = text.Split('\n');
        // Npgsql's own pool figures, under the data source's name and not its connection string
        Assert.Contains(lines, l => l.StartsWith("db_client_connection_max{") && l.Contains("db_client_connection_pool_name=\"ironclash\"") && l.EndsWith(" 7"));
        Assert.Contains(lines, l => l.StartsWith("db_client_connection_count{") && l.Contains("db_client_connection_state=\"used\""));
        Assert.DoesNotContain("hunter2-secret", text);
        Assert.DoesNotContain("Host=", text);
        // the work bound is the pool less the two it keeps free
        Assert.Contains(lines, l => l.StartsWith("ironclash_db_gate_width") && l.EndsWith(" 5"));
    }
}
