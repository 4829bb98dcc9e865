/*
 * Checks the rules that turn a mode, a level and the human count into a battle: which level
 * applies, which slots are bots, who drives them and which tank each slot gets. Most cases build a
 * BattleSetup directly, and the last two read it from a profile. Slots are numbered from 1 here,
 * with the player in slot 1, unlike the zero-based slots of BattleWorld.
 */
using Ironclash.Battle;
using Ironclash.Profile;
using Ironclash.Tests.Profile;

namespace Ironclash.Tests.Battle;

public class BattleSetupTests
{
    /// <summary>
    /// The campaign modes use their own map's progress, so 12 and 7 give level 12 in the forest and
    /// 7 in the desert. Raid and duel ignore both numbers and give level 1 with kind 3.
    /// </summary>
    [Theory]
    [InlineData(GameModes.ForestLevel, 12, 7, 12, 6)]
    [InlineData(GameModes.DesertLevel, 12, 7, 7, 3)]
    [InlineData(GameModes.DesertLevel, 1, 9, 9, 2)]
    [InlineData(GameModes.Raid, 12, 12, 1, 3)]
    [InlineData(GameModes.Offline, 4, 4, 1, 3)]
    public void Level_and_bot_kind_follow_the_map_being_played(string mode, int forest, int desert, int level, int kind)
    {
        var s = new BattleSetup(mode, BattleSetup.CampaignLevel(mode, forest, desert), humanBot: 0, selectedTank: 1);
        Assert.Equal((level, kind), (s.Level, s.BotKind));
    }

    /// <summary>
    /// Being driven as a bot and having bot stats are separate answers. They differ in the last
    /// row, where a second human in a campaign battle drives slot 2 but keeps the bot's stats.
    /// </summary>
    [Theory]
    [InlineData(GameModes.ForestLevel, 0, 1, false, false)]
    [InlineData(GameModes.ForestLevel, 0, 2, true, true)]
    [InlineData(GameModes.Raid, 0, 9, true, true)]
    [InlineData(GameModes.Offline, 1, 2, false, false)]
    [InlineData(GameModes.ForestLevel, 1, 2, false, true)]
    public void Bot_slots_and_bot_stats(string mode, int humanBot, int slot, bool botDriven, bool botStats)
    {
        var s = new BattleSetup(mode, 1, humanBot, selectedTank: 1);
        Assert.Equal((botDriven, botStats), (s.IsBotSlot(slot), s.HasBotStats(slot)));
    }

    [Theory]
    [InlineData(GameModes.ForestLevel, 0, false, 1, false)]
    [InlineData(GameModes.ForestLevel, 0, true, 1, true)]
    [InlineData(GameModes.ForestLevel, 0, true, 2, true)]
    [InlineData(GameModes.Raid, 0, true, 1, true)]
    // the duel has two humans; its second slot is never the AI's
    [InlineData(GameModes.Offline, 1, true, 1, false)]
    [InlineData(GameModes.Offline, 1, true, 2, false)]
    public void The_autopilot_hands_only_the_players_own_tank_to_the_bot_AI(string mode, int humanBot, bool autopilot, int slot, bool drivenByAI)
    {
        var s = new BattleSetup(mode, 1, humanBot, selectedTank: 1, autopilot: autopilot);
        Assert.Equal(drivenByAI, s.IsDrivenByAI(slot));
        // Slot 1 does not become a bot slot under the autopilot; only its driver changes, so rules
        // based on IsBotSlot still treat it as the player's.
        Assert.False(s.IsBotSlot(1));
    }

    /// <summary>
    /// A value set by spawning hides the profile's for that slot alone: slot 1 changes from 3 to 2
    /// while slot 2 keeps 5. Slot 7 shows that slots beyond the profile's two can be set as well.
    /// </summary>
    [Fact]
    public void Slot_tanks_come_from_spawning_and_until_then_from_the_profile()
    {
        using var w = new ProfileWorld();
        w.Player.m_TankIndex_1 = 3;
        w.Player.m_TankIndex_2 = 5;
        var s = BattleSetup.FromProfile(w.Player);
        Assert.Equal((3, 5), (s.TankIndexOf(1), s.TankIndexOf(2)));
        s.SetSlotTank(1, 2);
        s.SetSlotTank(7, 4);
        Assert.Equal((2, 5, 4), (s.TankIndexOf(1), s.TankIndexOf(2), s.TankIndexOf(7)));
    }

    [Fact]
    public void The_profile_setup_outside_a_battle_is_reused_until_the_profile_changes_and_has_no_slots_of_its_own()
    {
        using var w = new ProfileWorld();
        w.Player.mode = GameModes.ForestLevel;
        w.Player.forestLevel = 4;
        var a = BattleSetup.OfProfile(w.Player);
        Assert.Same(a, BattleSetup.OfProfile(w.Player));
        w.Player.forestLevel = 5;
        var b = BattleSetup.OfProfile(w.Player);
        // The earlier setup keeps kind 4 after the profile moves on, so it is a snapshot and must
        // be fetched again to see level 5.
        Assert.Equal((4, 5), (a.BotKind, b.BotKind));
        // The same instance is handed out repeatedly, so a slot written into it would show up for
        // other callers; it refuses the write.
        Assert.Throws<InvalidOperationException>(() => b.SetSlotTank(1, 2));
    }
}
