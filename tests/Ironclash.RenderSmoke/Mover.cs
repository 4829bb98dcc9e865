using System.Numerics;

namespace Ironclash.RenderSmoke;

/// <summary>Moves its object at a constant velocity (the demo shell).</summary>
public sealed class Mover : Component
{
    public Vector3 Velocity { get; set; }

    protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
}
