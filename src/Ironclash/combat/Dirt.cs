using Ironclash.Profile;
using Ironclash.Tank;

namespace Ironclash.Combat;

/// <summary>
/// A dirt patch: a trigger volume that slows every tank inside it. The cut taken at entry is the one
/// given back at exit, and never takes a speed below zero, so speeds neither drift nor go negative.
/// </summary>
public sealed class Dirt : Component, ITriggerHandler
{
    public const float MoveCut = 3.5f;
    public const float TracksRelief = 0.25f;
    public const float AgentCut = 9f;

    private readonly Dictionary<Collider, (TankMovement Movement, float Move, NavMeshAgent? Nav, float NavCut)> _inside = [];

    /// <summary>The driving-speed cut for the player's tracks level; a high level can bring it to zero, never below.</summary>
    public static float MovementCut(int tracksLevel) => MathF.Max(0f, MoveCut - TracksRelief * tracksLevel);

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != GameLayers.Players) { return; }
        var movement = other.GameObject.GetComponent<TankMovement>();
        if (movement is null || _inside.ContainsKey(other)) { return; }
        float move = MathF.Min(MovementCut(DataBaseUpgrades.dbupgrades.lvl_tracks), MathF.Max(0f, movement.m_Speed));
        movement.m_Speed -= move;
        var agent = movement._agent;
        float agentCut = agent is null ? 0f : MathF.Min(AgentCut, MathF.Max(0f, agent.Speed));
        if (agent is not null) { agent.Speed -= agentCut; }
        _inside[other] = (movement, move, agent, agentCut);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other, out var cut)) { return; }
        cut.Movement.m_Speed += cut.Move;
        if (cut.Nav is not null) { cut.Nav.Speed += cut.NavCut; }
    }
}
