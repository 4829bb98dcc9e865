using System.Diagnostics;
using System.Net;
using Microsoft.Extensions.Configuration;

namespace Ironclash.Server.Tests.Storage;

/// <summary>The standalone server as a child process, killed with SIGKILL while grants stream in.</summary>
public sealed class KillTests : IAsyncLifetime
{
    private const int Players = 8;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ironclash-kill-tests-" + Guid.NewGuid().ToString("N"));
    private string DatabasePath => Path.Combine(_folder, "game.db");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        return Task.CompletedTask;
    }

    [Fact]
    public async Task Every_answered_grant_survives_a_kill()
    {
        var players = new Player[Players];
        var answered = new int[Players];
        // disposing kills it, so whatever fails, no server is left running
        using (var child = await ServerProcess.StartAsync(_folder, new Dictionary<string, string?>(ChildSettings) { ["db"] = DatabasePath }))
            await StreamWinsUntilKilledAsync(child, players, answered);

        await using var reopened = await GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = DatabasePath,
            OutboxDirectory = Path.Combine(_folder, "outbox"),
            Configuration = new ConfigurationBuilder().AddInMemoryCollection(ChildSettings).Build(),
        });
        using var after = new HttpClient { BaseAddress = reopened.BaseAddress };
        var check = new GameClient(after, ServerFixture.Constant, ServerFixture.CoinWord, new FakeTimeProvider(DateTimeOffset.UtcNow));
        for (var i = 0; i < Players; i++)
        {
            var record = await check.RecordAsync(players[i]);
            var recorded = record.GetProperty("pBattlesPlayed").GetInt32();
            // Every answered win is there; at most the one in flight at the kill may be there unanswered.
            Assert.InRange(recorded, answered[i], answered[i] + 1);
            Assert.Equal(recorded + 1, record.GetProperty("forestLevel").GetInt32());
            Assert.Equal(recorded * (recorded + 1), record.GetProperty("coins").GetInt32());
        }
    }

    /// <summary>Registers the players, streams each one's wins one after another, and kills the server after 400 answers.</summary>
    private static async Task StreamWinsUntilKilledAsync(ServerProcess child, Player[] players, int[] answered)
    {
        using var http = new HttpClient { BaseAddress = child.BaseAddress };
        var client = new GameClient(http, ServerFixture.Constant, ServerFixture.CoinWord, new FakeTimeProvider(DateTimeOffset.UtcNow));
        for (var i = 0; i < players.Length; i++)
            players[i] = await client.RegisterDeviceAsync();

        using var stop = new CancellationTokenSource();
        var streams = Enumerable.Range(0, players.Length).Select(i => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    if (await client.ReportWinAsync(players[i], "forestLevel", "tracks", "1") == HttpStatusCode.OK)
                        Interlocked.Increment(ref answered[i]);
                }
                catch (HttpRequestException)
                {
                    return; // the server is gone
                }
            }
        })).ToArray();
        var deadline = Stopwatch.StartNew();
        while (answered.Sum() < 400 && deadline.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(10);
        await child.KillAsync(); // SIGKILL: no shutdown, no flush
        stop.Cancel();
        await Task.WhenAll(streams);
        Assert.True(answered.Sum() >= 400, "the server answered too few wins before the kill");
    }

    /// <summary>Signing texts of the tests; no repeat window, so one player's wins can follow each other at once.</summary>
    private static Dictionary<string, string?> ChildSettings => new()
    {
        ["Signing:Constant"] = ServerFixture.Constant,
        ["Signing:CoinWord"] = ServerFixture.CoinWord,
        ["Economy:CampaignRepeatSeconds"] = "0",
        ["Economy:CampaignWinsPerHour"] = "1000000",
    };
}
