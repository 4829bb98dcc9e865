using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironclash.Platform.Physics;

/// <summary>
/// One engine body: either a <see cref="Rigidbody"/> with the colliders attached to it, or one static
/// collider. Holds the last pose exchanged with the transform, so a transform moved by game code between
/// steps is noticed and pushed into the body.
/// </summary>
internal sealed class PhysicsBody
{
    // a kinematic body asked to jump farther than this in one step is placed, not swept
    private const float KinematicTeleportDistance = 4f;

    public PhysicsBody(RigidBody body, Transform transform, Rigidbody? owner)
    {
        Body = body;
        Transform = transform;
        Owner = owner;
        SyncedPosition = transform.Position;
        SyncedRotation = transform.Rotation;
    }

    public RigidBody Body { get; private set; }
    public Transform Transform { get; }
    /// <summary>Null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }
    public List<Collider> Colliders { get; } = [];
    public Vector3 SyncedPosition { get; set; }
    public Quaternion SyncedRotation { get; set; }
    /// <summary>Where the body was before the current step; fast triggers test the way in between.</summary>
    public Vector3 PreviousPosition { get; set; }
    /// <summary>Velocity after the push and before the step: what a collision's relative velocity is made of.</summary>
    public Vector3 VelocityBefore { get; set; }
    /// <summary>The engine body's pose after the last engine step (a world at rest is not stepped).</summary>
    public JVector RestPosition { get; set; }
    public JQuaternion RestOrientation { get; set; }

    /// <summary>The contact handlers subscribed to each engine body this one stands for; made once.</summary>
    public Action<Arbiter>? BeginHandler { get; set; }
    public Action<Arbiter>? EndHandler { get; set; }

    /// <summary>
    /// Stands for a new engine body of the same rigidbody (re-enabled after being disabled): the engine
    /// body is new, this wrapper and its handlers are kept, the rest starts as for a new one.
    /// </summary>
    public void Rebind(RigidBody body)
    {
        Body = body;
        IsParked = false;
        Colliders.Clear();
        SyncedPosition = Transform.Position;
        SyncedRotation = Transform.Rotation;
        PreviousPosition = default;
        VelocityBefore = default;
    }

    /// <summary>Kept in the world, shapeless and static, while its rigidbody is disabled.</summary>
    public bool IsParked { get; set; }

    public bool IsStatic => Owner is null;
    public bool IsKinematic => Owner is { IsKinematic: true } && !IsSwept;
    public bool IsDynamic => Owner is { IsKinematic: false } && !IsSwept;
    /// <summary>
    /// Moved by the world's sweeps. Fixed when the body enters the world: its shapes stay out of the
    /// engine (found by the world's own loops), its engine body holds the pose only.
    /// </summary>
    public bool IsSwept { get; private set; }

    /// <summary>Takes the owner's swept flag; called as the body enters the world, before its shapes are attached.</summary>
    public void TakeSweptFlag() => IsSwept = Owner is { Swept: true };

    /// <summary>A swept body's velocity, which its static engine body cannot hold.</summary>
    public Vector3 SweptVelocity { get; set; }

    // what this step's sweep found first, between finding it and moving there
    public Collider? SweepSelf { get; set; }
    public Collider? SweepHit { get; set; }
    public float SweepTime { get; set; }
    public Vector3 SweepPointSelf { get; set; }
    public Vector3 SweepPointOther { get; set; }
    /// <summary>From this body towards the one it met.</summary>
    public Vector3 SweepNormal { get; set; }
    public Vector3 SweepOtherVelocity { get; set; }

    public Vector3 Position => Body.Position;
    public Quaternion Rotation => Body.Orientation;
    public Vector3 Velocity => IsSwept ? SweptVelocity : Body.Velocity;
    public Vector3 AngularVelocity => Body.AngularVelocity;

    public void SetVelocity(Vector3 v)
    {
        if (IsSwept) { SweptVelocity = v; }
        else if (IsDynamic) { Body.Velocity = v; }
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (IsDynamic) { Body.AngularVelocity = w; }
    }

    /// <summary>Copies the owner's settings (motion type, gravity, drag, frozen axes, CCD) into the engine body.</summary>
    public void ApplySettings()
    {
        if (Owner is null) { return; }
        // a swept body's engine body only holds its pose: static and shapeless, the engine never looks at it
        var wanted = IsSwept ? MotionType.Static : Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != wanted)
        {
            // a static engine body (a parked one) holds no velocity and refuses one
            if (Body.MotionType != MotionType.Static)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            Body.MotionType = wanted;
        }
        Body.AffectedByGravity = Owner.UseGravity;
        const float dt = GameTime.FixedDeltaTime;
        float lin = Owner.Drag * dt / (1f + Owner.Drag * dt);
        float ang = Owner.AngularDrag * dt / (1f + Owner.AngularDrag * dt);
        // a swept body's drag is applied to its own velocity
        Body.Damping = IsSwept ? (0f, 0f) : (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        Body.AllowedMotion = ToMotionAxes(Owner.Constraints);
        Body.EnableCcd = Owner.ContinuousCollision && !IsSwept;
    }

    public void ApplyMass()
    {
        if (Owner is null || Body.Shapes.Count == 0) { return; }
        Body.SetMassInertia(Owner.Mass);
    }

    /// <summary>Before a step: bring the body to where game code put the transform (or asked it to move).</summary>
    public void PushPose(float dt)
    {
        Vector3 tPos = Transform.Position;
        Quaternion tRot = Transform.Rotation;
        bool transformMoved = tPos != SyncedPosition || tRot != SyncedRotation;
        if (Owner is null)
        {
            if (transformMoved) { Place(tPos, tRot); }
            return;
        }

        Vector3 targetPos = Owner.PendingMovePosition ?? tPos;
        Quaternion targetRot = Owner.PendingMoveRotation ?? tRot;
        bool asked = Owner.PendingMovePosition.HasValue || Owner.PendingMoveRotation.HasValue;

        if (IsSwept)
        {
            // placed where it was put; the sweep moves it, forces only change its velocity
            if (asked || transformMoved) { Place(targetPos, targetRot); }
            Vector3 v = SweptVelocity;
            if (Owner.PendingForce != Vector3.Zero) { v += Owner.PendingForce / Owner.Mass * dt; }
            if (Owner.Drag > 0f) { v /= 1f + Owner.Drag * dt; }
            SweptVelocity = v;
            Owner.PendingForce = Vector3.Zero;
            return;
        }

        if (Owner.IsKinematic)
        {
            // kinematic: sweep to the target within this step so contacts push dynamic bodies
            Vector3 from = Body.Position;
            Vector3 delta = targetPos - from;
            if (delta.Length() > KinematicTeleportDistance)
            {
                Body.Position = targetPos;
                delta = Vector3.Zero;
            }
            Body.Velocity = delta / dt;
            Quaternion q = Quaternion.Normalize(targetRot * Quaternion.Inverse(Body.Orientation));
            if (q.W < 0) { q = -q; }
            float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
            Body.AngularVelocity = angle < 1e-6f || s < 1e-6f ? JVector.Zero : new Vector3(q.X, q.Y, q.Z) / s * (angle / dt);
        }
        else if (asked || transformMoved)
        {
            Place(targetPos, targetRot);
        }

        if (!Owner.IsKinematic && Owner.PendingForce != Vector3.Zero)
        {
            Body.AddForce(Owner.PendingForce);
        }
        Owner.PendingForce = Vector3.Zero;
    }

    /// <summary>After a step: a dynamic body's pose goes to its transform; a kinematic one lands where it was sent.</summary>
    public void PullPose()
    {
        if (Owner is null) { return; }
        if (IsSwept)
        {
            Owner.PendingMovePosition = null;
            Owner.PendingMoveRotation = null;
            if ((Vector3)Body.Position != Transform.Position) { Transform.Position = Body.Position; }
        }
        else if (Owner.IsKinematic)
        {
            Vector3? movePos = Owner.PendingMovePosition;
            Quaternion? moveRot = Owner.PendingMoveRotation;
            Owner.PendingMovePosition = null;
            Owner.PendingMoveRotation = null;
            if (movePos.HasValue) { Transform.Position = movePos.Value; }
            if (moveRot.HasValue) { Transform.Rotation = moveRot.Value; }
            // it reached the target; stop it until it is moved again
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        else
        {
            Owner.PendingMovePosition = null;
            Owner.PendingMoveRotation = null;
            Transform.Position = Body.Position;
            Transform.Rotation = Quaternion.Normalize(Body.Orientation);
        }
        SyncedPosition = Transform.Position;
        SyncedRotation = Transform.Rotation;
    }

    public void Place(Vector3 position, Quaternion rotation)
    {
        Body.Position = position;
        Body.Orientation = Quaternion.Normalize(rotation);
        SyncedPosition = Transform.Position;
        SyncedRotation = Transform.Rotation;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) { axes &= ~MotionAxes.LinearX; }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) { axes &= ~MotionAxes.LinearY; }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) { axes &= ~MotionAxes.LinearZ; }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) { axes &= ~MotionAxes.AngularX; }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) { axes &= ~MotionAxes.AngularY; }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) { axes &= ~MotionAxes.AngularZ; }
        return axes;
    }
}
