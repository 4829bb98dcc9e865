/*
 * Plays a raid for eight seconds from a given seed and writes its outcome as text, so that whole
 * battles can be compared as strings. The same seed must give the same text twice, and a different
 * seed another text.
 */
using System.Globalization;
using System.Text;
using Ironclash.Combat;

namespace Ironclash.Tests.Battle;

public class BattleDeterminismTests
{
    // the raid has the most shells in flight at once: shell against shell, wall and tank, burst triggers
    private static string Play(int seed)
    {
        using var w = new BattleWorld("desert_0", "raid", seed: seed);
        w.StartPlaying();
        w.Run(8f);
        var sb = new StringBuilder();
        foreach (var slot in w.Game.m_Tanks)
        {
            var tank = slot.m_Instance;
            if (tank is null) { continue; }
            var p = tank.Transform.Position;
            var health = tank.GetComponent<TankHealth>();
            // The R format writes floats so that they read back exactly, which lets even the
            // smallest drift between two runs show.
            sb.Append(CultureInfo.InvariantCulture, $"{tank.Name} {tank.ActiveInHierarchy} {p.X:R} {p.Z:R} {health?.m_CurrentHealth:R}\n");
        }
        sb.Append(CultureInfo.InvariantCulture, $"killed {w.Game.raidtankskilled}");
        return sb.ToString();
    }

    [Fact]
    public void A_raid_played_twice_with_one_seed_is_the_same_battle_and_another_seed_is_not()
    {
        string first = Play(41);
        Assert.Equal(first, Play(41));
        Assert.NotEqual(first, Play(42));
    }
}
