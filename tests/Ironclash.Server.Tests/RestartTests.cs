/*
 * Checks that a player's record, parts and claimed quests outlive a server restart. The test
 * builds up state, keeps both JSON texts, restarts through the fixture and compares them byte for
 * byte. It has its own fixture, so the restart disturbs no other test class.
 */
using System.Net;

namespace Ironclash.Server.Tests;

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
        var record = (await client.RecordAsync(player)).GetRawText();
        var parts = (await client.PartsAsync(player)).GetRawText();

        await server.RestartAsync();
        // Read again from the fixture, so that the calls below go through the client that belongs
        // to the restarted server.
        client = server.Client;

        Assert.Equal(record, (await client.RecordAsync(player)).GetRawText());
        Assert.Equal(parts, (await client.PartsAsync(player)).GetRawText());
        // Conflict means the claim is remembered; had the restart lost it, this would answer OK
        // and pay the reward twice.
        Assert.Equal(HttpStatusCode.Conflict, await client.QuestCoinsAsync(player, 3, "hourly"));
        Assert.Equal(HttpStatusCode.Conflict, await client.QuestCoinsAsync(player, 5, "qDuelBattle"));
        // The armor quest done before the restart is still claimable after it.
        Assert.Equal(HttpStatusCode.OK, await client.QuestCoinsAsync(player, 5, "qTankArmor"));
    }
}
