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
            w.Launch(s);
        }
        // all in flight: the list grows by one
        var grown = burst ? w.Pool.GetPooledShellBurst() : w.Pool.GetPooledShell();
        Assert.NotNull(grown);
        Assert.Equal(17, list.Count);
        Assert.Same(grown, list[^1]);
        w.Launch(grown!);

        if (burst) { w.Pool.willGrowSB = false; } else { w.Pool.willGrowS = false; }
        Assert.Null(burst ? w.Pool.GetPooledShellBurst() : w.Pool.GetPooledShell());
        Assert.Equal(17, list.Count);
    }

    [Fact]
    public void Shells_grown_in_a_battle_leave_the_pool_with_it_and_the_next_battle_grows_its_own()
    {
        using var w = new CombatWorld();
        for (int battle = 0; battle < 3; battle++)
        {
            for (int i = 0; i < 20; i++)
            {
                var s = w.Pool.GetPooledShell()!;
                s.Transform.Position = new Vector3(100f + i * 10f, 50f, 0f);
                w.Launch(s);
            }
            Assert.Equal(20, w.Pool.pooledShells.Count);
            // the kept sixteen come back to the pool as the scene goes; the four grown ones go with it
            foreach (var s in w.Pool.pooledShells) { if (!s.IsDestroyed) { s.SetActive(false); } }
            w.Engine.Scenes.LoadNow("battle");
        }
        // the last battle's four are gone once a scan has walked past them: all sixteen in flight, then one grown
        for (int i = 0; i < 17; i++) { w.Launch(w.Pool.GetPooledShell()!); }
        Assert.Equal(17, w.Pool.pooledShells.Count);
        Assert.All(w.Pool.pooledShells, s => Assert.False(s.IsDestroyed));
    }

    [Fact]
    public void A_shell_still_flying_after_three_seconds_goes_back_to_the_pool()
    {
        using var w = new CombatWorld();
        var shell = w.Pool.GetPooledShell()!;
        shell.Transform.Position = new Vector3(0f, 200f, 0f);
        w.Launch(shell);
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
        w.Launch(blocker);
        var shell = w.Pool.GetPooledShell()!;
        shell.Transform.Position = new Vector3(0f, 1.5f, 0f);
        w.Launch(shell);
        shell.GetComponent<Ironclash.Platform.Physics.Rigidbody>()!.Velocity = new Vector3(20f, 0f, 0f);
        w.Run(1f);
        Assert.True(shell.GetComponent<ShellExplosion>()!.collision);
        Assert.Equal(hp, target.Health.m_CurrentHealth);
    }

    [Fact]
    public void Shots_that_hit_a_tank_again_and_again_allocate_nothing_once_each_shell_has_flown()
    {
        // sound as the game has it headless: the tests' default backend keeps a log of every call
        using var w = new CombatWorld(audio: new NullAudioBackend(recordCalls: false));
        var target = w.Tank(2, new Vector3(12f, 0f, 0f), withShooting: false);
        float full = target.Health.m_CurrentHealth;
        int hits = 0;
        // made once, and counted without LINQ: the test itself must not allocate in the measured part
        Func<bool> landed = () => NoneActive(w.Pool.pooledShells) && NoneActive(w.Pool.pooledShellsBurst);
        void Volley()
        {
            Launch(w.Pool.GetPooledShell()!, 1.2f);
            Launch(w.Pool.GetPooledShellBurst()!, 2.2f);
            Assert.NotNull(w.RunUntil(landed, 5f));
            if (target.Health.m_CurrentHealth < full) { hits++; }
            target.Health.m_CurrentHealth = full;
        }
        void Launch(GameObject shell, float height)
        {
            shell.Transform.Position = new Vector3(2f, height, 0f);
            shell.GetComponent<Rigidbody>()!.Velocity = new Vector3(25f, 0f, 0f);
            w.Launch(shell);
        }

        // the first flights make what each shell keeps: its body, shape, explosion routine, the damage pop-up
        for (int i = 0; i < 3; i++) { Volley(); }
        hits = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) { Volley(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(40, hits);
        Assert.Equal(0, allocated);
    }

    private static bool NoneActive(List<GameObject> shells)
    {
        for (int i = 0; i < shells.Count; i++) { if (!shells[i].IsDestroyed && shells[i].ActiveInHierarchy) { return false; } }
        return true;
    }
}
