using System.Numerics;

namespace Ironclash.Platform.Physics;

/// <summary>
/// Makes its object (with the colliders on it and on its children) a moving body.
/// <list type="bullet">
/// <item>Dynamic (default): the physics step moves it and writes its pose back to the transform;
/// setting the transform in between teleports the body there.</item>
/// <item>Kinematic (<see cref="IsKinematic"/>): forces, gravity and contacts do not move it; it follows
/// its transform (or <see cref="MovePosition"/>/<see cref="MoveRotation"/>) and pushes dynamic bodies on
/// the way. Two non-dynamic bodies never collide with each other.</item>
/// <item>Swept (<see cref="Swept"/>): not simulated; each step it flies straight at its velocity and a
/// cast of its shapes along the way finds what it meets first (see <see cref="Swept"/>).</item>
/// </list>
/// Disabling the component or deactivating the object takes the body out of the simulation: it keeps no
/// velocity, and the contacts it had end with exit callbacks.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private bool _continuous;
    private bool _swept;

    internal PhysicsBody? Body { get; set; }
    /// <summary>The wrapper of the last engine body, parked while disabled so the next enable reuses both.</summary>
    internal PhysicsBody? RetiredBody { get; set; }
    internal PhysicsWorld? World { get; set; }
    internal Vector3? PendingMovePosition { get; set; }
    internal Quaternion? PendingMoveRotation { get; set; }
    internal Vector3 PendingForce { get; set; }

    /// <summary>Linear velocity in world units per second. Ignored by the simulation while kinematic.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? _velocity;
        set { _velocity = value; Body?.SetVelocity(value); }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set { _angularVelocity = value; Body?.SetAngularVelocity(value); }
    }

    /// <summary>A kinematic body is moved only by its transform and never by the physics step.</summary>
    public bool IsKinematic { get => _isKinematic; set { if (_isKinematic == value) { return; } _isKinematic = value; SettingsChanged(); } }

    /// <summary>Mass in kilograms; the shapes keep their mass distribution.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive"); }
            _mass = value;
            Body?.ApplyMass();
            World?.MarkChanged();
        }
    }

    /// <summary>Whether world gravity pulls the body. Shells that must fly flat switch it off.</summary>
    public bool UseGravity { get => _useGravity; set { _useGravity = value; SettingsChanged(); } }

    /// <summary>Linear drag per second: each step velocity is scaled by 1 / (1 + drag × dt). 0 keeps speed.</summary>
    public float Drag { get => _drag; set { _drag = Math.Max(0f, value); SettingsChanged(); } }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag { get => _angularDrag; set { _angularDrag = Math.Max(0f, value); SettingsChanged(); } }

    /// <summary>Frozen world axes; <see cref="RigidbodyConstraints.Upright"/> keeps a tank from tipping.</summary>
    public RigidbodyConstraints Constraints { get => _constraints; set { _constraints = value; SettingsChanged(); } }

    /// <summary>
    /// Continuous collision detection: a small fast body (a shell at 30-40 units/s) then stops at the first
    /// surface on its path instead of passing through thin walls between two steps.
    /// </summary>
    public bool ContinuousCollision { get => _continuous; set { _continuous = value; SettingsChanged(); } }

    /// <summary>
    /// Swept motion, for small fast bodies such as shells: the physics engine does not simulate the body.
    /// Each step it moves in a straight line at its velocity (gravity, drag and forces still apply, it
    /// never turns), casting its shapes from where it is to where the step takes it: the first collider on
    /// the way stops it there, touching, and both sides get a collision enter (and an exit when they part).
    /// Nothing pushes it and it pushes nothing; its triggers report overlaps as any trigger does. It costs
    /// a cast per step instead of a body in the solver, with no tunnelling through thin walls. Taken when
    /// the body enters the world: a change while it is in takes effect at its next enable.
    /// </summary>
    public bool Swept { get => _swept; set => _swept = value; }

    /// <summary>Whether the body is in the simulation now.</summary>
    public bool IsInSimulation => Body is not null;

    /// <summary>World position of the body (the transform's when it is out of the simulation).</summary>
    public Vector3 Position => Body?.Position ?? Transform.Position;
    public Quaternion Rotation => Body?.Rotation ?? Transform.Rotation;

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step. A kinematic body sweeps
    /// there and pushes what it meets; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position) => PendingMovePosition = position;

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation) => PendingMoveRotation = Quaternion.Normalize(rotation);

    /// <summary>Adds a force, an acceleration, an impulse or a velocity change (see <see cref="ForceMode"/>). No effect while kinematic.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) { return; }
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    internal void ForgetMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PendingForce = Vector3.Zero;
        PendingMovePosition = null;
        PendingMoveRotation = null;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    // a body at rest is stepped again after any change of how it is simulated
    private void SettingsChanged()
    {
        Body?.ApplySettings();
        World?.MarkChanged();
    }

    protected internal override void OnEnable() => (World = PhysicsWorld.Of(Engine))?.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroy() => World?.Release(this);
}
