/*
 * Fires bursts of requests for one player or account and compares statuses, balances and mails
 * with what handling them one by one would give. Theory rows from Servers and Claims name a
 * provider and a process count, On turns them into a RaceServers, and FireAsync spreads the burst
 * over its clients. Cases that need a balance or a confirmed account set it up before the burst.
 * The outcome is often read through another process than the one that registered the player, so it
 * has to come from the shared database.
 */
using System.Net;
using System.Text.Json;

namespace Ironclash.Server.Tests.Storage;

/// <summary>
/// Parallel requests for one player, as one table of cases run over both storage providers: the embedded SQLite
/// server, and two and four processes over one PostgreSQL database. Each case grants exactly what one request at a
/// time would; no process holds anything that decides these.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class RaceTests(ServerFixture sqlite, PostgresServers pg) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// 40 divides evenly by the process counts in use: 40 requests on one process, 20 each on two,
    /// 10 each on four.
    /// </summary>
    private const int Parallel = 40;
    /// <summary>
    /// Replies are counted by equality with these two texts, so they must match the server's
    /// messages to the letter.
    /// </summary>
    private const string WrongPassword = "Wrong e-mail or password";
    private const string Throttled = "Too many failed log-ins, please try again later";

    public static TheoryData<string, int> Servers()
    {
        var data = new TheoryData<string, int>();
        foreach (var (provider, processes) in RaceServers.All())
            data.Add(provider, processes);
        return data;
    }

    /// <summary>
    /// Crosses the server setups with four quests and the amount claimed for each: 12 rows with
    /// PostgreSQL installed (3 setups x 4 quests), 4 rows without it.
    /// </summary>
    public static TheoryData<string, int, string, int> Claims()
    {
        var data = new TheoryData<string, int, string, int>();
        foreach (var (provider, processes) in RaceServers.All())
            foreach (var (quest, amount) in new[] { ("hourly", 3), ("daily", 11), ("raid", 26), ("qDuelBattle", 5) })
                data.Add(provider, processes, quest, amount);
        return data;
    }

    private RaceServers On(string provider, int processes) => RaceServers.Of(provider, processes, sqlite, pg);

    /// <summary>Sends <paramref name="count"/> requests at once, request i to process i mod N.</summary>
    private static async Task<T[]> FireAsync<T>(RaceServers servers, int count, Func<GameClient, int, Task<T>> request)
    {
        var clients = servers.Clients;
        using var start = new ManualResetEventSlim(false);
        // Tasks that are already running block on the gate, so requests leave together instead of
        // in the order they were created; a task scheduled after the gate opens passes straight
        // through. WhenAll returns results by index, so result i belongs to request i.
        var tasks = Enumerable.Range(0, count).Select(i => Task.Run(async () => { start.Wait(); return await request(clients[i % clients.Length], i); })).ToArray();
        start.Set();
        return await Task.WhenAll(tasks);
    }

    [Theory]
    [MemberData(nameof(Claims))]
    public async Task Parallel_claims_grant_exactly_once(string provider, int processes, string quest, int amount)
    {
        var servers = On(provider, processes);
        var player = await servers.Clients[0].RegisterDeviceAsync();
        var statuses = await FireAsync(servers, Parallel, (c, _) => c.QuestCoinsAsync(player, amount, quest));
        Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.OK));
        // The 39 losers must be refused as conflicts; a server error or a timeout under contention
        // would fail here even though the balance came out right.
        Assert.All(statuses.Where(s => s != HttpStatusCode.OK), s => Assert.Equal(HttpStatusCode.Conflict, s));
        // The balance is asked of each process in turn, so one that answered from a stale copy of
        // its own would show.
        foreach (var client in servers.Clients)
            Assert.Equal(amount, await client.CoinsAsync(player));
    }

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task Parallel_stat_upgrades_never_overspend(string provider, int processes)
    {
        var servers = On(provider, processes);
        var player = await servers.Clients[0].RegisterDeviceAsync();
        await servers.SeedAsync(player, "coins = 9"); // buys 1->2 (3) and 2->3 (6), nothing more
        var statuses = await FireAsync(servers, Parallel, (c, _) => c.UpgradeStatAsync(player, "damage"));
        Assert.Equal(2, statuses.Count(s => s == HttpStatusCode.OK));
        // The last client is a different process from the registering one when there are several;
        // with SQLite both are the same client.
        var record = await servers.Clients[^1].RecordAsync(player);
        Assert.Equal(3, record.GetProperty("damage").GetInt32());
        Assert.Equal(0, record.GetProperty("coins").GetInt32());
    }

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task Parallel_part_upgrades_never_overspend(string provider, int processes)
    {
        var servers = On(provider, processes);
        var player = await servers.Clients[0].RegisterDeviceAsync();
        // One level takes 60 coins and 12 pieces, which leaves the 40 coins and 8 pieces expected
        // below. The remaining 8 pieces cannot pay for a second level at that price.
        await servers.SeedAsync(player, "coins = 100, chassis = 20");
        var statuses = await FireAsync(servers, Parallel, (c, _) => c.SetUpgradeAsync(player, "chassis"));
        Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.OK));
        var parts = await servers.Clients[^1].PartsAsync(player);
        Assert.Equal(1, parts.GetProperty("lvl_chassis").GetInt32());
        Assert.Equal(8, parts.GetProperty("chassis").GetInt32());
        Assert.Equal(40, await servers.Clients[0].CoinsAsync(player));
    }

    /// <summary>Stat and part upgrades compete for one balance: whatever order they win in, the spending adds up and stops where the balance does.</summary>
    [Theory]
    [MemberData(nameof(Servers))]
    public async Task Stat_and_part_upgrades_at_once_never_overspend(string provider, int processes)
    {
        var servers = On(provider, processes);
        var player = await servers.Clients[0].RegisterDeviceAsync();
        await servers.SeedAsync(player, "coins = 109, chassis = 20"); // a chassis level costs 60 coins and 12 pieces, damage 3 x level
        // Even requests buy damage and odd ones the chassis, 20 of each. With an even number of
        // processes this also splits the kinds by process: with two, one sends the damage upgrades
        // and the other the chassis upgrades.
        var statuses = await FireAsync(servers, Parallel, (c, i) => i % 2 == 0 ? c.UpgradeStatAsync(player, "damage") : c.SetUpgradeAsync(player, "chassis"));
        var record = await servers.Clients[^1].RecordAsync(player);
        var parts = await servers.Clients[^1].PartsAsync(player);
        var damage = record.GetProperty("damage").GetInt32();
        var chassisLevel = parts.GetProperty("lvl_chassis").GetInt32();
        var coins = record.GetProperty("coins").GetInt32();
        Assert.InRange(chassisLevel, 0, 1); // 20 pieces pay for one level only
        // Damage starts at 1, so damage - 1 is the number of stat upgrades bought; each OK must
        // stand for exactly one level gained.
        Assert.Equal(damage - 1 + chassisLevel, statuses.Count(s => s == HttpStatusCode.OK));
        // Two end states fit. If the chassis wins in time, 49 coins are left for damage, which
        // reaches 6 for 45 and leaves 4. If damage takes too much first, it reaches 9 for 108 and
        // leaves 1.
        Assert.Equal(109 - 3 * (damage - 1) * damage / 2 - 60 * chassisLevel, coins);
        Assert.Equal(20 - 12 * chassisLevel, parts.GetProperty("chassis").GetInt32());
        // Nothing left undone that the balance still pays for: the refusals were real.
        Assert.True(coins < 3 * damage, $"{coins} coins left would buy damage level {damage + 1}");
        Assert.True(chassisLevel == 1 || coins < 60, $"{coins} coins left would buy the chassis level");
    }

    /// <summary>Grants and spending for one player at once: the balance is what the granted requests add up to, so no update was lost.</summary>
    [Theory]
    [MemberData(nameof(Servers))]
    public async Task Grants_and_spending_at_once_lose_no_update(string provider, int processes)
    {
        var servers = On(provider, processes);
        var player = await servers.Clients[0].RegisterDeviceAsync();
        await servers.SeedAsync(player, "coins = 200");
        // Ten requests of each of five kinds. As 5 shares no factor with 2 or 4, each kind reaches
        // every process. The 20 stat upgrades would cost 330 coins together, more than the 218
        // there can be, so some must be refused.
        var requests = await FireAsync(servers, 50, async (c, i) => (Kind: i % 5, Status: (i % 5) switch
        {
            0 => await c.QuestCoinsAsync(player, 3, "hourly"),
            1 => await c.QuestCoinsAsync(player, 11, "daily"),
            2 => await c.BuyCoinsAsync(player, 4),
            _ => await c.UpgradeStatAsync(player, i % 5 == 3 ? "damage" : "durability"),
        }));
        int Granted(int kind) => requests.Count(r => r.Kind == kind && r.Status == HttpStatusCode.OK);
        // The two quests and the video reward pay once each, however many of their ten requests
        // arrive together.
        Assert.Equal((1, 1, 1), (Granted(0), Granted(1), Granted(2)));
        var record = await servers.Clients[0].RecordAsync(player);
        var damage = record.GetProperty("damage").GetInt32();
        var durability = record.GetProperty("durability").GetInt32();
        Assert.Equal(Granted(3) + Granted(4), damage - 1 + durability - 1);
        // Levels 1..L-1 cost 3 x level each.
        static int Spent(int level) => 3 * (level - 1) * level / 2;
        // Worked example: 200 + 18 granted makes 218; with both stats at level 9, 2 x 108 = 216 is
        // spent and 2 remain. A lost grant or a lost deduction would break the sum.
        Assert.Equal(200 + 3 + 11 + 4 - Spent(damage) - Spent(durability), record.GetProperty("coins").GetInt32());
        // Looks at the whole table, so a negative balance of any player in this database fails the
        // case, not just one of this player.
        Assert.Equal(0, await servers.ScalarAsync("SELECT COUNT(*) FROM players WHERE coins < 0"));
    }

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task Parallel_video_rewards_grant_once(string provider, int processes)
    {
        var servers = On(provider, processes);
        var player = await servers.Clients[0].RegisterDeviceAsync();
        var statuses = await FireAsync(servers, Parallel, (c, _) => c.BuyCoinsAsync(player, 4));
        Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.OK));
        // A new device has no coins, so a balance of 4 is a single reward; the status count alone
        // would miss a second grant hidden behind a refusal.
        Assert.Equal(4, await servers.Clients[^1].CoinsAsync(player));
    }

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task Parallel_reports_of_one_campaign_win_record_it_once(string provider, int processes)
    {
        var servers = On(provider, processes);
        var player = await servers.Clients[0].RegisterDeviceAsync();
        // A held clock runs during the burst, so the reports carry different times and may reach the writer out of
        // order; the real clock of the PostgreSQL processes does that by itself.
        using var stop = new CancellationTokenSource();
        // Already completed, so the await after the burst also works when there is no held clock
        // to move.
        var ticking = Task.CompletedTask;
        if (servers.HeldClock is { } clock)
        {
            // The player was registered on the held clock, so without this step no time would lie
            // between the registration and the reported win.
            clock.Advance(GameClient.ShortestBattle);
            ticking = Task.Run(() =>
            {
                // One tick is 100 nanoseconds: enough to give reports different times while the
                // clock as a whole hardly moves.
                while (!stop.IsCancellationRequested)
                    clock.Advance(TimeSpan.FromTicks(1));
            });
        }
        var statuses = await FireAsync(servers, Parallel, (c, _) => c.ReportWinAsync(player, "forestLevel", "shells", "1"));
        // The ticking loop ends only through this token, so cancelling has to come before the
        // await. Waiting for it also keeps the clock still during the reads below.
        stop.Cancel();
        await ticking;
        // A repeated report is answered OK, unlike a repeated quest claim, so only the record can
        // show that the win was counted once.
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        var record = await servers.Clients[^1].RecordAsync(player);
        Assert.Equal((2, 2, 1), (record.GetProperty("forestLevel").GetInt32(), record.GetProperty("coins").GetInt32(), record.GetProperty("pBattlesPlayed").GetInt32()));
        Assert.Equal(1, (await servers.Clients[0].PartsAsync(player)).GetProperty("shells").GetInt32());
    }

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task A_burst_of_wrong_passwords_gets_only_the_free_attempts_checked(string provider, int processes)
    {
        var servers = On(provider, processes);
        var (email, password) = await ConfirmedAccountAsync(servers);
        var replies = await FireAsync(servers, 20, (c, _) => LoginMessageAsync(c, email, "wrong password"));
        // The free attempts are shared by the processes. If each counted for itself, four
        // processes with 5 of the 20 requests each would check all 20 passwords, and two would
        // check 10.
        Assert.Equal(5, replies.Count(r => r == WrongPassword));
        Assert.Equal(15, replies.Count(r => r == Throttled));
        // The right password from the guessing address waits too: it is not even checked.
        foreach (var client in servers.Clients)
            Assert.Equal(Throttled, await LoginMessageAsync(client, email, password));
    }

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task The_per_address_mail_limit_holds(string provider, int processes)
    {
        var servers = On(provider, processes);
        var (email, _) = await ConfirmedAccountAsync(servers);
        // The confirmation mail was the first of three an hour for this address.
        var statuses = await FireAsync(servers, 12, async (c, i) => (await Account(c, "resetpassword", email, "new password " + i)).Status);
        // Three mails are allowed and the confirmation used one, so 2 of the 12 resets pass and 10
        // are refused, whichever process receives them.
        Assert.Equal(2, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(10, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        // Counts the mails really written, the confirmation and two resets, so a refused request
        // that still sent its mail would be noticed.
        Assert.Equal(3, servers.MailsTo(email).Length);
    }

    private static Task<(HttpStatusCode Status, string Body)> Account(GameClient client, string method, string email, string password) =>
        client.PostAsync("/api/players/", [("method", method), ("email", email), ("deviceid", "d1"), ("pass", password)]);

    /// <summary>
    /// The status is OK for a refused log-in as well, so the outcome has to be read from the
    /// message in the body.
    /// </summary>
    private static async Task<string?> LoginMessageAsync(GameClient client, string email, string password)
    {
        var (status, body) = await Account(client, "login", email, password);
        Assert.Equal(HttpStatusCode.OK, status);
        return JsonDocument.Parse(body).RootElement.GetProperty("message").GetString();
    }

    /// <summary>Registers on the first process and opens the mailed link on the last one.</summary>
    private static async Task<(string Email, string Password)> ConfirmedAccountAsync(RaceServers servers)
    {
        var email = AccountSteps.NewEmail();
        const string password = "correct horse";
        var device = await servers.Clients[0].RegisterDeviceAsync();
        var (status, _) = await servers.Clients[0].PostAsync("/api/players/", [("method", "register"), ("email", email), ("deviceid", device.Value), ("pass", password)]);
        Assert.Equal(HttpStatusCode.OK, status);
        // Single demands exactly one mail to this address, so the address must not have received
        // any before this registration.
        var link = PostgresServers.LinkIn(servers.MailsTo(email).Single(), "confirm");
        // With several processes this also shows that a link mailed by one is accepted by another.
        Assert.Equal(HttpStatusCode.OK, (await servers.Clients[^1].GetAsync(link)).Status);
        return (email, password);
    }
}
