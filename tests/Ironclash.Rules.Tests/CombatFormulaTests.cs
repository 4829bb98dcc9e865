using static Ironclash.Rules.CombatFormulas;

namespace Ironclash.Rules.Tests;

/// <summary>The whole balance as one table: the player's, the campaign bots' and the raid bots' values from explicit inputs.</summary>
public class CombatFormulaTests
{
    private static readonly ModeRules Forest = ModeRules.Forest, Raid = ModeRules.Raid, Duel = ModeRules.Duel;

    public static TheoryData<string, float, float> Formulas => new()
    {
        // the player's tank
        { "hp tank 1, durability 10, chassis 3", HitPoints(1, 10, 3), 874f },
        { "hp tank 3, durability 1, no chassis", HitPoints(3, 1, 0), 91f },
        { "damage tank 2, level 10", Damage(2, 10), 70f },
        { "damage tank 4, level 10", Damage(4, 10), 60f },
        { "accuracy tank 6, level 2", Accuracy(6, 2), 87.01f },
        { "accuracy tank 1, level 0", Accuracy(1, 0), 0f },
        { "crit Redneck, level 101", CritChance(TankKinds.Redneck, 101), 3f },
        { "crit Classic, level 1", CritChance(TankKinds.Classic, 1), 0f },
        { "speed Tough, level 201", Speed(TankKinds.Tough, 201), 7f },
        { "speed Classic, level 1", Speed(TankKinds.Classic, 1), 7f },
        { "aim spread at accuracy 90", AimSpread(90f), 5f },
        // the launch speed grows with the speed level, faster for the player than for any bot
        { "launch player, speed 21", Forest.LaunchForce(1, 21, 0), 33f },
        { "launch campaign bot, speed 51", Forest.LaunchForce(2, 51, 0), 33f },
        { "launch raid bot, speed 26", Raid.LaunchForce(3, 26, 0), 33f },
        { "launch raid player, speed 21, barrel 2", Raid.LaunchForce(1, 21, 2), 33.5f },
        { "launch duel, speed 50, barrel 2", Duel.LaunchForce(1, 50, 2), 35.5f },
        { "reload player Redneck", Forest.ReloadSeconds(1, TankKinds.Redneck, 3, isRedneck: true), 2.4f },
        { "reload slot 2, Redneck bot kind", Forest.ReloadSeconds(2, TankKinds.Classic, TankKinds.Redneck, isRedneck: false), 2.4f },
        { "reload slot 3, Redneck bot kind", Forest.ReloadSeconds(3, TankKinds.Classic, TankKinds.Redneck, isRedneck: false), 1.2f },
        { "reload duel Redneck", Duel.ReloadSeconds(1, TankKinds.Redneck, TankKinds.Redneck, isRedneck: true), 1.2f },
        { "reload raid, Redneck object", Raid.ReloadSeconds(2, TankKinds.Classic, 3, isRedneck: true), 2.4f },
        { "reload raid player Redneck, other object", Raid.ReloadSeconds(1, TankKinds.Redneck, 3, isRedneck: false), 1.2f },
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
        // a shell's impact: linear fall-off to nothing at the radius, never negative
        { "fall-off at the centre", FallOff(0f, 5f, 6f), 6f },
        { "fall-off half way", FallOff(2.5f, 5f, 6f), 3f },
        { "fall-off at the radius", FallOff(5f, 5f, 6f), 0f },
        { "fall-off beyond the radius", FallOff(8f, 5f, 6f), 0f },
        // the health ultimate's armour: the Tough takes less, the XT-18 more, others the same
        { "armour Tough", ArmourAdjusted(10, TankKinds.Tough, 3), 7f },
        { "armour XT-18", ArmourAdjusted(10, TankKinds.Xt18, 3), 13f },
        { "armour Classic", ArmourAdjusted(10, TankKinds.Classic, 3), 10f },
        { "armour Tough without the ultimate", ArmourAdjusted(10, TankKinds.Tough, 0), 10f },
        { "burst bonus, shells level 4", BurstShellsBonus(4), 1f },
    };

    [Theory]
    [MemberData(nameof(Formulas))]
    public void Formula(string what, float actual, float expected) => Assert.True(MathF.Abs(actual - expected) < 1e-4f, $"{what}: {actual}, expected {expected}");

    [Theory]
    // roll, chance, boost: a critical hit needs the boost, and then a roll under chance + boost
    [InlineData(0f, 200f, 0f, false)]     // no boost, no critical, whatever the chance
    [InlineData(50f, 49f, 1f, false)]     // at the edge: not under
    [InlineData(49.9f, 49f, 1f, true)]
    [InlineData(0.5f, 0f, 1f, true)]      // the boost alone is a 1 % chance
    [InlineData(1f, 0f, 1f, false)]
    public void A_critical_hit_needs_the_boost_and_a_roll_under_chance_plus_boost(float roll, float chance, float boost, bool critical) =>
        Assert.Equal(critical, IsCritical(roll, chance, boost));

    [Theory]
    // 0.66 of a base of 6 is 3.96: a hit of that much is not strong, a little more is
    [InlineData(3.96f, 6f, false)]
    [InlineData(3.97f, 6f, true)]
    [InlineData(6f, 6f, true)]
    [InlineData(0f, 0f, false)]
    public void A_strong_hit_is_above_two_thirds_of_the_base(float amount, float baseDamage, bool strong) =>
        Assert.Equal(strong, IsStrongHit(amount, baseDamage));
}
