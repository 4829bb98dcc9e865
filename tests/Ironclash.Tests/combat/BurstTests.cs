/*
 * Fires one burst shell along +X into a group of two to five tanks and counts how many lose
 * health, which must stop at three however many stand close by.
 */
using System.Numerics;

namespace Ironclash.Tests.Combat;

public class BurstTests
{
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    public void A_burst_damages_at_most_the_first_three_colliders(int tanks, int damaged)
    {
        using var w = new CombatWorld("forestLevel");
        Vector3[] spots = [new(20f, 0f, 0f), new(20f, 0f, 4f), new(20f, 0f, -4f), new(24f, 0f, 0f), new(23f, 0f, 3.5f)];
        var targets = Enumerable.Range(0, tanks).Select(i => w.Tank(3 + i, spots[i], withShooting: false)).ToList();
        w.Frame();
        var before = targets.Select(t => t.Health.m_CurrentHealth).ToArray();

        var shell = w.Pool.GetPooledShellBurst()!;
        shell.Transform.Position = new Vector3(14f, 1.5f, 0f);
        w.Launch(shell);
        // At 30 units a second the shell covers the 6 units to the nearest tank's centre in about
        // 0.2 s, well inside the one-second run.
        shell.GetComponent<Rigidbody>()!.Velocity = new Vector3(30f, 0f, 0f);
        w.Run(1f);

        Assert.Equal(damaged, targets.Where((t, i) => t.Health.m_CurrentHealth < before[i]).Count());
        // the burst stops at ground height where it went off
        Assert.Equal(0f, shell.Transform.Position.Y, 3);
    }
}
