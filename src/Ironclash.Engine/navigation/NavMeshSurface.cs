using System.Numerics;

namespace Ironclash.Platform.Navigation;

/// <summary>
/// Put on one object of an arena scene: bakes the scene's navigation mesh from its static colliders in
/// its start step, when every object of the scene exists and is live.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Corner of the walkable area with the smallest X and Z; its Y is the floor height.</summary>
    public Vector3 Min { get; set; } = new(-50, 0, -50);
    public Vector3 Max { get; set; } = new(50, 0, 50);
    public float CellSize { get; set; } = 0.5f;
    /// <summary>Obstacles are inflated by this much, so an agent of this radius clears them.</summary>
    public float AgentRadius { get; set; } = 1f;
    /// <summary>Layers whose static colliders block walking.</summary>
    public int ObstacleMask { get; set; } = Layers.AllMask;

    public NavMesh? Mesh { get; private set; }

    protected internal override void Start() =>
        Mesh = NavMesh.Bake(GameObject.Scene, Min, Max, CellSize, AgentRadius, ObstacleMask);
}
