namespace Ironclash.Tank;

/// <summary>
/// Wires the driving parts of a tank: the navigation agent that bots drive with, the engine sound,
/// and the driving component's turret and indicators. Owns every field it sets; the combat rig sets
/// none of them.
/// </summary>
public static class TankDrivingRig
{
    /// <summary>
    /// Bots cross a 60-unit campaign arena in about five seconds. It must stay well above the 9 a dirt
    /// patch takes off the agent, or a bot that drives into one can never leave it.
    /// </summary>
    public const float AgentSpeed = 12f;
    public const float AgentAcceleration = 24f;
    public const float AgentAngularSpeed = 360f;
    /// <summary>Below the half unit at which a bot counts as arrived and may fire.</summary>
    public const float AgentStoppingDistance = 0.3f;
    public const float AgentRadius = 1.5f;
    private const float EngineVolume = 0.35f;

    /// <summary>Radius of the circle around the body's box seen from above: two tanks this far apart cannot touch.</summary>
    public static float FootprintRadius(GameObject root)
    {
        var box = root.GetComponent<BoxCollider>();
        if (box is null) { return AgentRadius; }
        return 0.5f * MathF.Sqrt(box.Size.X * box.Size.X + box.Size.Z * box.Size.Z);
    }

    public static void Build(TankParts parts)
    {
        var movement = parts.Movement;
        var agent = parts.Agent;
        agent.Speed = AgentSpeed;
        agent.Acceleration = AgentAcceleration;
        agent.AngularSpeed = AgentAngularSpeed;
        agent.StoppingDistance = AgentStoppingDistance;
        agent.Radius = AgentRadius;
        agent.SeparationRadius = FootprintRadius(parts.Root);
        movement._agent = agent;

        // the agent holds the tank's height; gravity would sink it a little every step
        parts.Body.UseGravity = false;

        var engine = parts.Root.CreateChild("EngineAudio").AddComponent<AudioSource>();
        engine.Clip = movement.m_EngineIdling;
        engine.Loop = true;
        engine.Volume = EngineVolume;
        engine.PlayOnAwake = true;
        movement.m_MovementAudio = engine;

        movement.m_turret = parts.Turret.Transform;
        movement.rapidSlider = parts.RapidBar;
        movement.ultimateSlider = parts.UltimateBar;
    }
}
