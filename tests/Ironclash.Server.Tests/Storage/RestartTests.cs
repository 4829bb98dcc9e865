/*
 * Restarts the embedded SQLite server and checks that players, parts and quest claims come back
 * from its database file. One test compares records across a plain restart; the other turns the
 * file back to an older schema first, so that the restart has to upgrade it. After each
 * RestartAsync the client is taken from the fixture again before further requests are sent.
 */
using System.Net;

namespace Ironclash.Server.Tests.Storage;

public sealed class RestartTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Restart_keeps_every_record_and_rest()
    {
        var client = server.Client;
        var player = await client.RegisterDeviceAsync();
        await client.EarnAsync(player, 20);
        Assert.Equal(HttpStatusCode.OK, await client.UpgradeStatAsync(player, "accuracy"));
        Assert.Equal(HttpStatusCode.OK, await client.QuestCoinsAsync(player, 3, "hourly"));
        Assert.Equal(HttpStatusCode.OK, await client.UpgradeStatAsync(player, "durability"));
        Assert.Equal(HttpStatusCode.OK, await client.QuestCoinsAsync(player, 5, "qDuelBattle"));
        // The raw JSON is kept so that each field is compared, including ones this test does not
        // name.
        var record = (await client.RecordAsync(player)).GetRawText();
        var parts = (await client.PartsAsync(player)).GetRawText();

        await server.RestartAsync();
        client = server.Client;

        Assert.Equal(record, (await client.RecordAsync(player)).GetRawText());
        Assert.Equal(parts, (await client.PartsAsync(player)).GetRawText());
        // Quests claimed before the restart stay claimed: a server that kept claims in memory
        // would pay them again here.
        Assert.Equal(HttpStatusCode.Conflict, await client.QuestCoinsAsync(player, 3, "hourly"));
        Assert.Equal(HttpStatusCode.Conflict, await client.QuestCoinsAsync(player, 5, "qDuelBattle"));
        // The armor quest done before the restart is still claimable after it.
        Assert.Equal(HttpStatusCode.OK, await client.QuestCoinsAsync(player, 5, "qTankArmor"));
    }

    [Fact]
    public async Task Upgrade_unlinks_devices_of_accounts_confirmed_by_an_older_server()
    {
        var client = server.Client;
        var device = await client.RegisterDeviceAsync();
        Assert.Equal(HttpStatusCode.OK, await client.QuestCoinsAsync(device, 3, "hourly"));
        var email = $"p{Guid.NewGuid():N}@example.com";
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("/api/players/",
            [("method", "register"), ("email", email), ("deviceid", device.Value), ("pass", "password123")])).Status);
        // What a server before the unlinking left: a confirmed account still named by its device, at schema step 1.
        server.Seed(device, "email_confirmed = 1");
        // Undoes the later schema steps by hand, since the restart picks its upgrades by
        // user_version. The columns go too, because adding one that already exists is an error in
        // SQLite.
        server.Execute("PRAGMA user_version = 1; ALTER TABLE players DROP COLUMN forest_won_at; ALTER TABLE players DROP COLUMN desert_won_at; " +
                       "ALTER TABLE players DROP COLUMN win_hour_at; ALTER TABLE players DROP COLUMN win_hour_count; " +
                       "ALTER TABLE players DROP COLUMN pending_device; DROP TABLE grant_keys;");
        // Before the restart the device still names the account and its 3 coins, so the NotFound
        // below is the work of the upgrade.
        Assert.Equal(3, await client.CoinsAsync(device));

        await server.RestartAsync();
        client = server.Client;

        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/api/players/" + device.Value)).Status);
        var (status, body) = await client.PostAsync("/api/players/", [("method", "login"), ("email", email), ("deviceid", device.Value), ("pass", "password123")]);
        Assert.Equal(HttpStatusCode.OK, status);
        var token = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("token").GetString();
        // Only the link to the device is gone: the coins are still there for whoever logs in to
        // the account.
        Assert.Equal(3, await client.CoinsAsync(Player.Account(email, token)));
        Assert.Equal(HttpStatusCode.OK, await client.Players(("method", "register"), ("deviceid", device.Value), ("ifa", "none")));
        // The freed device registers as a new player with an empty balance and does not get back
        // into the account.
        Assert.Equal(0, await client.CoinsAsync(device));
    }
}
