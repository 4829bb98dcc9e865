using System.Net;

namespace Ironclash.Server.Tests.Storage;

/// <summary>The pool size checked against the PostgreSQL server's connections at start.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresPoolTests(PostgresServers pg)
{
    // The test cluster runs with max_connections=400 and PostgreSQL's default 3 superuser slots (no reserved_connections):
    // 397 connections for all the processes' pools together.
    private const int Usable = 397;

    [PostgresTheory]
    [InlineData(Usable + 1, 1)]
    [InlineData(100, 4)]
    public async Task Pools_that_cannot_all_get_their_connections_are_refused_with_one_plain_line(int pool, int processes)
    {
        var connectionString = pg.Cluster.ConnectionString("shared", pool) + ";Password=hunter2-secret";
        var error = new StringWriter();
        // a server that wrongly starts is stopped after a minute, so the test fails instead of waiting for ever
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var exit = await StandaloneServer.RunAsync(
            ["--urls", "http://127.0.0.1:0", "--Storage:Provider=postgres", "--Storage:ConnectionString=" + connectionString,
             $"--Storage:Processes={processes}", "--Signing:Constant=#", "--Signing:CoinWord=tests"], new StringWriter(), error, guard.Token);
        Assert.Equal(StandaloneServer.BadSettings, exit);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"{(long)pool * processes} connections do not fit the {Usable}", line);
        Assert.DoesNotContain("hunter2-secret", line);
    }

    [PostgresTheory]
    [InlineData(Usable, 1)]
    [InlineData(99, 4)]
    public async Task Pools_that_fit_exactly_start(int pool, int processes)
    {
        var settings = PostgresServers.Settings(pg.Cluster.ConnectionString("shared", pool), pg.Outbox);
        settings["Storage:Processes"] = processes.ToString();
        using var server = await ServerProcess.StartAsync(pg.Folder, settings);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/ready")).StatusCode);
    }
}
