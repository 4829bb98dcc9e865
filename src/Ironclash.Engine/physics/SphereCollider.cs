/*
 * Builds a sphere shape from one radius, and each set of that radius calls ShapeChanged.
 */
using Jitter2.Collision.Shapes;

namespace Ironclash.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override float Thickness => 2f * _radius;

    /// <summary>
    /// A zero or negative product becomes 0.001, so the sphere keeps some size.
    /// </summary>
    internal override RigidBodyShape CreateBaseShape(float scale) => new SphereShape(MathF.Max(_radius * scale, 1e-3f));
}
