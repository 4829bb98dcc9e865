using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ironclash.Platform.Physics;

/// <summary>A box of full edge lengths <see cref="Size"/> in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths, before the object's scale.</summary>
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override float Thickness => MathF.Min(_size.X, MathF.Min(_size.Y, _size.Z));

    internal override RigidBodyShape CreateBaseShape(float scale) =>
        new BoxShape(MathF.Max(_size.X * scale, 1e-3f), MathF.Max(_size.Y * scale, 1e-3f), MathF.Max(_size.Z * scale, 1e-3f));
}
