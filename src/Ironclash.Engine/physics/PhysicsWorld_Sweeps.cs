using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ironclash.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // a swept body stops this far short of what it met, so its next cast starts clear of it
    private const float SweepBackOff = 0.005f;
    // a swept body's contact ends once the two shapes' bounds are farther apart than this
    private const float SweepTouchDistance = 0.05f;
    // how far a moving body may come towards a swept one within one step and still be found: a shell
    // at 40 units/s covers 0.8
    private const float SweepReach = 1f;

    private readonly List<(ulong, ulong)> _sweptPairs = [];

    /// <summary>
    /// Moves the swept bodies for one step: each casts its solid shapes along its velocity against the
    /// poses at the start of the step (moving bodies with their velocities), stops at the first contact
    /// and reports it; then contacts whose sides have parted end.
    /// </summary>
    private void Sweep(float dt)
    {
        if (_swept.Count == 0 && _sweptPairs.Count == 0) { return; }
        CollectSweptShapes();
        Vector3 gravity = _world.Gravity;
        foreach (var b in _swept)
        {
            if (b.Owner!.UseGravity) { b.SweptVelocity += gravity * dt; }
            b.SweepHit = null;
            b.SweepSelf = null;
            b.SweepTime = dt;
            for (int c = 0; c < b.Colliders.Count; c++)
            {
                var self = b.Colliders[c];
                if (!self.IsTrigger && self.Shape is not null) { FindFirstContact(b, self, self.Shape, dt); }
            }
        }
        foreach (var b in _swept) { MoveSwept(b, dt); }
        CollectSweptShapes();
        EndPartedSweptContacts();
    }

    private void FindFirstContact(PhysicsBody b, Collider self, ColliderShape shape, float dt)
    {
        Vector3 v = b.SweptVelocity;
        JBoundingBox box = BoundsOf(shape, b);
        Vector3 travel = v * dt;
        var path = JBoundingBox.CreateMerged(box, new JBoundingBox((Vector3)box.Min + travel, (Vector3)box.Max + travel));
        var reach = new JBoundingBox((Vector3)path.Min - new Vector3(SweepReach), (Vector3)path.Max + new Vector3(SweepReach));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, reach);
        AddSweptCandidates(reach, solidOnly: true);
        foreach (var proxy in _candidates)
        {
            if (proxy is ColliderShape other) { TryContact(b, self, shape, box, other, dt); }
        }
        _candidates.Clear();
    }

    private void TryContact(PhysicsBody b, Collider self, ColliderShape shape, JBoundingBox box, ColliderShape other, float dt)
    {
        var o = other.Collider;
        var oHost = o.Host;
        if (oHost is null || oHost == b || o.IsTrigger || !oHost.Body.IsValid) { return; }
        Vector3 v = b.SweptVelocity;
        Vector3 vo = oHost.IsStatic ? Vector3.Zero : oHost.Velocity;
        // the path relative to the other must meet its box before the exact cast is worth it
        Vector3 rel = (v - vo) * dt;
        if (!Intersects(JBoundingBox.CreateMerged(box, new JBoundingBox((Vector3)box.Min + rel, (Vector3)box.Max + rel)), BoundsOf(other, oHost))) { return; }
        if (!LayersCollide(self.GameObject.Layer, o.GameObject.Layer)) { return; }
        if (!NarrowPhase.Sweep(shape, other, b.Body.Orientation, oHost.Body.Orientation, b.Body.Position, oHost.Body.Position, v, vo,
                out JVector pA, out JVector pB, out JVector normal, out float lambda)) { return; }
        bool overlapping = ((Vector3)normal).LengthSquared() < 1e-12f;
        // already in contact: no second enter; overlapping it, nothing to stop at
        if (overlapping && _touching.ContainsKey(SweepKey(shape, other))) { return; }
        if (lambda > b.SweepTime) { return; }
        // the same instant: the collider made first decides, as for the engine's own contacts
        if (lambda == b.SweepTime && b.SweepHit is not null && o.Id >= b.SweepHit.Id) { return; }
        b.SweepSelf = self;
        b.SweepHit = o;
        b.SweepTime = lambda;
        b.SweepPointSelf = (Vector3)pA + v * lambda;
        b.SweepPointOther = (Vector3)pB + vo * lambda;
        b.SweepNormal = normal;
        b.SweepOtherVelocity = vo;
    }

    private void MoveSwept(PhysicsBody b, float dt)
    {
        Vector3 v = b.SweptVelocity;
        var hit = b.SweepHit;
        var self = b.SweepSelf;
        b.SweepHit = null;
        b.SweepSelf = null;
        float t = hit is null ? dt : b.SweepTime;
        Vector3 move = v * t;
        if (hit is not null)
        {
            float len = move.Length();
            if (len > 0f) { move *= MathF.Max(0f, len - SweepBackOff) / len; }
        }
        // a shapeless static engine body: placing it costs nothing in the engine
        if (move != Vector3.Zero) { b.Body.Position = (Vector3)b.Body.Position + move; }
        if (hit is null || self?.Shape is null || hit.Shape is null) { return; }

        Vector3 n = b.SweepNormal;
        Vector3 vo = b.SweepOtherVelocity;
        var key = SweepKey(self.Shape, hit.Shape);
        if (_touching.TryAdd(key, (self, hit)))
        {
            _sweptPairs.Add(key);
            var toSelf = LendCollision(hit, v - vo);
            toSelf.Add(new ContactPoint(b.SweepPointOther, -n, 0f));
            var toOther = LendCollision(self, vo - v);
            toOther.Add(new ContactPoint(b.SweepPointSelf, n, 0f));
            _pending.Add(new PendingEvent(EventKind.CollisionEnter, self, hit, toSelf));
            _pending.Add(new PendingEvent(EventKind.CollisionEnter, hit, self, toOther));
        }
        // it stops against what it met: the closing part of its velocity goes, the rest stays
        float closing = Vector3.Dot(v - vo, n);
        if (closing > 0f) { b.SweptVelocity = v - closing * n; }
    }

    private void EndPartedSweptContacts()
    {
        for (int i = _sweptPairs.Count - 1; i >= 0; i--)
        {
            var key = _sweptPairs[i];
            if (!_touching.TryGetValue(key, out var pair))
            {
                _sweptPairs.RemoveAt(i); // ended when a side left the world
                continue;
            }
            var (a, b) = pair;
            if (a.Shape is null || b.Shape is null || a.Host is null || b.Host is null) { continue; }
            var near = BoundsOf(a.Shape, a.Host);
            near = new JBoundingBox((Vector3)near.Min - new Vector3(SweepTouchDistance), (Vector3)near.Max + new Vector3(SweepTouchDistance));
            // by their bounds: an exact distance each step for every resting pair costs more than all the casts
            if (Intersects(near, BoundsOf(b.Shape, b.Host))) { continue; }
            _touching.Remove(key);
            _sweptPairs.RemoveAt(i);
            QueueCollisionExit(a, b);
        }
    }

    /// <summary>Adds the shapes of swept bodies whose bounds meet <paramref name="box"/> to the candidates: the engine's tree does not hold them.</summary>
    private void AddSweptCandidates(in JBoundingBox box, bool solidOnly)
    {
        var shapes = _sweptShapes;
        for (int i = 0; i < _sweptShapeCount; i++)
        {
            ref readonly var e = ref shapes[i];
            if (solidOnly && e.Shape.Collider.IsTrigger) { continue; }
            if (Intersects(box, e.Bounds)) { _candidates.Add(e.Shape); }
        }
    }

    private readonly record struct SweptShape(ColliderShape Shape, JBoundingBox Bounds);

    private SweptShape[] _sweptShapes = new SweptShape[32];
    private int _sweptShapeCount;

    /// <summary>The swept bodies' shapes with their bounds at the current poses; taken again whenever those poses change.</summary>
    private void CollectSweptShapes()
    {
        _sweptShapeCount = 0;
        foreach (var b in _swept)
        {
            for (int c = 0; c < b.Colliders.Count; c++)
            {
                var shape = b.Colliders[c].Shape;
                if (shape is null) { continue; }
                if (_sweptShapeCount == _sweptShapes.Length) { Array.Resize(ref _sweptShapes, _sweptShapes.Length * 2); }
                _sweptShapes[_sweptShapeCount++] = new SweptShape(shape, BoundsOf(shape, b));
            }
        }
    }

    /// <summary>World bounds of a shape: the engine keeps them for its own shapes, a swept body's are worked out from its pose.</summary>
    private static JBoundingBox BoundsOf(ColliderShape shape, PhysicsBody host)
    {
        if (!host.IsSwept) { return shape.WorldBoundingBox; }
        JQuaternion ori = host.Body.Orientation;
        JVector pos = host.Body.Position;
        // every swept body meets every other one's bounds each step: work them out once per pose
        if (shape.BoundsPosition == pos && shape.BoundsOrientation == ori && shape.HasBounds) { return shape.Bounds; }
        shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
        shape.Bounds = box;
        shape.BoundsPosition = pos;
        shape.BoundsOrientation = ori;
        shape.HasBounds = true;
        return box;
    }

    private static (ulong, ulong) SweepKey(ColliderShape a, ColliderShape b) =>
        a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);

    private static bool Intersects(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
