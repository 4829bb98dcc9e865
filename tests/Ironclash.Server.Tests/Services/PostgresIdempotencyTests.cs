using System.Net;

namespace Ironclash.Server.Tests.Services;

/// <summary>
/// The Idempotency-Key across server processes over one PostgreSQL database: a retry that reaches another process
/// than the first report is known as the same request. The processes have no repeat window, so only the key can
/// tell a retry from a new win.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresIdempotencyTests(PostgresServers pg)
{
    private static async Task<HttpStatusCode> ReportAsync(GameClient client, Player player, string? key) =>
        (await client.PostAsync("/api/players/", [("method", "upgradelevel"), ("field", "forestLevel"), ("partsname", "tower"), ("partsamount", "1"),
            (player.Field, player.Value), ("secret", client.SubjectSecret(player, "forestLevel"))], player.Token,
            key is null ? null : [("Idempotency-Key", key)])).Status;

    [PostgresFact]
    public async Task A_win_retried_on_other_processes_and_in_parallel_is_recorded_once()
    {
        var connectionString = await pg.Cluster.CreateDatabaseAsync("keys_" + Guid.NewGuid().ToString("N")[..8], poolSize: 10);
        var settings = PostgresServers.Settings(connectionString, pg.Outbox);
        settings["Economy:CampaignRepeatSeconds"] = "0";
        using var first = await ServerProcess.StartAsync(pg.Folder, settings);
        using var second = await ServerProcess.StartAsync(pg.Folder, settings);
        var clients = new[] { first, second }.Select(s => new GameClient(new HttpClient { BaseAddress = s.BaseAddress }, ServerFixture.Constant, ServerFixture.CoinWord,
            new FakeTimeProvider(DateTimeOffset.UtcNow))).ToArray();
        var player = await clients[0].RegisterDeviceAsync();

        var key = Guid.NewGuid().ToString();
        Assert.Equal(HttpStatusCode.OK, await ReportAsync(clients[0], player, key));
        Assert.Equal(HttpStatusCode.OK, await ReportAsync(clients[1], player, key));
        var retries = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => ReportAsync(clients[i % 2], player, key)));
        Assert.All(retries, s => Assert.Equal(HttpStatusCode.OK, s));
        var record = await clients[1].RecordAsync(player);
        Assert.Equal((2, 2, 1), (record.GetProperty("forestLevel").GetInt32(), record.GetProperty("coins").GetInt32(), record.GetProperty("pBattlesPlayed").GetInt32()));

        // A new battle's key, sent in parallel to both processes, is recorded once too.
        var next = Guid.NewGuid().ToString();
        Assert.All(await Task.WhenAll(Enumerable.Range(0, 16).Select(i => ReportAsync(clients[i % 2], player, next))), s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal(3, (await clients[0].RecordAsync(player)).GetProperty("forestLevel").GetInt32());

        // Without a key and without a repeat window, the same report counts again: the key is what held it above.
        Assert.Equal(HttpStatusCode.OK, await ReportAsync(clients[1], player, null));
        Assert.Equal(4, (await clients[0].RecordAsync(player)).GetProperty("forestLevel").GetInt32());
        foreach (var client in clients)
            client.Http.Dispose();
    }
}
