using System.Diagnostics;
using System.Net;
using Npgsql;

namespace Ironclash.Server.Tests.Hosting;

/// <summary>Server processes over PostgreSQL that stop: one killed with SIGKILL mid-stream, one asked to stop with SIGTERM mid-request.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ProcessStopTests(PostgresServers pg)
{
    private const int Players = 8;

    private static Dictionary<string, string?> Settings(string connectionString, string outbox)
    {
        var settings = PostgresServers.Settings(connectionString, outbox);
        // No repeat window, so one player's wins can follow each other at once.
        settings["Economy:CampaignRepeatSeconds"] = "0";
        settings["Economy:CampaignWinsPerHour"] = "1000000";
        return settings;
    }

    /// <summary>Two processes take each player's wins in turn; one is killed. Every win either answered is in the database.</summary>
    [PostgresFact]
    public async Task Every_answered_grant_survives_a_process_killed_mid_stream()
    {
        var connectionString = await pg.Cluster.CreateDatabaseAsync("killed_" + Guid.NewGuid().ToString("N")[..8], poolSize: 20);
        var settings = Settings(connectionString, pg.Outbox);
        using var doomed = await ServerProcess.StartAsync(pg.Folder, settings);
        using var survivor = await ServerProcess.StartAsync(pg.Folder, settings);
        var clients = new[] { doomed, survivor }
            .Select(s => new GameClient(new HttpClient { BaseAddress = s.BaseAddress }, ServerFixture.Constant, ServerFixture.CoinWord, new FakeTimeProvider(DateTimeOffset.UtcNow)))
            .ToArray();
        var players = new Player[Players];
        for (var i = 0; i < Players; i++)
            players[i] = await clients[i % 2].RegisterDeviceAsync();

        var answered = new int[Players];
        using var stop = new CancellationTokenSource();
        var streams = Enumerable.Range(0, Players).Select(i => Task.Run(async () =>
        {
            var turn = i;
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    if (await clients[turn++ % 2].ReportWinAsync(players[i], "forestLevel", "tracks", "1") == HttpStatusCode.OK)
                        Interlocked.Increment(ref answered[i]);
                }
                catch (HttpRequestException)
                {
                    return; // that process is gone; the stream ends with its last answer counted
                }
            }
        })).ToArray();
        var deadline = Stopwatch.StartNew();
        while (answered.Sum() < 400 && deadline.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(10);
        await doomed.KillAsync();
        stop.Cancel();
        await Task.WhenAll(streams);
        Assert.True(answered.Sum() >= 400, "the servers answered too few wins before the kill");

        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        for (var i = 0; i < Players; i++)
        {
            await using var command = new NpgsqlCommand("SELECT campaign_wins, forest_level, coins FROM players WHERE deviceid = @d", connection);
            command.Parameters.AddWithValue("d", players[i].Value);
            await using var reader = await command.ExecuteReaderAsync();
            Assert.True(await reader.ReadAsync());
            var (recorded, level, coins) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
            // Every answered win is there; at most the one in flight at the kill may be there unanswered.
            Assert.InRange(recorded, answered[i], answered[i] + 1);
            Assert.Equal(recorded + 1, level);
            Assert.Equal(recorded * (recorded + 1), coins);
        }
        // The survivor kept serving throughout and still does.
        Assert.Equal(HttpStatusCode.OK, (await clients[1].GetAsync("/ready")).Status);
    }

    /// <summary>SIGTERM while log-ins are hashing: each in-flight request still gets its reply, then the process exits cleanly.</summary>
    [PostgresFact]
    public async Task A_stop_signal_lets_requests_in_flight_finish()
    {
        var connectionString = await pg.Cluster.CreateDatabaseAsync("stopped_" + Guid.NewGuid().ToString("N")[..8], poolSize: 10);
        using var server = await ServerProcess.StartAsync(pg.Folder, Settings(connectionString, pg.Outbox));
        var client = new GameClient(new HttpClient { BaseAddress = server.BaseAddress }, ServerFixture.Constant, ServerFixture.CoinWord, new FakeTimeProvider(DateTimeOffset.UtcNow));
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/ready")).Status);
        var device = await client.RegisterDeviceAsync();
        var email = AccountSteps.NewEmail();
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("/api/players/",
            [("method", "register"), ("email", email), ("deviceid", device.Value), ("pass", "correct horse")])).Status);

        // Each log-in costs a full-strength password derivation, so they are still running when the signal comes.
        var logins = Enumerable.Range(0, 16).Select(_ => client.PostAsync("/api/players/",
            [("method", "login"), ("email", email), ("deviceid", "d1"), ("pass", "wrong password")])).ToArray();
        await Task.Delay(100);
        Assert.Contains(logins, l => !l.IsCompleted);
        var exit = await server.TerminateAsync();

        foreach (var login in logins)
            Assert.Equal(HttpStatusCode.OK, (await login).Status);
        Assert.Equal(0, exit);
    }

    /// <summary>A load balancer polls /ready: it fails as soon as the database is gone, while /health (the process lives) still answers.</summary>
    [PostgresFact]
    public async Task Readiness_follows_the_database()
    {
        var name = "gone_" + Guid.NewGuid().ToString("N")[..8];
        var connectionString = await pg.Cluster.CreateDatabaseAsync(name, poolSize: 4);
        using var server = await ServerProcess.StartAsync(pg.Folder, Settings(connectionString, pg.Outbox));
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/ready")).StatusCode);

        await using (var admin = new NpgsqlConnection(pg.Cluster.ConnectionString("postgres", 2)))
        {
            await admin.OpenAsync();
            // Our own generated name; FORCE ends the server's pooled connections.
            await using var drop = new NpgsqlCommand($"DROP DATABASE {name} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
    }
}
