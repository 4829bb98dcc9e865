using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironclash.Platform.Physics;

/// <summary>
/// The rigid-body simulation of one engine, stepped once per fixed step (0.02 s) after the components'
/// physics step. Per step: bodies and shapes of newly enabled components are built, transforms moved by
/// game code are pushed into their bodies, the world steps on the main thread, dynamic bodies write their
/// pose back to their transforms, trigger overlaps are scanned, and then collision and trigger callbacks
/// run. Swept bodies (<see cref="Rigidbody.Swept"/>) are moved by casts just before the engine steps.
/// Install once per engine with <see cref="Install"/>; reach it with <c>engine.Physics()</c>.
/// Sleeping is off, so resting bodies keep colliding and queries always see current poses; only a whole
/// world at rest skips the engine step (PhysicsWorld_Rest).
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<PhysicsBody> _bodies = [];
    /// <summary>The swept ones among <see cref="_bodies"/>, in the same order.</summary>
    private readonly List<PhysicsBody> _swept = [];
    private readonly Dictionary<ulong, Collider> _byShape = [];
    private readonly uint[] _ignoredLayers = new uint[Layers.Count];
    private Collider[] _colliderScratch = new Collider[64];
    private PhysicsBody[] _bodyScratch = new PhysicsBody[64];
    private readonly List<Collider> _detachScratch = [];
    private bool _dirty;
    private bool _disposed;

    private PhysicsWorld(Engine engine)
    {
        Engine = engine;
        _world = new World
        {
            AllowDeactivation = false,
            // the engine's fixed solving order; with the sorted contact reports (see Step) a seed's
            // battle plays the same from one process to the next
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerCollisionFilter(this),
        };
    }

    public Engine Engine { get; }

    /// <summary>World gravity; (0, -9.81, 0) by default. Bodies opt out with <see cref="Rigidbody.UseGravity"/>.</summary>
    public Vector3 Gravity { get => _world.Gravity; set => _world.Gravity = value; }

    /// <summary>Sub-steps per physics step; more makes stacks stiffer at a cost. Default 1.</summary>
    public int Substeps { get => _world.SubstepCount; set => _world.SubstepCount = Math.Max(1, value); }

    /// <summary>Steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Creates the physics service for an engine (or returns the one it has) and takes in components that already exist.</summary>
    public static PhysicsWorld Install(Engine engine)
    {
        var existing = engine.TryService<PhysicsWorld>();
        if (existing is not null) { return existing; }
        var physics = new PhysicsWorld(engine);
        engine.SetService(physics);
        foreach (var rb in engine.FindComponents<Rigidbody>()) { rb.World = physics; physics.Register(rb); }
        foreach (var c in engine.FindComponents<Collider>()) { c.World = physics; physics.Register(c); }
        return physics;
    }

    internal static PhysicsWorld? Of(Engine engine) => engine.TryService<PhysicsWorld>();

    // --- layer collision matrix

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { _ignoredLayers[a] |= 1u << b; _ignoredLayers[b] |= 1u << a; }
        else { _ignoredLayers[a] &= ~(1u << b); _ignoredLayers[b] &= ~(1u << a); }
    }

    /// <summary>By layer names; see <see cref="IgnoreLayerCollision(int, int, bool)"/>.</summary>
    public void IgnoreLayerCollision(string a, string b, bool ignore = true) =>
        IgnoreLayerCollision(RequireLayer(a), RequireLayer(b), ignore);

    /// <summary>Whether the two layers are set to pass through each other. Triggers obey the matrix too.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (_ignoredLayers[a] & (1u << b)) != 0;

    internal bool LayersCollide(int a, int b) => (_ignoredLayers[a & 31] & (1u << (b & 31))) == 0;

    private static int RequireLayer(string name)
    {
        int layer = Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"no layer named '{name}'", nameof(name));
    }

    // --- registration, driven by the components' enable and disable steps

    internal void Register(Collider c)
    {
        if (!_colliders.Contains(c)) { _colliders.Add(c); }
        _dirty = true;
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        Detach(c, leaving: true);
    }

    internal void Register(Rigidbody rb)
    {
        if (!_rigidbodies.Contains(rb)) { _rigidbodies.Add(rb); }
        _dirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        _rigidbodies.Remove(rb);
        var body = rb.Body;
        if (body is not null)
        {
            // detaching takes the collider off the body's list, so walk a copy
            _detachScratch.AddRange(body.Colliders);
            foreach (var c in _detachScratch) { Detach(c, leaving: true); }
            _detachScratch.Clear();
            Park(body);
            _bodies.Remove(body);
            _swept.Remove(body);
            rb.Body = null;
            rb.RetiredBody = body;
        }
        rb.ForgetMotion();
        MarkChanged();
        _dirty = true; // its colliders wait for it
    }

    // a disabled rigidbody's engine body stays in the world without shapes (so nothing can touch or
    // find it) and static (so it is not simulated): a pooled shell enabled every shot reuses it
    private static void Park(PhysicsBody body)
    {
        body.Body.MotionType = MotionType.Static;
        body.IsParked = true;
    }

    /// <summary>A destroyed rigidbody's parked body leaves the world for good.</summary>
    internal void Release(Rigidbody rb)
    {
        var parked = rb.RetiredBody;
        rb.RetiredBody = null;
        if (parked is { IsParked: true } && parked.Body.IsValid && !_disposed) { _world.Remove(parked.Body); }
    }

    /// <summary>A collider's size, centre or trigger flag changed: rebuild its shape, keeping its trigger contacts.</summary>
    internal void MarkDirty(Collider c)
    {
        c.LastShape = null;
        if (c.Shape is null) { return; }
        Detach(c, leaving: false);
        _dirty = true;
    }

    /// <summary>Builds what enable steps asked for: bodies of new rigidbodies, shapes of new colliders.</summary>
    internal void EnsureBuilt()
    {
        if (!_dirty) { return; }
        _dirty = false;
        MarkChanged();
        foreach (var rb in _rigidbodies)
        {
            if (rb.Body is null) { CreateBody(rb); }
        }
        int n = CopyColliders();
        for (int i = 0; i < n; i++)
        {
            var c = _colliderScratch[i];
            _colliderScratch[i] = null!;
            var rb = c.AttachedRigidbody;
            if (rb is null)
            {
                if (c.Host is { IsStatic: true }) { continue; }
                if (c.Host is not null) { Detach(c, leaving: true); }
                CreateStaticBody(c);
            }
            else if (c.Host != rb.Body)
            {
                if (c.Host is not null) { Detach(c, leaving: true); }
                if (rb.Body is not null) { AttachTo(c, rb.Body); rb.Body.ApplyMass(); }
            }
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        // a pooled shell is disabled and enabled every shot: its parked body comes back as it was left
        var pb = rb.RetiredBody;
        rb.RetiredBody = null;
        if (pb is { IsParked: true } && pb.Body.IsValid)
        {
            pb.Body.Position = rb.Transform.Position;
            pb.Body.Orientation = rb.Transform.Rotation;
            pb.Rebind(pb.Body);
        }
        else
        {
            var body = _world.CreateRigidBody();
            body.Position = rb.Transform.Position;
            body.Orientation = rb.Transform.Rotation;
            if (pb is null) { pb = new PhysicsBody(body, rb.Transform, rb); }
            else { pb.Rebind(body); }
            body.Tag = pb;
            Subscribe(pb);
        }
        _bodies.Add(pb);
        pb.TakeSweptFlag();
        if (pb.IsSwept) { _swept.Add(pb); }
        rb.Body = pb;
        pb.ApplySettings();
        pb.SetVelocity(rb.StoredVelocity);
        pb.SetAngularVelocity(rb.StoredAngularVelocity);
    }

    private void CreateStaticBody(Collider c)
    {
        var pb = c.Prebuilt;
        c.Prebuilt = null;
        if (pb is { IsParked: true } && pb.Body.IsValid) { pb.Rebind(pb.Body); }
        else
        {
            pb = new PhysicsBody(_world.CreateRigidBody(), c.Transform, owner: null);
            pb.Body.Tag = pb;
            Subscribe(pb);
        }
        var body = pb.Body;
        body.Position = c.Transform.Position;
        body.Orientation = c.Transform.Rotation;
        _bodies.Add(pb);
        AttachTo(c, pb);
        body.MotionType = MotionType.Static;
    }

    /// <summary>
    /// Makes a disabled collider's static body (parked, shapeless) and shape now, so that enabling it
    /// later in play, off any rigidbody, allocates nothing. One in the world is left alone.
    /// </summary>
    internal void Prebuild(Collider c)
    {
        if (c.Shape is not null || c.Prebuilt is not null) { return; }
        var pb = new PhysicsBody(_world.CreateRigidBody(), c.Transform, owner: null);
        pb.Body.Tag = pb;
        Subscribe(pb);
        Park(pb);
        // the list its collider joins when enabled, grown now
        pb.Colliders.EnsureCapacity(1);
        c.Prebuilt = pb;
        // built in its own axes, a static collider's shape does not depend on where it stands
        c.LastShape = BuildShape(c, c.Transform);
    }

    /// <summary>A destroyed collider's prebuilt body, never used, leaves the world.</summary>
    internal void Release(Collider c)
    {
        var pb = c.Prebuilt;
        c.Prebuilt = null;
        if (pb is { IsParked: true } && pb.Body.IsValid && !_disposed) { _world.Remove(pb.Body); }
    }

    private void AttachTo(Collider c, PhysicsBody host)
    {
        MarkChanged();
        var shape = ShapeFor(c, host.Transform);
        // a swept body's shapes stay out of the engine: nothing there collides with them or steps them
        if (!host.IsSwept) { host.Body.AddShape(shape); }
        host.Colliders.Add(c);
        c.Shape = shape;
        c.Host = host;
        _byShape[shape.ShapeId] = c;
    }

    private static ColliderShape BuildShape(Collider c, Transform host)
    {
        Vector3 ls = c.Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z)));
        var inner = c.CreateBaseShape(scale);
        Quaternion inv = Quaternion.Inverse(host.Rotation);
        Vector3 offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - host.Position, inv);
        Quaternion rel = Quaternion.Normalize(inv * c.Transform.Rotation);
        c.BuiltLocalPosition = Vector3.Transform(c.Transform.Position - host.Position, inv);
        c.BuiltLocalRotation = rel;
        c.BuiltScale = ls;
        var m = JMatrix.CreateFromQuaternion(Quaternion.Normalize(rel * c.ShapeRotation));
        return new ColliderShape(c, inner, offset, m) { BuiltScale = ls, BuiltOffset = offset, BuiltRotation = rel };
    }

    // a collider that comes back with the same size and pose in its body (a pooled shell) takes its
    // last shape again; any change of size, centre or pose builds a new one
    private static ColliderShape ShapeFor(Collider c, Transform host)
    {
        var last = c.LastShape;
        if (last is not null && last.RigidBody is null && SamePose(c, host, last))
        {
            c.BuiltLocalPosition = Vector3.Transform(c.Transform.Position - host.Position, Quaternion.Inverse(host.Rotation));
            c.BuiltLocalRotation = last.BuiltRotation;
            c.BuiltScale = last.BuiltScale;
            return last;
        }
        var built = BuildShape(c, host);
        c.LastShape = built;
        return built;
    }

    private static bool SamePose(Collider c, Transform host, ColliderShape last)
    {
        // within the tolerance that moving child colliders are rebuilt at: the relative rotation of a
        // collider on its own body is identity give or take rounding, different at every shot
        Quaternion inv = Quaternion.Inverse(host.Rotation);
        Vector3 offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - host.Position, inv);
        Quaternion rel = Quaternion.Normalize(inv * c.Transform.Rotation);
        return c.Transform.LossyScale == last.BuiltScale
            && Vector3.DistanceSquared(offset, last.BuiltOffset) < 1e-8f
            && MathF.Abs(Quaternion.Dot(rel, last.BuiltRotation)) > 0.999999f;
    }

    /// <summary>Takes a collider's shape out of the world. A leaving collider ends its contacts with exit callbacks.</summary>
    private void Detach(Collider c, bool leaving)
    {
        MarkChanged();
        var shape = c.Shape;
        var host = c.Host;
        if (shape is not null)
        {
            DropContacts(c, shape.ShapeId, leaving);
            _byShape.Remove(shape.ShapeId);
        }
        if (host is not null && shape is not null)
        {
            host.Colliders.Remove(c);
            if (host.IsStatic)
            {
                _world.Remove(host.Body);
                _bodies.Remove(host);
            }
            else if (!host.IsSwept)
            {
                host.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                host.ApplyMass();
            }
        }
        c.Shape = null;
        c.Host = null;
    }

    private int CopyColliders()
    {
        int n = _colliders.Count;
        if (_colliderScratch.Length < n) { _colliderScratch = new Collider[n * 2]; }
        _colliders.CopyTo(_colliderScratch);
        return n;
    }

    // --- the step

    void IEngineSystem.FixedStep(Engine engine, float dt) => Step(dt);

    /// <summary>One physics step of <paramref name="dt"/> seconds; the engine calls it every fixed step.</summary>
    internal void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureBuilt();
        int n = CopyBodies();
        for (int i = 0; i < n; i++)
        {
            var b = _bodyScratch[i];
            RefreshChildShapes(b);
            b.PreviousPosition = b.Body.Position;
            b.PushPose(dt);
            b.VelocityBefore = b.Velocity;
        }
        int firstEvent = _pending.Count;
        Sweep(dt);
        StepEngine(dt, n);
        SortStepEvents(firstEvent);
        StepCount++;
        for (int i = 0; i < n; i++)
        {
            var b = _bodyScratch[i];
            _bodyScratch[i] = null!;
            if (b.Body.IsValid) { b.PullPose(); }
        }
        ScanTriggers();
        Dispatch();
    }

    /// <summary>Makes every transform change made since the last step visible to queries (placing, not sweeping).</summary>
    internal void SyncForQuery()
    {
        EnsureBuilt();
        foreach (var b in _bodies)
        {
            if (b.Transform.Position != b.SyncedPosition || b.Transform.Rotation != b.SyncedRotation)
            {
                b.Place(b.Transform.Position, b.Transform.Rotation);
            }
        }
        CollectSweptShapes();
    }

    // a collider on a child object that moved relative to its body (a turret) gets a fresh shape
    private void RefreshChildShapes(PhysicsBody b)
    {
        if (b.IsStatic || b.Colliders.Count == 0) { return; }
        Quaternion inv = Quaternion.Inverse(b.Transform.Rotation);
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            if (c.Transform == b.Transform) { continue; }
            Vector3 lp = Vector3.Transform(c.Transform.Position - b.Transform.Position, inv);
            Quaternion lr = Quaternion.Normalize(inv * c.Transform.Rotation);
            if (Vector3.DistanceSquared(lp, c.BuiltLocalPosition) < 1e-8f && MathF.Abs(Quaternion.Dot(lr, c.BuiltLocalRotation)) > 0.999999f) { continue; }
            Detach(c, leaving: false);
            AttachTo(c, b);
            b.ApplyMass();
        }
    }

    private int CopyBodies()
    {
        int n = _bodies.Count;
        if (_bodyScratch.Length < n) { _bodyScratch = new PhysicsBody[n * 2]; }
        _bodies.CopyTo(_bodyScratch);
        return n;
    }

    public void Dispose()
    {
        if (_disposed) { return; }
        _disposed = true;
        _world.Dispose();
    }
}
