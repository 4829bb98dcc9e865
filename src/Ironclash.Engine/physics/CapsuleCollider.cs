using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ironclash.Platform.Physics;

/// <summary>A capsule: <see cref="Height"/> is the full length tip to tip, along local Y unless <see cref="Direction"/> says X (0) or Z (2).</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override float Thickness => 2f * _radius;

    internal override RigidBodyShape CreateBaseShape(float scale)
    {
        float r = MathF.Max(_radius * scale, 1e-3f);
        // the straight part; a height below the diameter is a sphere-like capsule
        float length = MathF.Max(_height * scale - 2f * r, 1e-3f);
        return new CapsuleShape(r, length);
    }

    internal override Quaternion ShapeRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
