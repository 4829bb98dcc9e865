using System.Globalization;
using System.Text;
using Ironclash.Battle;
using Ironclash.Combat;
using Ironclash.Profile;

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

    // the milestone and per-second state lines of one battle played from its scene load until it ends
    // or the time is up
    private static List<string> Play(BattleWorld w, string scene, int seed, float seconds)
    {
        int from = w.ReportLines.Length;
        w.Engine.Scenes.SeedNextLoad(seed);
        w.Engine.Scenes.LoadNow(scene);
        // nothing of the battle before flies into this one
        Assert.DoesNotContain(ShellsPool.currenta!.pooledShells, s => s.ActiveSelf);
        bool ended = false;
        BattleReport.Ended += OnEnded;
        try
        {
            for (int i = 0; i < seconds * 60f && !ended; i++) { w.Frame(); }
        }
        finally { BattleReport.Ended -= OnEnded; }
        var lines = w.ReportLines.Skip(from).ToList();
        // leave the engine as a player leaving mid-fight would: a shell still flying
        var pool = ShellsPool.currenta!;
        for (int i = 0; i < 20 * 60 && !pool.pooledShells.Exists(s => s.ActiveSelf); i++) { w.Frame(); }
        Assert.Contains(pool.pooledShells, s => s.ActiveSelf);
        return lines;

        void OnEnded() => ended = true;
    }

    [Theory]
    [InlineData("green_vert_1", ModeNames.ForestLevel, 2, true)]
    [InlineData("desert_0", ModeNames.Raid, 1, false)] // a raid outlasts the test: its first 40 s
    public void One_battle_played_twice_in_one_engine_gives_the_same_lines_and_another_seed_does_not(string scene, string mode, int level, bool ends)
    {
        BattleReport.StateLines = true;
        try
        {
            // the first load is the world's own; the battles after it start where a played battle
            // left the engine: its shells in flight, its random draws, its physics-step phase
            using var w = new BattleWorld(scene, mode, level: level, seed: 3, beforeLoad: e => e.Store.SetInt(BattleSetup.AutopilotKey, 1));
            float seconds = ends ? 150f : 40f;
            var first = Play(w, scene, 77, seconds);
            var second = Play(w, scene, 77, seconds);
            var other = Play(w, scene, 78, seconds);

            Assert.Equal(ends, first.Exists(l => l.StartsWith("battle-end", StringComparison.Ordinal)));
            Assert.True(first.Count(l => l.StartsWith("state ", StringComparison.Ordinal)) >= 5, string.Join('\n', first));
            Assert.Equal(first, second);
            Assert.NotEqual(first, other);
            Assert.Equal(0, w.NewErrors);
        }
        finally { BattleReport.StateLines = false; }
    }
}
