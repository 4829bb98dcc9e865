using System.Net;
using System.Text.Json;

namespace Ironclash.Server.Tests.Services;

/// <summary>
/// A granting call sent again with its Idempotency-Key after a lost reply: answered with the first outcome, granted
/// once, however late the retry comes within a session's life. Over the real server and its SQLite file.
/// </summary>
public sealed class IdempotencyTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private GameClient Client => server.Client;

    /// <summary>One granting call of the game, and how long the game may take before it sends it again.</summary>
    public sealed record Grant(string Name, string Path, Func<GameClient, Player, (string, string)[]> Fields, TimeSpan RetryAfter);

    private static readonly Grant[] Grants =
    [
        new("campaign win", "/api/players/", (c, p) => [("method", "upgradelevel"), ("field", "forestLevel"), ("partsname", "tower"), ("partsamount", "1"),
            (p.Field, p.Value), ("secret", c.SubjectSecret(p, "forestLevel"))], TimeSpan.FromSeconds(15)),
        new("raid coins", "/api/players/", (c, p) => [("method", "questcoins"), ("amount", "26"), ("quest", "raid"),
            (p.Field, p.Value), ("secret", c.CoinSecret(p, 26))], TimeSpan.FromMinutes(61)),
        new("hourly claim", "/api/players/", (c, p) => [("method", "questcoins"), ("amount", "3"), ("quest", "hourly"),
            (p.Field, p.Value), ("secret", c.CoinSecret(p, 3))], TimeSpan.FromMinutes(61)),
        new("video coins", "/api/players/", (c, p) => [("method", "buycoins"), ("stat", "coins"), ("amount", "4"),
            (p.Field, p.Value), ("secret", c.CoinSecret(p, 4))], TimeSpan.FromMinutes(2)),
        new("stat upgrade", "/api/players/", (c, p) => [("method", "upgradestats"), ("field", "damage"),
            (p.Field, p.Value), ("secret", c.SubjectSecret(p, "damage"))], TimeSpan.FromSeconds(5)),
        new("part upgrade", "/api/upgrades/", (c, p) => [("action", "setupgrades"), ("field", "lvl_tower"),
            (p.Field, p.Value), ("secret", c.SubjectSecret(p, "lvl_tower"))], TimeSpan.FromSeconds(5)),
    ];

    public static TheoryData<string> GrantNames => new(Grants.Select(g => g.Name));

    private static Grant Named(string name) => Grants.Single(g => g.Name == name);

    private async Task<HttpStatusCode> SendAsync(Grant grant, Player player, string? key) =>
        (await Client.PostAsync(grant.Path, grant.Fields(Client, player), player.Token, key is null ? null : [("Idempotency-Key", key)])).Status;

    /// <summary>What a grant changes: balances, stats, levels, wins and parts (not the rests, which move with the clock).</summary>
    private async Task<string> LedgerAsync(Player player)
    {
        var record = await Client.RecordAsync(player);
        var fields = new[] { "coins", "durability", "damage", "forestLevel", "desertLevel", "pBattlesPlayed" }
            .Select(f => $"{f}={record.GetProperty(f).GetRawText()}");
        return string.Join(" ", fields) + " " + JsonSerializer.Serialize(await Client.PartsAsync(player));
    }

    private async Task<Player> RichPlayerAsync()
    {
        var player = await Client.RegisterDeviceAsync();
        server.Seed(player, "coins = 100000, tower = 1000");
        return player;
    }

    [Theory]
    [MemberData(nameof(GrantNames))]
    public async Task A_retry_with_the_key_after_a_lost_reply_is_answered_as_the_first_and_grants_nothing(string name)
    {
        var grant = Named(name);
        var player = await RichPlayerAsync();
        var before = await LedgerAsync(player);
        var key = Guid.NewGuid().ToString();
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, key));
        var granted = await LedgerAsync(player);
        Assert.NotEqual(before, granted);

        // The reply was lost; the game sends the same request with the same key later, when a new one would be granted.
        server.Clock.Advance(grant.RetryAfter);
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, key));
        Assert.Equal(granted, await LedgerAsync(player));

        // The same retry without a key is taken as a new request, as before keys existed: the key is what told them apart.
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, null));
        Assert.NotEqual(granted, await LedgerAsync(player));
    }

    [Fact]
    public async Task The_lost_win_of_the_probe_is_recorded_once_and_the_next_battle_with_its_own_key_counts()
    {
        var grant = Named("campaign win");
        var player = await Client.RegisterDeviceAsync();
        var key = Guid.NewGuid().ToString();
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, key));
        // Retries at 15 s and later, even across a restart of the server.
        server.Clock.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, key));
        await server.RestartAsync();
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, key));
        var record = await Client.RecordAsync(player);
        Assert.Equal(2, record.GetProperty("forestLevel").GetInt32());
        Assert.Equal(1, record.GetProperty("pBattlesPlayed").GetInt32());
        Assert.Equal(2, record.GetProperty("coins").GetInt32());

        server.Clock.Advance(GameClient.ShortestBattle);
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, Guid.NewGuid().ToString()));
        Assert.Equal(3, (await Client.RecordAsync(player)).GetProperty("forestLevel").GetInt32());
    }

    [Fact]
    public async Task A_key_is_kept_for_the_life_of_a_session_and_no_longer()
    {
        // Sessions last 180 days by default; so do the keys.
        var grant = Named("video coins");
        var player = await Client.RegisterDeviceAsync();
        var key = Guid.NewGuid().ToString();
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, key));
        server.Clock.Advance(TimeSpan.FromDays(180) - TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, key));
        Assert.Equal(4, await Client.CoinsAsync(player));
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, key));
        Assert.Equal(8, await Client.CoinsAsync(player));
    }

    [Fact]
    public async Task A_key_names_one_request_of_one_player()
    {
        var grant = Named("stat upgrade");
        var player = await RichPlayerAsync();
        var key = Guid.NewGuid().ToString();
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, key));
        // Another request under the same key is refused, not answered with the first one's outcome.
        Assert.Equal(HttpStatusCode.UnprocessableEntity,
            (await Client.PostAsync("/api/players/", [("method", "upgradestats"), ("field", "speed"), (player.Field, player.Value),
                ("secret", Client.SubjectSecret(player, "speed"))], null, [("Idempotency-Key", key)])).Status);
        // Another player's key of the same text is that player's own.
        var other = await RichPlayerAsync();
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, other, key));
        Assert.Equal(2, (await Client.RecordAsync(other)).GetProperty("damage").GetInt32());
    }

    [Theory]
    [InlineData("")]
    [InlineData("has space")]
    [InlineData("semi;colon")]
    public async Task A_malformed_key_is_refused_and_grants_nothing(string key)
    {
        var grant = Named("hourly claim");
        var player = await Client.RegisterDeviceAsync();
        var status = (await Client.PostAsync(grant.Path, grant.Fields(Client, player), null, [("Idempotency-Key", key)])).Status;
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(0, await Client.CoinsAsync(player));
    }

    [Fact]
    public async Task A_key_of_128_characters_is_taken_and_one_of_129_refused()
    {
        var grant = Named("video coins");
        var player = await Client.RegisterDeviceAsync();
        Assert.Equal(HttpStatusCode.BadRequest, await SendAsync(grant, player, new string('k', 129)));
        Assert.Equal(HttpStatusCode.OK, await SendAsync(grant, player, new string('k', 128)));
        Assert.Equal(4, await Client.CoinsAsync(player));
    }
}
