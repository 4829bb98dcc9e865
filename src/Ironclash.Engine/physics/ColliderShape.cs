using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ironclash.Platform.Physics;

/// <summary>The engine shape of one collider: the base shape placed at the collider's pose inside its body.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    // what it was built from, so an unchanged collider can take it again
    public Vector3 BuiltScale { get; init; }
    public Vector3 BuiltOffset { get; init; }
    public Quaternion BuiltRotation { get; init; }

    // the bounds of a swept body's shape (the engine keeps none for it) and the pose they are for
    public JBoundingBox Bounds { get; set; }
    public JVector BoundsPosition { get; set; }
    public JQuaternion BoundsOrientation { get; set; }
    public bool HasBounds { get; set; }
}
