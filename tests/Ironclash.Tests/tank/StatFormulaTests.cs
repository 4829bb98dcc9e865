/*
 * Feeds explicit levels, tank kinds and modes to the static stat functions and compares each
 * result with a fixed number. No world or profile is set up, so a failure points at the arithmetic
 * and not at stored data. The function calls sit in the table itself, and the single theory below
 * only compares the two numbers.
 */
using Ironclash.Profile;
using Ironclash.Tank;
using static Ironclash.Tank.PlayerDataConvertor;

namespace Ironclash.Tests.Tank;

/// <summary>The whole balance as one table: the player's, the campaign bots' and the raid bots' values from explicit inputs.</summary>
public class StatFormulaTests
{
    /// <summary>
    /// Short names for the mode strings, which select the rule in LaunchForce and ReloadSeconds.
    /// </summary>
    private const string Forest = GameModes.ForestLevel, Raid = GameModes.Raid, Duel = GameModes.Offline;

    /// <summary>
    /// Building the table runs the formulas, so one that throws takes the whole table down and not
    /// just its row. The three launch rows that reach 33 fit 32 plus 0.05 per level above 1 for the
    /// player, 0.02 for a campaign bot and 0.04 for a raid bot. Raid bot damage is a fifth of the
    /// player's, cut to a whole number: 7 gives 1 and 4 gives 0. Bot drive speed stops at 12.
    /// </summary>
    public static TheoryData<string, float, float> Formulas => new()
    {
        // the player's tank
        { "hp tank 1, durability 10, chassis 3", HitPoints(1, 10, 3), 874f },
        { "hp tank 3, durability 1, no chassis", HitPoints(3, 1, 0), 91f },
        { "damage tank 2, level 10", Damage(2, 10), 70f },
        { "damage tank 4, level 10", Damage(4, 10), 60f },
        { "accuracy tank 6, level 2", Accuracy(6, 2), 87.01f },
        { "accuracy tank 1, level 0", Accuracy(1, 0), 0f },
        { "crit Redneck, level 101", CritChance(TankModels.Redneck, 101), 3f },
        { "crit Classic, level 1", CritChance(TankModels.Classic, 1), 0f },
        { "speed Tough, level 201", Speed(TankModels.Tough, 201), 7f },
        { "speed Classic, level 1", Speed(TankModels.Classic, 1), 7f },
        { "aim spread at accuracy 90", AimSpread(90f), 5f },
        // the launch speed grows with the speed level, faster for the player than for any bot
        { "launch player, speed 21", LaunchForce(Forest, 1, 21, 0), 33f },
        { "launch campaign bot, speed 51", LaunchForce(Forest, 2, 51, 0), 33f },
        { "launch raid bot, speed 26", LaunchForce(Raid, 3, 26, 0), 33f },
        { "launch raid player, speed 21, barrel 2", LaunchForce(Raid, 1, 21, 2), 33.5f },
        { "launch duel, speed 50, barrel 2", LaunchForce(Duel, 1, 50, 2), 35.5f },
        { "reload player Redneck", ReloadSeconds(Forest, 1, TankModels.Redneck, 3, "RedneckTank"), 2.4f },
        { "reload slot 2, Redneck bot kind", ReloadSeconds(Forest, 2, TankModels.Classic, TankModels.Redneck, "ClassicTank"), 2.4f },
        { "reload slot 3, Redneck bot kind", ReloadSeconds(Forest, 3, TankModels.Classic, TankModels.Redneck, "ClassicTank"), 1.2f },
        { "reload duel Redneck", ReloadSeconds(Duel, 1, TankModels.Redneck, TankModels.Redneck, "RedneckTank"), 1.2f },
        { "reload raid, Redneck object", ReloadSeconds(Raid, 2, TankModels.Classic, 3, "RedneckTank"), 2.4f },
        { "reload raid player Redneck, other object", ReloadSeconds(Raid, 1, TankModels.Redneck, 3, "ClassicTank"), 1.2f },
        // campaign bots, level and kind
        { "bot hp level 1 kind 3", BotHitPoints(1, 3), 79f },
        { "bot hp level 2 kind 5", BotHitPoints(2, 5), 174f },
        { "bot hp level 3 kind 2", BotHitPoints(3, 2), 273f },
        { "bot hp level 4 kind 4", BotHitPoints(4, 4), 340f },
        { "bot damage level 1 kind 3", BotDamage(1, 3), 6f },
        { "bot damage level 3 kind 6", BotDamage(3, 6), 21f },
        { "bot damage level 2 kind 2", BotDamage(2, 2), 14f },
        { "bot crit level 1 kind 3", BotCritChance(1, 3), 0f },
        { "bot crit level 11 kind 4", BotCritChance(11, 4), 2.1f },
        { "bot aim level 1", BotAimSpread(1), 10f },
        { "bot aim level 101", BotAimSpread(101), 9f },
        { "bot aim level 1001", BotAimSpread(1001), 0f },
        { "bot drive level 51 kind 3", BotDriveSpeed(51, 3), 8f },
        { "bot drive level 1 kind 2", BotDriveSpeed(1, 2), 6f },
        { "bot drive level 1001 kind 5", BotDriveSpeed(1001, 5), 12f },
        // raid bots, from the player's values
        { "raid bot hp of 85", RaidBotHitPoints(85), 42.5f },
        { "raid bot damage of 7", RaidBotDamage(7), 1f },
        { "raid bot damage of 10", RaidBotDamage(10), 2f },
        { "raid bot damage of 4", RaidBotDamage(4), 0f },
        { "raid bot crit of 2", RaidBotCritChance(2f), 0.4f },
        { "raid bot aim of 5", RaidBotAimSpread(5f), 7f },
    };

    /// <summary>
    /// The tolerance absorbs float rounding in sums such as 87 + 0.01. A NaN result fails as well,
    /// because no comparison with NaN is true. The first column only names the row in the message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formulas))]
    public void Formula(string what, float actual, float expected) => Assert.True(MathF.Abs(actual - expected) < 1e-4f, $"{what}: {actual}, expected {expected}");
}
