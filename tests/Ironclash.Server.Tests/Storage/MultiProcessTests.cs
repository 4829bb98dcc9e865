using System.Net;
using System.Text.Json;

namespace Ironclash.Server.Tests.Storage;

/// <summary>
/// Two and four server processes over one PostgreSQL database: parallel requests for one player, spread over the
/// processes, grant exactly what one process would. No process holds anything that decides these.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class MultiProcessTests(PostgresServers pg)
{
    private const int Parallel = 40;
    private const string WrongPassword = "Wrong e-mail or password";
    private const string Throttled = "Too many failed log-ins, please try again later";

    public static TheoryData<int> ProcessCounts => new() { 2, 4 };

    public static TheoryData<int, string, int> Claims()
    {
        var data = new TheoryData<int, string, int>();
        foreach (var processes in new[] { 2, 4 })
            foreach (var (quest, amount) in new[] { ("hourly", 3), ("daily", 11), ("raid", 26), ("qDuelBattle", 5) })
                data.Add(processes, quest, amount);
        return data;
    }

    /// <summary>Sends <paramref name="count"/> requests at once, request i to process i mod N.</summary>
    private static async Task<T[]> FireAsync<T>(GameClient[] clients, int count, Func<GameClient, int, Task<T>> request)
    {
        using var start = new ManualResetEventSlim(false);
        var tasks = Enumerable.Range(0, count).Select(i => Task.Run(async () => { start.Wait(); return await request(clients[i % clients.Length], i); })).ToArray();
        start.Set();
        return await Task.WhenAll(tasks);
    }

    private async Task<(GameClient[] Clients, Player Player)> SetUpAsync(int processes)
    {
        var clients = pg.Clients(processes);
        return (clients, await clients[0].RegisterDeviceAsync());
    }

    [PostgresTheory]
    [MemberData(nameof(Claims))]
    public async Task Parallel_claims_over_the_processes_grant_exactly_once(int processes, string quest, int amount)
    {
        var (clients, player) = await SetUpAsync(processes);
        var statuses = await FireAsync(clients, Parallel, (c, _) => c.QuestCoinsAsync(player, amount, quest));
        Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.All(statuses.Where(s => s != HttpStatusCode.OK), s => Assert.Equal(HttpStatusCode.Conflict, s));
        foreach (var client in clients)
            Assert.Equal(amount, await client.CoinsAsync(player));
    }

    /// <summary>Stat and part upgrades compete for one balance: whatever order they win in, the spending adds up and stops where the balance does.</summary>
    [PostgresTheory]
    [MemberData(nameof(ProcessCounts))]
    public async Task Parallel_upgrades_over_the_processes_never_overspend(int processes)
    {
        var (clients, player) = await SetUpAsync(processes);
        await pg.SeedAsync(player, "coins = 109, chassis = 20"); // a chassis level costs 60 coins and 12 pieces, damage 3 x level
        var statuses = await FireAsync(clients, Parallel, (c, i) => i % 2 == 0 ? c.UpgradeStatAsync(player, "damage") : c.SetUpgradeAsync(player, "chassis"));
        var record = await clients[^1].RecordAsync(player);
        var parts = await clients[^1].PartsAsync(player);
        var damage = record.GetProperty("damage").GetInt32();
        var chassisLevel = parts.GetProperty("lvl_chassis").GetInt32();
        var coins = record.GetProperty("coins").GetInt32();
        Assert.InRange(chassisLevel, 0, 1); // 20 pieces pay for one level only
        Assert.Equal(damage - 1 + chassisLevel, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(109 - 3 * (damage - 1) * damage / 2 - 60 * chassisLevel, coins);
        Assert.Equal(20 - 12 * chassisLevel, parts.GetProperty("chassis").GetInt32());
        // Nothing left undone that the balance still pays for: the refusals were real.
        Assert.True(coins < 3 * damage, $"{coins} coins left would buy damage level {damage + 1}");
        Assert.True(chassisLevel == 1 || coins < 60, $"{coins} coins left would buy the chassis level");
    }

    /// <summary>Grants and spending for one player at once: the balance is what the granted requests add up to, so no update was lost.</summary>
    [PostgresTheory]
    [MemberData(nameof(ProcessCounts))]
    public async Task Grants_and_spending_at_once_lose_no_update(int processes)
    {
        var (clients, player) = await SetUpAsync(processes);
        await pg.SeedAsync(player, "coins = 200");
        var requests = await FireAsync(clients, 50, async (c, i) => (Kind: i % 5, Status: (i % 5) switch
        {
            0 => await c.QuestCoinsAsync(player, 3, "hourly"),
            1 => await c.QuestCoinsAsync(player, 11, "daily"),
            2 => await c.BuyCoinsAsync(player, 4),
            _ => await c.UpgradeStatAsync(player, i % 5 == 3 ? "damage" : "durability"),
        }));
        int Granted(int kind) => requests.Count(r => r.Kind == kind && r.Status == HttpStatusCode.OK);
        Assert.Equal((1, 1, 1), (Granted(0), Granted(1), Granted(2)));
        var record = await clients[0].RecordAsync(player);
        var damage = record.GetProperty("damage").GetInt32();
        var durability = record.GetProperty("durability").GetInt32();
        Assert.Equal(Granted(3) + Granted(4), damage - 1 + durability - 1);
        // Levels 1..L-1 cost 3 x level each.
        static int Spent(int level) => 3 * (level - 1) * level / 2;
        Assert.Equal(200 + 3 + 11 + 4 - Spent(damage) - Spent(durability), record.GetProperty("coins").GetInt32());
        Assert.True(record.GetProperty("coins").GetInt32() >= 0);
        Assert.Equal(0, await pg.ScalarAsync("SELECT COUNT(*) FROM players WHERE coins < 0"));
    }

    [PostgresTheory]
    [MemberData(nameof(ProcessCounts))]
    public async Task Parallel_reports_of_one_campaign_win_record_it_once(int processes)
    {
        var (clients, player) = await SetUpAsync(processes);
        var statuses = await FireAsync(clients, Parallel, (c, _) => c.ReportWinAsync(player, "forestLevel", "shells", "1"));
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        var record = await clients[^1].RecordAsync(player);
        Assert.Equal((2, 2, 1), (record.GetProperty("forestLevel").GetInt32(), record.GetProperty("coins").GetInt32(), record.GetProperty("pBattlesPlayed").GetInt32()));
        Assert.Equal(1, (await clients[0].PartsAsync(player)).GetProperty("shells").GetInt32());
    }

    [PostgresTheory]
    [MemberData(nameof(ProcessCounts))]
    public async Task A_burst_of_wrong_passwords_over_the_processes_gets_only_the_free_attempts_checked(int processes)
    {
        var clients = pg.Clients(processes);
        var (email, password) = await ConfirmedAccountAsync(clients);
        var replies = await FireAsync(clients, 20, (c, _) => LoginMessageAsync(c, email, "wrong password"));
        Assert.Equal(5, replies.Count(r => r == WrongPassword));
        Assert.Equal(15, replies.Count(r => r == Throttled));
        foreach (var client in clients)
            Assert.Equal(Throttled, await LoginMessageAsync(client, email, password));
    }

    [PostgresTheory]
    [MemberData(nameof(ProcessCounts))]
    public async Task The_per_address_mail_limit_holds_over_the_processes(int processes)
    {
        var clients = pg.Clients(processes);
        var (email, _) = await ConfirmedAccountAsync(clients);
        // The confirmation mail was the first of three an hour for this address.
        var statuses = await FireAsync(clients, 12, async (c, i) => (await Account(c, "resetpassword", email, "new password " + i)).Status);
        Assert.Equal(2, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(10, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        Assert.Equal(3, pg.MailsTo(email).Length);
    }

    /// <summary>A session made on one process works on every other, and a log-out on one ends it on all.</summary>
    [PostgresTheory]
    [MemberData(nameof(ProcessCounts))]
    public async Task Sessions_hold_and_end_on_every_process(int processes)
    {
        var clients = pg.Clients(processes);
        var (email, password) = await ConfirmedAccountAsync(clients);
        var (status, body) = await Account(clients[0], "login", email, password);
        Assert.Equal(HttpStatusCode.OK, status);
        var token = JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
        var path = "/api/players/" + Uri.EscapeDataString(email);
        foreach (var client in clients)
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(path, token)).Status);

        Assert.Equal(HttpStatusCode.OK, (await clients[1].PostAsync("/api/players/", [("method", "logout"), ("email", email)], token)).Status);
        foreach (var client in clients)
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync(path, token)).Status);
    }

    private static Task<(HttpStatusCode Status, string Body)> Account(GameClient client, string method, string email, string password) =>
        client.PostAsync("/api/players/", [("method", method), ("email", email), ("deviceid", "d1"), ("pass", password)]);

    private static async Task<string?> LoginMessageAsync(GameClient client, string email, string password)
    {
        var (status, body) = await Account(client, "login", email, password);
        Assert.Equal(HttpStatusCode.OK, status);
        return JsonDocument.Parse(body).RootElement.GetProperty("message").GetString();
    }

    /// <summary>Registers on the first process and opens the mailed link on the last one.</summary>
    private async Task<(string Email, string Password)> ConfirmedAccountAsync(GameClient[] clients)
    {
        var email = AccountSteps.NewEmail();
        const string password = "correct horse";
        var device = await clients[0].RegisterDeviceAsync();
        var (status, _) = await clients[0].PostAsync("/api/players/", [("method", "register"), ("email", email), ("deviceid", device.Value), ("pass", password)]);
        Assert.Equal(HttpStatusCode.OK, status);
        var link = PostgresServers.LinkIn(pg.MailsTo(email).Single(), "confirm");
        Assert.Equal(HttpStatusCode.OK, (await clients[^1].GetAsync(link)).Status);
        return (email, password);
    }
}
