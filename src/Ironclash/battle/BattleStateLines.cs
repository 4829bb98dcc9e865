using System.Globalization;
using Ironclash.Combat;

namespace Ironclash.Battle;

/// <summary>
/// On request (<see cref="BattleReport.StateLines"/>), prints one <c>state t=S sum=X</c> line per whole
/// second of the battle's simulated time since its scene was built: a checksum of every roster tank's
/// position, rotation, health and whether it is alive. Two runs whose lines agree played the same
/// battle; the first line that differs says when they parted.
/// </summary>
public sealed class BattleStateLines : Component
{
    public GameManager? game;

    private int _printed;

    protected override void LateUpdate()
    {
        if (!BattleReport.StateLines || game is null) { return; }
        int second = (int)Math.Floor(Engine.Time.Time - GameObject.Scene.LoadedAt + 1e-6);
        if (second <= _printed) { return; }
        _printed = second;
        BattleReport.State(second, Checksum(game));
    }

    /// <summary>FNV-1a over the bits of each tank's pose and health, in roster order.</summary>
    public static ulong Checksum(GameManager game)
    {
        ulong h = 14695981039346656037UL;
        foreach (var slot in game.m_Tanks)
        {
            var tank = slot.m_Instance;
            if (tank is null) { h = Mix(h, 0); continue; }
            var t = tank.Transform;
            h = Mix(h, tank.ActiveInHierarchy ? 1u : 2u);
            h = Mix(h, t.Position.X); h = Mix(h, t.Position.Y); h = Mix(h, t.Position.Z);
            h = Mix(h, t.Rotation.X); h = Mix(h, t.Rotation.Y); h = Mix(h, t.Rotation.Z); h = Mix(h, t.Rotation.W);
            h = Mix(h, tank.GetComponent<TankHealth>()?.m_CurrentHealth ?? -1f);
        }
        return h;
    }

    private static ulong Mix(ulong h, float value) => Mix(h, BitConverter.SingleToUInt32Bits(value));

    private static ulong Mix(ulong h, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (value >> (8 * i)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }

    internal static string Line(int second, ulong sum) =>
        string.Create(CultureInfo.InvariantCulture, $"state t={second} sum={sum:x16}");
}
