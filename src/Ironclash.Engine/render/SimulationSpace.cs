namespace Ironclash.Platform.Render;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (smoke behind a moving wreck).</summary>
    World,
    /// <summary>Particles move with the emitter (a muzzle glow on a turning turret).</summary>
    Local,
}
