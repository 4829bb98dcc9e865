using System.Numerics;
using Ironclash.Combat;

namespace Ironclash.Tests.Combat;

public class DamageTests
{
    private static ShellExplosion LaunchedShell(CombatWorld w, Vector3 at, bool burst = false)
    {
        var shell = burst ? w.Pool.GetPooledShellBurst()! : w.Pool.GetPooledShell()!;
        shell.Transform.Position = at;
        w.Launch(shell);
        return shell.GetComponent<ShellExplosion>()!;
    }

    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(2.5f, 3f)]
    [InlineData(4f, 1.2f)]
    [InlineData(5f, 0f)]
    [InlineData(8f, 0f)]      // beyond the radius: nothing, never negative
    public void Damage_falls_off_linearly_to_zero_at_the_radius(float distance, float expected)
    {
        using var w = new CombatWorld("forestLevel");
        var shell = LaunchedShell(w, new Vector3(50f, 1f, 50f));
        // a bot struck: the player's damage, 6 on a fresh profile
        Assert.Equal(6, shell.playerDamage);
        Assert.Equal(expected, shell.CalculateDamage(new Vector3(50f + distance, 1f, 50f), struckSlot: 2), 4);
    }

    [Theory]
    // mode, level, struck slot, boost, doubled
    [InlineData("forestLevel", 4, 1, 0f, false)]
    [InlineData("forestLevel", 4, 1, 1f, true)]
    [InlineData("forestLevel", 4, 2, 0f, false)]
    [InlineData("forestLevel", 4, 2, 1f, true)]
    [InlineData("forestLevel", 4, 3, 1f, false)]   // the second campaign bot is never critically hit
    [InlineData("offline", 1, 2, 1f, false)]       // no criticals in the duel
    public void Criticals_happen_only_under_the_critical_boost(string mode, int level, int slot, float boost, bool doubled)
    {
        using var w = new CombatWorld(mode, level);
        var shell = LaunchedShell(w, new Vector3(0f, 1f, 0f));
        shell.addcrit = boost;
        // a chance above any roll: only the boost guard can refuse
        shell.botCritC = 200f;
        shell.playerCritC = 200f;
        float bas = mode != "offline" && slot == 1 ? shell.botDamage : shell.playerDamage;
        float amount = shell.CalculateDamage(shell.Transform.Position, slot);
        Assert.Equal(doubled ? 2 * bas : bas, amount, 4);
    }

    [Theory]
    [InlineData("forestLevel", 1, 1, 6)]    // kind 3: level x 6
    [InlineData("forestLevel", 3, 1, 21)]   // kind 2: level x 7
    [InlineData("desertLevel", 6, 1, 42)]   // kind 6: level x 7
    [InlineData("desertLevel", 4, 1, 24)]   // kind 4: level x 6
    [InlineData("raid", 1, 1, 1)]           // a fifth of the player's 6, rounded down
    [InlineData("offline", 1, 2, 7)]        // the second human's tank model: Hunter
    public void Damage_on_the_player_follows_mode_level_and_kind(string mode, int level, int secondTank, int expected)
    {
        using var w = new CombatWorld(mode, level);
        w.Player.m_TankIndex_2 = secondTank;
        var shell = LaunchedShell(w, Vector3.Zero);
        Assert.Equal(expected, shell.botDamage);
    }

    // a shell flying at the tank's front face: the higher it strikes, the farther the contact lies from the tank's centre
    [Theory]
    [InlineData(0.5f, true)]    // 1.6 from the centre: 68 % of the damage
    [InlineData(1.5f, false)]   // 2.1 from the centre: 58 %
    public void The_pop_up_takes_the_strong_colour_only_above_two_thirds_of_the_damage(float height, bool strong)
    {
        using var w = new CombatWorld("forestLevel");
        var target = w.Tank(2, new Vector3(12f, 0f, 0f), withShooting: false);
        float full = target.Health.m_CurrentHealth;
        var shell = w.Pool.GetPooledShell()!;
        shell.Transform.Position = new Vector3(2f, height, 0f);
        w.Launch(shell);
        shell.GetComponent<Rigidbody>()!.Velocity = new Vector3(25f, 0f, 0f);
        Assert.NotNull(w.RunUntil(() => target.Health.m_CurrentHealth < full, 2f));
        float share = (full - target.Health.m_CurrentHealth) / shell.GetComponent<ShellExplosion>()!.playerDamage;
        Assert.Equal(strong ? TankHealth.StrongHitColor : Color.White, target.Health.m_DTT!.Color);
        Assert.True(strong == share > 0.66f, $"share {share}");
    }
}
