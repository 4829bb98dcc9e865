using System.Numerics;
using Ironclash.Battle;
using Ironclash.Profile;

namespace Ironclash.Tests.Battle;

/// <summary>The store's "autopilot" switch lets the bot AI drive the player's tank in a campaign battle, with nobody touching the stick.</summary>
public class AutopilotTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void With_the_autopilot_the_players_tank_drives_by_itself(int autopilot, bool moves)
    {
        using var w = new BattleWorld("green_vert_1", ModeNames.ForestLevel, level: 1, seed: 5, beforeLoad: e => e.Store.SetInt(BattleSetup.AutopilotKey, autopilot));
        w.StartPlaying();
        var tank = w.Slot(0).m_Instance!;
        var start = tank.Transform.Position;
        float farthest = 0f;
        for (int i = 0; i < 12 * 60; i++)
        {
            w.Frame();
            if (!tank.ActiveSelf) { break; }
            farthest = MathF.Max(farthest, Vector3.Distance(start, tank.Transform.Position));
        }
        Assert.Equal(moves, farthest > 2f);
        Assert.Equal(0, w.NewErrors);
    }
}
