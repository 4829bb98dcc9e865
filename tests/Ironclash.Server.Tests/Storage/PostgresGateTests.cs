using System.Net;
using Npgsql;

namespace Ironclash.Server.Tests.Storage;

/// <summary>
/// The bound on database work in flight: a process with room for one piece of work and no queue, whose one slot
/// is held by a write waiting on a row lock the test keeps. Everything else that needs the database is answered
/// 503 with Retry-After at once; /health and /ready do not wait behind it.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresGateTests(PostgresServers pg)
{
    [PostgresFact]
    public async Task With_the_work_bound_reached_requests_get_503_with_retry_after_and_health_and_ready_still_answer()
    {
        var connectionString = await pg.Cluster.CreateDatabaseAsync("gate_" + Guid.NewGuid().ToString("N")[..8], poolSize: 6);
        var settings = PostgresServers.Settings(connectionString, pg.Outbox);
        settings["Storage:MaxConcurrent"] = "1";
        settings["Storage:MaxQueued"] = "0";
        using var server = await ServerProcess.StartAsync(pg.Folder, settings);
        var client = new GameClient(new HttpClient { BaseAddress = server.BaseAddress }, ServerFixture.Constant, ServerFixture.CoinWord, new FakeTimeProvider(DateTimeOffset.UtcNow));
        using var _ = client.Http;
        var player = await client.RegisterDeviceAsync();

        await using var holder = new NpgsqlConnection(connectionString);
        await holder.OpenAsync();
        await using var transaction = await holder.BeginTransactionAsync();
        await using (var lockRow = new NpgsqlCommand("SELECT 1 FROM players WHERE deviceid = @d FOR UPDATE", holder, transaction))
        {
            lockRow.Parameters.AddWithValue("d", player.Value);
            await lockRow.ExecuteScalarAsync();
        }
        // This write takes the one slot and waits on the row.
        var held = client.QuestCoinsAsync(player, 3, "hourly");
        await using (var waiting = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE wait_event_type = 'Lock' AND datname = current_database()", holder))
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (Convert.ToInt64(await waiting.ExecuteScalarAsync()) == 0)
            {
                Assert.True(DateTime.UtcNow < deadline, "the write never reached the row lock");
                await Task.Delay(20);
            }
        }

        using (var refused = await client.Http.PostAsync("/api/players/", new FormUrlEncodedContent([new("method", "register"), new("deviceid", "other-device"), new("ifa", "none")])))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            Assert.Equal("1", Assert.Single(refused.Headers.GetValues("Retry-After")));
        }
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.GetAsync("/api/players/" + player.Value)).Status);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health")).Status);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/ready")).Status);
        Assert.False(held.IsCompleted);

        await transaction.CommitAsync();
        Assert.Equal(HttpStatusCode.OK, await held);
        Assert.Equal(3, await client.CoinsAsync(player));
    }
}
