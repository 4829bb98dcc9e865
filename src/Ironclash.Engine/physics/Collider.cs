using System.Numerics;

namespace Ironclash.Platform.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest <see cref="Rigidbody"/> on the object or
/// its parents; with none it is a static collider (walls, floor, obstacles), which may still be moved
/// by its transform. A trigger (<see cref="IsTrigger"/>) stops nothing: it only reports overlaps to
/// <see cref="ITriggerHandler"/>s. Disabling the component, or deactivating the object, takes the shape
/// out of the simulation and out of every query.
/// </summary>
public abstract class Collider : Component
{
    private static int s_nextId;
    private Vector3 _center;
    private bool _isTrigger;

    internal int Id { get; } = Interlocked.Increment(ref s_nextId);
    internal ColliderShape? Shape { get; set; }
    internal PhysicsBody? Host { get; set; }
    /// <summary>The shape built last, kept while the collider is out of the world.</summary>
    internal ColliderShape? LastShape { get; set; }
    // pose of this collider relative to its host when the shape was built
    internal Vector3 BuiltLocalPosition { get; set; }
    internal Quaternion BuiltLocalRotation { get; set; } = Quaternion.Identity;
    internal Vector3 BuiltScale { get; set; } = Vector3.One;
    internal PhysicsWorld? World { get; set; }
    /// <summary>A parked static body made ahead by <see cref="Prebuild"/>, taken at the first enable.</summary>
    internal PhysicsBody? Prebuilt { get; set; }

    /// <summary>
    /// What an exit callback is told about this collider: always the same (no contacts, no velocity), so made
    /// once, with the collider rather than at its first exit in play.
    /// </summary>
    internal Collision ExitCollision { get; }

    protected Collider() { ExitCollision = new Collision(this, Vector3.Zero, 0); }

    /// <summary>Offset of the shape's centre from the object's origin, in the object's local axes.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>A trigger reports overlaps and never blocks or pushes.</summary>
    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; ShapeChanged(); } }

    /// <summary>The body this collider is part of: the nearest <see cref="Rigidbody"/> on this object or a parent; null when static.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>Whether the collider currently takes part in the simulation and in queries.</summary>
    public bool IsInSimulation => Shape is not null;

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>The engine shape in the collider's own axes, centred on its origin, at a uniform scale.</summary>
    internal abstract Jitter2.Collision.Shapes.RigidBodyShape CreateBaseShape(float scale);

    /// <summary>Smallest extent of the shape before scale; a fast trigger is tested every half of it along its way.</summary>
    internal abstract float Thickness { get; }

    /// <summary>Extra rotation of the base shape inside the collider's axes (capsules along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected void ShapeChanged() => World?.MarkDirty(this);

    protected internal override void OnEnable() => (World = PhysicsWorld.Of(Engine))?.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroy() => World?.Release(this);

    /// <summary>
    /// For a collider that stays disabled until something happens in play and then stands on its own,
    /// off any rigidbody (a wreck's box): makes its static body and shape now, so that enabling it then
    /// allocates nothing. Needs the scene's physics.
    /// </summary>
    public void Prebuild()
    {
        if (Enabled && GameObject.ActiveInHierarchy) { return; }
        (World = PhysicsWorld.Of(Engine))?.Prebuild(this);
    }
}
