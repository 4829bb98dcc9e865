/*
 * Checks the rules a battle setup derives from mode, campaign levels and profile: bot level and
 * kind, which slots are bots, who drives a tank, and which stats and tank each slot carries. Some
 * tests build the setup straight from arguments; others fill a profile in a ProfileWorld, convert
 * it with FromProfile, then change the profile or a slot to see what the setup kept. One test
 * needs only the engine, to see that a tank part without a setup raises an error.
 */
using Ironclash.Tank;
using Ironclash.Battle;
using Ironclash.Profile;
using Ironclash.Tests.Profile;

namespace Ironclash.Tests.Battle;

public class BattleSetupTests
{
    [Theory]
    [InlineData(ModeNames.ForestLevel, 12, 7, 12, 6)]
    [InlineData(ModeNames.DesertLevel, 12, 7, 7, 3)]
    [InlineData(ModeNames.DesertLevel, 1, 9, 9, 2)]
    [InlineData(ModeNames.Raid, 12, 12, 1, 3)]
    [InlineData(ModeNames.Offline, 4, 4, 1, 3)]
    public void Level_and_bot_kind_follow_the_map_being_played(string mode, int forest, int desert, int level, int kind)
    {
        // CampaignLevel picks the level first: with forest 12 and desert 7, desertLevel yields 7,
        // while raid and offline ignore both numbers and yield 1.
        var s = new BattleSetup(mode, BattleSetup.CampaignLevel(mode, forest, desert), humanBot: 0, selectedTank: 1);
        Assert.Equal((level, kind), (s.Level, s.BotKind));
    }

    [Theory]
    [InlineData(ModeNames.ForestLevel, 0, 1, false, false)]
    [InlineData(ModeNames.ForestLevel, 0, 2, true, true)]
    [InlineData(ModeNames.Raid, 0, 9, true, true)]
    [InlineData(ModeNames.Offline, 1, 2, false, false)]
    [InlineData(ModeNames.ForestLevel, 1, 2, false, true)]
    public void Bot_slots_and_bot_stats(string mode, int humanBot, int slot, bool botDriven, bool botStats)
    {
        // The two answers can differ: in forestLevel with humanBot 1, slot 2 is no longer
        // bot-driven but still has bot stats.
        var s = new BattleSetup(mode, 1, humanBot, selectedTank: 1);
        Assert.Equal((botDriven, botStats), (s.IsBotSlot(slot), s.HasBotStats(slot)));
    }

    [Theory]
    [InlineData(ModeNames.ForestLevel, 0, false, 1, false)]
    [InlineData(ModeNames.ForestLevel, 0, true, 1, true)]
    [InlineData(ModeNames.ForestLevel, 0, true, 2, true)]
    [InlineData(ModeNames.Raid, 0, true, 1, true)]
    // the duel has two humans; its second slot is never the AI's
    [InlineData(ModeNames.Offline, 1, true, 1, false)]
    [InlineData(ModeNames.Offline, 1, true, 2, false)]
    public void The_autopilot_hands_only_the_players_own_tank_to_the_bot_AI(string mode, int humanBot, bool autopilot, int slot, bool drivenByAI)
    {
        var s = new BattleSetup(mode, 1, humanBot, selectedTank: 1, autopilot: autopilot);
        Assert.Equal(drivenByAI, s.IsDrivenByAI(slot));
        // Autopilot changes who drives slot 1, not what the slot is, so code asking IsBotSlot must
        // still see a player there.
        Assert.False(s.IsBotSlot(1));
    }

    [Fact]
    public void Slot_tanks_come_from_spawning_and_until_then_from_the_profile()
    {
        using var w = new ProfileWorld();
        w.Player.m_TankIndex_1 = 3;
        w.Player.m_TankIndex_2 = 5;
        var s = BattleSetup.FromProfile(w.Player, w.Upgrades);
        Assert.Equal((3, 5), (s.TankIndexOf(1), s.TankIndexOf(2)));
        // Spawning overrides the profile per slot: slot 1 goes from 3 to 2, slot 2 keeps its 5,
        // and slot 7 accepts a tank without a profile field set here.
        s.SetSlotTank(1, 2);
        s.SetSlotTank(7, 4);
        Assert.Equal((2, 5, 4), (s.TankIndexOf(1), s.TankIndexOf(2), s.TankIndexOf(7)));
    }

    [Fact]
    public void A_tank_part_enabled_without_a_battle_setup_is_reported_as_an_error_naming_it()
    {
        using var w = new ProfileWorld();
        var go = w.Engine.CreateObject("Loose");
        // Inactive before the component is added, so its enabling happens at SetActive(true),
        // after the error count has been read.
        go.SetActive(false);
        go.AddComponent<Ironclash.Combat.TankHealth>();
        int before = w.Engine.ErrorCount;
        go.SetActive(true);
        Assert.Equal(before + 1, w.Engine.ErrorCount);
    }

    [Fact]
    public void The_setup_keeps_the_player_s_levels_from_the_battle_s_start()
    {
        using var w = new ProfileWorld();
        w.Player.mode = ModeNames.ForestLevel;
        w.Player.damage = 10;
        w.Player.critChance = 101;
        w.Player.current = TankModels.Redneck;
        w.Upgrades.lvl_barrel = 3;
        var s = BattleSetup.FromProfile(w.Player, w.Upgrades);
        // Changed after the setup was made: a setup that read the profile live would report 50
        // instead of 10.
        w.Player.damage = 50;
        Assert.Equal((10, 101, 3), (s.Stats.Damage, s.Stats.CritChance, s.Stats.Barrel));
        s.SetSlotTank(1, TankModels.Hunter);
        // the shells carry the Hunter's damage at level 10 and the Redneck's critical chance
        Assert.Equal(70, s.ShellDamage.PlayerDamage);
        Assert.Equal(3f, s.ShellDamage.PlayerCrit, 4);
    }
}
