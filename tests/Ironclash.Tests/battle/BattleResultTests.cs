using System.Globalization;
using Ironclash.Profile;
using Ironclash.Rewards;
using Ironclash.Tests.Wire;

namespace Ironclash.Tests.Battle;

/// <summary>The result sequence's bookkeeping against the real game server: level reports, retries, raid coins, the duel quest, interstitial pacing.</summary>
public class BattleResultTests
{
    [Theory]
    // level, pieces shown: two on forest levels divisible by 3 and on even desert levels
    [InlineData("green_vert_1", "forestLevel", 6, 2)]
    [InlineData("green_vert_2", "forestLevel", 1, 1)]
    [InlineData("desert_vert_1", "desertLevel", 5, 1)]
    [InlineData("desert_vert_3", "desertLevel", 4, 2)]
    public void A_campaign_win_is_recorded_and_raises_the_level_played(string scene, string mode, int level, int pieces)
    {
        using var server = new WireServer();
        using var w = new ResultWorld(server, "devres01", scene, mode, level, before: p => p.qForestBattle = p.qDesertBattle = 1);
        // the server advances the map from its own stored level
        server.Seed("devres01", $"{mode.Replace("Level", "_level", StringComparison.Ordinal)} = {level}");
        w.WinCampaign();

        var g = w.Game;
        Assert.Equal(pieces.ToString(CultureInfo.InvariantCulture), g.partsRewarded.Value);
        Assert.Equal(
            [$"reward upgradelevel mode={mode} level={level} status=200 coins={2 * level} part={g.partsName} pieces={pieces}",
             mode == "forestLevel" ? "quest-ready qForestBattle" : "quest-ready qDesertBattle"],
            w.RewardLines.Order(StringComparer.Ordinal).Reverse());
        Assert.Equal((2 * level).ToString(CultureInfo.InvariantCulture), g.coinsRewarded.Value);
        Assert.Equal(level + 1, mode == "forestLevel" ? w.Profile.forestLevel : w.Profile.desertLevel);
        Assert.Equal(1, mode == "forestLevel" ? w.Profile.qForestBattleReady : w.Profile.qDesertBattleReady);
        Assert.True(g.goMenu.ActiveSelf);
        Assert.True(g.adAd.ActiveSelf);
        Assert.False(g.saveRes.ActiveSelf);
        Assert.False(g.leaveUnsaved!.ActiveSelf);
        // the card says which level the win opened
        Assert.Equal($"{(mode == "forestLevel" ? "Forest" : "Desert")} level {level + 1} is open", g.saveStatus!.Value);

        // what the server granted is what the card showed
        Assert.Equal(level + 1, w.Record(mode));
        Assert.Equal(2 * level, w.Record("coins"));
        Assert.Equal(pieces, w.Parts(g.partsName));
    }

    [Fact]
    public void A_server_down_at_the_end_shows_the_retry_and_one_retry_after_it_is_back_records_the_win_once()
    {
        using var server = new WireServer();
        using var w = new ResultWorld(server, "devres02", "green_vert_1", "forestLevel", 1, current: 2, before: p => p.qHunterWin = 1);
        w.StartPlaying();
        w.Kill(1);
        // The server stops after the kill but before the end delay has passed, so it is the report
        // of the win that fails.
        server.Stop();
        w.Run(w.Game.m_EndDelay + 0.3f);
        w.Settle();

        var g = w.Game;
        Assert.True(g.youwon.ActiveSelf);
        Assert.True(g.saveRes.ActiveSelf);
        Assert.False(g.goMenu.ActiveSelf);
        Assert.False(g.adAd.ActiveSelf);
        // the player can always leave, Esc too
        Assert.True(g.leaveUnsaved!.ActiveSelf);
        Assert.Same(g.leaveUnsaved.GetComponent<Button>(), g.youwon.GetComponent<Ironclash.Battle.ResultCardKeys>()!.FirstButton());
        Assert.Equal(Ironclash.Battle.GameManager.NotSavedText, g.saveStatus!.Value);
        // The card already shows the 2 coins for level 1, but the level and the quest in the
        // profile stay as they were until the server has accepted the win.
        Assert.Equal("2", g.coinsRewarded.Value);
        Assert.Equal(1, w.Profile.forestLevel);
        Assert.Equal(0, w.Profile.qHunterWinReady);
        // Status 0 stands for no HTTP reply at all. Single also shows that the game did not repeat
        // the report by itself.
        Assert.StartsWith("reward upgradelevel mode=forestLevel level=1 status=0 ", w.RewardLines.Single());

        // a retry while still down fails the same way and may be tried again
        Assert.True(g.saveRes.GetComponent<Button>()!.Click());
        w.Settle();
        Assert.True(g.saveRes.ActiveSelf);

        // The same button now reaches the server. Its success swaps the retry and leave buttons
        // for the normal ones and only then raises the level and marks the quest.
        server.StartAgain();
        Assert.True(g.saveRes.GetComponent<Button>()!.Click());
        w.Settle();
        Assert.True(g.goMenu.ActiveSelf);
        Assert.True(g.adAd.ActiveSelf);
        Assert.False(g.saveRes.ActiveSelf);
        Assert.False(g.leaveUnsaved.ActiveSelf);
        Assert.Equal(2, w.Profile.forestLevel);
        Assert.Equal(1, w.Profile.qHunterWinReady);

        // the same win reported again at once is the same win: the level is written from the level played
        g.CallUpgradeLevel();
        w.Settle();
        Assert.Equal(2, w.Profile.forestLevel);
        // Two failed reports, one accepted and one repeated still add up to a single win: level 2,
        // 2 coins and 1 part.
        Assert.Equal((2, 2, 1), (w.Record("forestLevel"), w.Record("coins"), w.Parts(g.partsName)));
    }

    /// <summary>
    /// The server records the win but its reply is lost; the player retries a quarter of a minute later, past the
    /// server's repeat window. The retry carries the battle's result key, so the win is recorded once.
    /// </summary>
    [Fact]
    public void A_win_whose_reply_was_lost_is_recorded_once_when_retried_later()
    {
        using var server = new WireServer();
        using var proxy = new ReplyDroppingProxy(server.BaseUrl);
        using var w = new ResultWorld(server, "devres04", "green_vert_1", "forestLevel", 1);
        GameServerApi.Install(w.Engine, new GameServerSettings(proxy.BaseUrl, server.Signing.Constant, server.Signing.CoinWord));
        w.WinCampaign();
        var g = w.Game;
        Assert.Equal(1, proxy.Dropped);
        Assert.True(g.saveRes.ActiveSelf);
        Assert.Equal(1, w.Profile.forestLevel);
        // on the server the win is in
        Assert.Equal(2, w.Record("forestLevel"));

        server.Clock.Advance(TimeSpan.FromSeconds(15));
        proxy.DropReplies = false;
        Assert.True(g.saveRes.GetComponent<Button>()!.Click());
        w.Settle();
        Assert.True(g.goMenu.ActiveSelf);
        Assert.Equal(2, w.Profile.forestLevel);
        Assert.Equal((2, 2, 1, 1), (w.Record("forestLevel"), w.Record("coins"), w.Record("pBattlesPlayed"), w.Parts(g.partsName)));
    }

    [Fact]
    public void A_slow_reply_keeps_the_way_out_and_sends_no_second_report_beside_it()
    {
        using var stand = new SilentServer();
        using var server = new WireServer();
        using var w = new ResultWorld(server, "devres03", "green_vert_1", "forestLevel", 1);
        // from now on every request goes to a server that never answers
        w.RepliesArrive = false;
        GameServerApi.Install(w.Engine, new GameServerSettings(stand.BaseUrl, server.Signing.Constant, server.Signing.CoinWord));
        w.StartPlaying();
        w.Kill(1);
        var g = w.Game;
        // to the frame the report goes out
        for (int i = 0; i < 600 && !g.LevelReportInFlight; i++) { w.Run(1f / 60f); }
        Assert.True(g.LevelReportInFlight);
        Assert.Equal(Ironclash.Battle.GameManager.SavingText, g.saveStatus!.Value);
        Assert.True(g.leaveUnsaved!.ActiveSelf);
        Assert.False(g.goMenu.ActiveSelf);
        Assert.False(g.saveRes.ActiveSelf);
        // the README's promise: after 5 s unanswered the card says the server is slow, not before
        w.Run(5f - 0.3f);
        Assert.Equal(Ironclash.Battle.GameManager.SavingText, g.saveStatus.Value);
        w.Run(0.5f);
        Assert.Equal(Ironclash.Battle.GameManager.SlowText, g.saveStatus.Value);
        g.CallUpgradeLevel();
        w.Run(0.2f);
        Assert.Equal(1, stand.Connections);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void A_raid_books_two_coins_per_bot_destroyed_and_starts_the_rest(int destroyed)
    {
        using var server = new WireServer();
        using var w = new ResultWorld(server, "devres04", "desert_0", "raid", before: p => p.qRaidBattle = 1);
        w.StartPlaying();
        for (int i = 1; i <= destroyed; i++) { w.Kill(i); }
        w.Run(0.2f);
        w.Kill(0);
        w.Run(w.Game.m_EndDelay + 0.3f);
        w.Settle();

        Assert.Equal(destroyed, w.Game.raidtankskilled);
        Assert.Equal((2 * destroyed).ToString(CultureInfo.InvariantCulture), w.Game.coinsRewarded.Value);
        Assert.False(w.Game.partsRewarded.GameObject.ActiveSelf);
        Assert.Equal(0, w.Profile.raid);
        Assert.Equal(1, w.Profile.qRaidBattleReady);
        Assert.Equal(server.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture), w.Engine.Store.GetString(QuestAvailability.RaidCooldownKey));
        string line = w.RewardLines.Single(l => l.StartsWith("reward questcoins", StringComparison.Ordinal));
        Assert.StartsWith($"reward questcoins quest=raid amount={2 * destroyed} status=", line);
        // the server pays what the card showed (nothing for no kill)
        Assert.Equal(2 * destroyed, w.Record("coins"));
        if (destroyed > 0) { Assert.EndsWith("status=200", line); }
    }

    [Fact]
    public void Raid_coins_the_server_did_not_book_say_so_and_one_retry_books_them_once()
    {
        using var server = new WireServer();
        using var w = new ResultWorld(server, "devres06", "desert_0", "raid");
        w.StartPlaying();
        for (int i = 1; i <= 2; i++) { w.Kill(i); }
        w.Run(0.2f);
        w.Kill(0);
        server.Stop();
        w.Run(w.Game.m_EndDelay + 0.3f);
        w.Settle();

        var g = w.Game;
        // the card shows the kills the coins are counted from, and that they were not booked
        Assert.Equal("2 tanks destroyed", g.youwon.Transform.Find("Subtitle")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("4", g.coinsRewarded.Value);
        Assert.Equal(Ironclash.Battle.GameManager.NotBookedText, g.saveStatus!.Value);
        Assert.True(g.saveRes.ActiveSelf);
        Assert.True(g.leaveUnsaved!.ActiveSelf);
        Assert.False(g.goMenu.ActiveSelf);
        Assert.False(g.adAd.ActiveSelf);
        Assert.Same(g.leaveUnsaved.GetComponent<Button>(), g.youwon.GetComponent<Ironclash.Battle.ResultCardKeys>()!.FirstButton());

        // the retry claims the same coins; a press while it waits sends nothing beside it
        server.StartAgain();
        Assert.True(g.saveRes.GetComponent<Button>()!.Click());
        Assert.Equal(Ironclash.Battle.GameManager.BookingText, g.saveStatus.Value);
        g.RetrySave();
        w.Settle();
        Assert.True(g.goMenu.ActiveSelf);
        Assert.False(g.saveRes.ActiveSelf);
        Assert.False(g.leaveUnsaved.ActiveSelf);
        Assert.Equal("", g.saveStatus.Value);
        Assert.Equal(4, w.Record("coins"));
        Assert.Equal(["status=0", "status=200"], w.RewardLines.Where(l => l.StartsWith("reward questcoins quest=raid amount=4 ", StringComparison.Ordinal)).Select(l => l.Split(' ')[^1]));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_finished_duel_marks_the_duel_quest_when_it_is_offered(int offered, int ready)
    {
        using var server = new WireServer();
        using var w = new ResultWorld(server, "devres05", "green_0", "offline", before: p => p.qDuelBattle = offered);
        w.StartPlaying();
        w.Kill(1);
        w.Run(w.Game.m_EndDelay + 0.3f);
        // The quest asks only for a finished duel, so it is marked although the lost card is
        // showing.
        Assert.True(w.Game.youlost.ActiveSelf);
        Assert.Equal(ready, w.Profile.qDuelBattleReady);
        // The whole list is compared, so a duel must log no coin or level report, and nothing at
        // all when the quest is not offered.
        Assert.Equal(ready == 1 ? ["quest-ready qDuelBattle"] : [], w.RewardLines);
    }

    [Theory]
    // stamp age at the end of the battle: over 60 s announces and requests 1 s later; 30 s does nothing
    [InlineData(61, true)]
    [InlineData(30, false)]
    public void The_end_of_a_battle_asks_for_an_interstitial_only_after_a_minute(int age, bool requested)
    {
        using var server = new WireServer();
        using var w = new ResultWorld(server, "devres06", "green_0", "offline");
        w.StartPlaying();
        w.Kill(1);
        w.Run(w.Game.m_EndDelay - 0.1f);
        string stamp = server.Clock.GetUtcNow().UtcDateTime.AddSeconds(-age).Ticks.ToString(CultureInfo.InvariantCulture);
        w.Profile.interstitial = stamp;
        w.Run(0.3f);
        Assert.Equal(requested, w.Game.adsTime.ActiveSelf);
        Assert.True(w.Game.resultBackground.ActiveSelf);
        // the announcement's second passes on the clock too
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        w.Run(1.1f);
        Assert.Equal(requested, w.Profile.interstitial != stamp);
        w.Run(1.2f);
        Assert.False(w.Game.adsTime.ActiveSelf);
    }
}
