/*
 * Sends bursts of identical requests for one player and checks that the stored result matches what
 * could rightly be granted or paid for. FireAsync releases a burst together and returns the status
 * codes; the tests count the successes and then read the player's state back through the client.
 * The server is shared by the class, so each test registers its own player to keep its coins and
 * parts separate.
 */
using System.Net;

namespace Ironclash.Server.Tests.Storage;

public sealed class ConcurrencyTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private const int Parallel = 20;
    private GameClient Client => server.Client;

    private static async Task<HttpStatusCode[]> FireAsync(Func<Task<HttpStatusCode>> request)
    {
        // The gate holds the requests back until the tasks exist, so that they overlap. ToArray
        // matters here: without it the query would stay lazy and create the tasks inside WhenAll,
        // after the gate was opened.
        using var start = new ManualResetEventSlim(false);
        var tasks = Enumerable.Range(0, Parallel).Select(_ => Task.Run(async () => { start.Wait(); return await request(); })).ToArray();
        start.Set();
        return await Task.WhenAll(tasks);
    }

    /// <summary>
    /// One request wins and the other 19 must get Conflict. The balance is checked too, since a
    /// double hourly grant would leave 6 coins instead of 3.
    /// </summary>
    [Theory]
    [InlineData("hourly", 3)]
    [InlineData("daily", 11)]
    [InlineData("raid", 26)]
    [InlineData("qDuelBattle", 5)]
    public async Task Parallel_claims_grant_exactly_once(string quest, int amount)
    {
        var player = await Client.RegisterDeviceAsync();
        var statuses = await FireAsync(() => Client.QuestCoinsAsync(player, amount, quest));
        Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.All(statuses.Where(s => s != HttpStatusCode.OK), s => Assert.Equal(HttpStatusCode.Conflict, s));
        Assert.Equal(amount, await Client.CoinsAsync(player));
    }

    [Fact]
    public async Task Parallel_stat_upgrades_never_overspend()
    {
        var player = await Client.RegisterDeviceAsync();
        server.Seed(player, "coins = 9"); // buys 1->2 (3) and 2->3 (6), nothing more
        var statuses = await FireAsync(() => Client.UpgradeStatAsync(player, "damage"));
        // The 9 coins pay for 3 + 6, so two of the 20 requests succeed, damage ends at 3 and no
        // coins are left.
        Assert.Equal(2, statuses.Count(s => s == HttpStatusCode.OK));
        var record = await Client.RecordAsync(player);
        Assert.Equal(3, record.GetProperty("damage").GetInt32());
        Assert.Equal(0, record.GetProperty("coins").GetInt32());
    }

    [Fact]
    public async Task Parallel_part_upgrades_never_overspend()
    {
        var player = await Client.RegisterDeviceAsync();
        // One upgrade takes 60 coins and 12 chassis parts, leaving 40 and 8, which cannot pay that
        // price again.
        server.Seed(player, "coins = 100, chassis = 20");
        var statuses = await FireAsync(() => Client.SetUpgradeAsync(player, "chassis"));
        Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.OK));
        var parts = await Client.PartsAsync(player);
        Assert.Equal(1, parts.GetProperty("lvl_chassis").GetInt32());
        Assert.Equal(8, parts.GetProperty("chassis").GetInt32());
        Assert.Equal(40, await Client.CoinsAsync(player));
    }

    [Fact]
    public async Task Parallel_video_rewards_grant_once()
    {
        var player = await Client.RegisterDeviceAsync();
        var statuses = await FireAsync(() => Client.BuyCoinsAsync(player, 4));
        Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(4, await Client.CoinsAsync(player));
    }

    [Fact]
    public async Task Parallel_reports_of_one_campaign_win_record_it_once()
    {
        var player = await Client.RegisterDeviceAsync();
        server.Clock.Advance(GameClient.ShortestBattle);
        // The clock runs during the burst, so the reports carry different times and may reach the writer out of order.
        using var stop = new CancellationTokenSource();
        // Moves the server's clock forward by 100 nanoseconds at a time while the reports are
        // sent.
        var ticking = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
                server.Clock.Advance(TimeSpan.FromTicks(1));
        });
        var statuses = await FireAsync(() => Client.ReportWinAsync(player, "forestLevel", "shells", "1"));
        stop.Cancel();
        // The loop reads the token source, so it has to end before the source is disposed.
        await ticking;
        // Repeated reports are answered OK, unlike repeated claims, so the status codes cannot
        // show a double grant. The record does: level 2, 2 coins, one battle and one shells part,
        // as after a single win.
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        var record = await Client.RecordAsync(player);
        Assert.Equal((2, 2, 1), (record.GetProperty("forestLevel").GetInt32(), record.GetProperty("coins").GetInt32(), record.GetProperty("pBattlesPlayed").GetInt32()));
        Assert.Equal(1, (await Client.PartsAsync(player)).GetProperty("shells").GetInt32());
    }
}
