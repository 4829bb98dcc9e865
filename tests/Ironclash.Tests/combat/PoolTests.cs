using System.Numerics;
using Ironclash.Combat;

namespace Ironclash.Tests.Combat;

public class PoolTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sixteen_shells_of_a_kind_then_growth_or_nothing(bool burst)
    {
        using var w = new CombatWorld();
        var list = burst ? w.Pool.pooledShellsBurst : w.Pool.pooledShells;
        Assert.Equal(16, list.Count);
        Assert.All(list, s => Assert.False(s.ActiveInHierarchy));

        for (int i = 0; i < 16; i++)
        {
            var s = burst ? w.Pool.GetPooledShellBurst() : w.Pool.GetPooledShell();
            Assert.NotNull(s);
            s!.Transform.Position = new Vector3(100f + i * 10f, 50f, 0f);
            s.SetActive(true);
        }
        // all in flight: the list grows by one
        var grown = burst ? w.Pool.GetPooledShellBurst() : w.Pool.GetPooledShell();
        Assert.NotNull(grown);
        Assert.Equal(17, list.Count);
        Assert.Same(grown, list[^1]);

        if (burst) { w.Pool.willGrowSB = false; } else { w.Pool.willGrowS = false; }
        Assert.Null(burst ? w.Pool.GetPooledShellBurst() : w.Pool.GetPooledShell());
        Assert.Equal(17, list.Count);
    }

    [Fact]
    public void A_shell_still_flying_after_three_seconds_goes_back_to_the_pool()
    {
        using var w = new CombatWorld();
        var shell = w.Pool.GetPooledShell()!;
        shell.Transform.Position = new Vector3(0f, 200f, 0f);
        shell.SetActive(true);
        w.Run(2.9f);
        Assert.True(shell.ActiveInHierarchy);
        w.Run(0.2f);
        Assert.False(shell.ActiveInHierarchy);
        Assert.Same(shell, w.Pool.GetPooledShell());
    }

    [Fact]
    public void A_regular_shell_whose_first_contact_is_another_shell_stays_inert()
    {
        using var w = new CombatWorld();
        var target = w.Tank(2, new Vector3(10f, 0f, 0f), withShooting: false);
        float hp = target.Health.m_CurrentHealth;
        // a resting shell in the way, then one flying at it and on towards the tank
        var blocker = w.Pool.GetPooledShell()!;
        blocker.Transform.Position = new Vector3(4f, 1.5f, 0f);
        blocker.SetActive(true);
        var shell = w.Pool.GetPooledShell()!;
        shell.Transform.Position = new Vector3(0f, 1.5f, 0f);
        shell.SetActive(true);
        shell.GetComponent<Ironclash.Platform.Rigidbody>()!.Velocity = new Vector3(20f, 0f, 0f);
        w.Run(1f);
        Assert.True(shell.GetComponent<ShellExplosion>()!.collision);
        Assert.Equal(hp, target.Health.m_CurrentHealth);
    }
}
