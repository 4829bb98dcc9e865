/*
 * Checks the tank stats worked out from the stored profile: hit points, damage, accuracy, critical
 * chance and speed. Each test opens a ProfileWorld, writes levels into its Player or Upgrades, and
 * then calls the static PlayerDataConvertor, which reads that profile without being handed it. The
 * world must therefore exist before the call.
 */
using Ironclash.Tank;
using Ironclash.Tests.Profile;

namespace Ironclash.Tests.Tank;

public class PlayerDataConvertorTests
{
    /// <summary>
    /// A fresh profile gives each tank its base value. Index 9 gets the same 85 as tank 1.
    /// </summary>
    [Theory]
    [InlineData(1, 85)]
    [InlineData(2, 79)]
    [InlineData(3, 91)]
    [InlineData(4, 85)]
    [InlineData(5, 87)]
    [InlineData(6, 85)]
    [InlineData(9, 85)]
    public void Hit_points_of_a_fresh_profile(int tank, int hp)
    {
        using var w = new ProfileWorld();
        Assert.Equal(hp, PlayerDataConvertor.ReturnHP(tank));
    }

    /// <summary>
    /// The base is durability times the tank's own points, and its hundredth is cut to a whole
    /// number before it is multiplied by the level: 10 * 85 = 850, 850 / 100 = 8, 850 + 3 * 8 =
    /// 874.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 3, 874)]   // 850 + 3 * 8
    [InlineData(1, 2, 5, 79)]     // 79 / 100 = 0
    [InlineData(2, 1, -2, 170)]   // a negative level counts as none
    [InlineData(3, 3, 1, 275)]    // 273 + 1 * 2
    public void Chassis_adds_a_truncated_hundredth_of_the_base_per_level(int durability, int tank, int chassis, int hp)
    {
        using var w = new ProfileWorld();
        w.Player.durability = durability;
        w.Upgrades.lvl_chassis = chassis;
        Assert.Equal(hp, PlayerDataConvertor.ReturnHP(tank));
    }

    /// <summary>
    /// Level times 6, or times 7 for tanks 2 and 6.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 6)]
    [InlineData(1, 2, 7)]
    [InlineData(1, 6, 7)]
    [InlineData(1, 3, 6)]
    [InlineData(10, 2, 70)]
    [InlineData(10, 5, 60)]
    public void Damage(int level, int tank, int expected)
    {
        using var w = new ProfileWorld();
        w.Player.damage = level;
        Assert.Equal(expected, PlayerDataConvertor.ReturnDamage(tank));
    }

    /// <summary>
    /// Each level above 1 adds 0.01, so level 1001 gives 90 + 10 = 100. Level 0 gives 0 and not the
    /// base.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 90f)]
    [InlineData(1, 6, 87f)]
    [InlineData(2, 1, 90f + 0.01f)]
    [InlineData(2, 6, 87f + 0.01f)]
    [InlineData(1001, 1, 90f + 1000 * 0.01f)]
    [InlineData(0, 1, 0f)]
    public void Accuracy(int level, int tank, float expected)
    {
        using var w = new ProfileWorld();
        w.Player.accuracy = level;
        Assert.Equal(expected, PlayerDataConvertor.ReturnAccuracy(tank));
    }

    [Fact]
    public void Accuracy_level_two_reads_as_ninety_point_zero_one()
    {
        using var w = new ProfileWorld();
        w.Player.accuracy = 2;
        Assert.Equal(90.01f, PlayerDataConvertor.ReturnAccuracy(1));
        Assert.Equal(87.01f, PlayerDataConvertor.ReturnAccuracy(6));
    }

    /// <summary>
    /// The tank comes from the profile's current and not from an argument. Level 101 adds 100 *
    /// 0.01 = 1 to tank 4's base of 2, and level 0 counts like level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f)]
    [InlineData(1, 4, 2f)]
    [InlineData(101, 4, 3f)]
    [InlineData(101, 1, 1f)]
    [InlineData(0, 4, 2f)]
    public void Critical_chance_reads_the_selected_tank(int level, int current, float expected)
    {
        using var w = new ProfileWorld();
        w.Player.critChance = level;
        w.Player.current = current;
        Assert.Equal(expected, PlayerDataConvertor.ReturnCritC(), 5);
    }

    /// <summary>
    /// Each level above 1 adds 0.005, so level 201 adds 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 7f)]
    [InlineData(1, 3, 6f)]
    [InlineData(201, 1, 8f)]
    [InlineData(201, 3, 7f)]
    [InlineData(0, 2, 7f)]
    public void Speed(int level, int tank, float expected)
    {
        using var w = new ProfileWorld();
        w.Player.speed = level;
        Assert.Equal(expected, PlayerDataConvertor.ReturnSpeed(tank), 5);
    }

    [Fact]
    public void Results_follow_profile_changes_at_once()
    {
        using var w = new ProfileWorld();
        Assert.Equal(85, PlayerDataConvertor.ReturnHP(1));
        // The second call must see the new durability, so a result kept from the first would fail
        // here. At 170 points a chassis level is worth 170 / 100 = 1.
        w.Player.durability = 2;
        Assert.Equal(170, PlayerDataConvertor.ReturnHP(1));
        w.Upgrades.lvl_chassis = 10;
        Assert.Equal(170 + 10 * 1, PlayerDataConvertor.ReturnHP(1));
    }
}
