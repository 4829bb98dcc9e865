using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironclash.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    private readonly record struct PendingEvent(EventKind Kind, Collider Self, Collider Other, Collision? Collision);

    // the engine reports a step's contacts in an order that changes from one process to the next, and
    // the first contact decides (a shell meeting a shell and a wall in one step): sort by the pair
    private sealed class StepOrder : IComparer<PendingEvent>
    {
        public static readonly StepOrder Instance = new();

        public int Compare(PendingEvent a, PendingEvent b)
        {
            int c = PairKey(a.Self.Id, a.Other.Id).CompareTo(PairKey(b.Self.Id, b.Other.Id));
            if (c != 0) { return c; }
            c = ((int)a.Kind).CompareTo((int)b.Kind); // an enum's own CompareTo boxes
            return c != 0 ? c : a.Self.Id.CompareTo(b.Self.Id);
        }
    }

    /// <summary>Puts the contact callbacks the engine raised during one step into a fixed order.</summary>
    private void SortStepEvents(int first)
    {
        // an insertion sort: a step brings a handful of contacts, and List.Sort with a comparer makes a delegate per call
        for (int i = first + 1; i < _pending.Count; i++)
        {
            var e = _pending[i];
            int j = i - 1;
            while (j >= first && StepOrder.Instance.Compare(_pending[j], e) > 0)
            {
                _pending[j + 1] = _pending[j];
                j--;
            }
            _pending[j + 1] = e;
        }
    }

    private readonly Dictionary<(ulong, ulong), (Collider A, Collider B)> _touching = [];
    private Dictionary<long, (Collider Trigger, Collider Other)> _overlaps = [];
    private Dictionary<long, (Collider Trigger, Collider Other)> _overlapsNext = [];
    private readonly List<PendingEvent> _pending = [];
    private readonly List<Collision> _freeCollisions = [];
    private readonly List<Collision> _lentCollisions = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Component> _receivers = [];
    private readonly List<(ulong, ulong)> _keyScratch = [];
    private readonly List<long> _overlapKeyScratch = [];

    /// <summary>Trigger pairs overlapping after the last step; for tests and debug overlays.</summary>
    public int TriggerPairCount => _overlaps.Count;

    /// <summary>Bodies the engine holds, the parked ones of disabled rigidbodies included; for tests and debug overlays.</summary>
    public int EngineBodyCount => _world.RigidBodies.Count;

    private void Subscribe(PhysicsBody pb)
    {
        pb.BeginHandler ??= arb => OnBeginCollide(pb, arb);
        pb.EndHandler ??= arb => OnEndCollide(pb, arb);
        pb.Body.BeginCollide += pb.BeginHandler;
        pb.Body.EndCollide += pb.EndHandler;
    }

    // raised on both bodies of the pair; the one holding Body1 records it
    private void OnBeginCollide(PhysicsBody sender, Arbiter arb)
    {
        if (arb.Body1 != sender.Body) { return; }
        ref ContactData cd = ref arb.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        if (!_byShape.TryGetValue(key.Key1, out var c1) || !_byShape.TryGetValue(key.Key2, out var c2)) { return; }
        if (c1.Host?.Body != arb.Body1) { (c1, c2) = (c2, c1); }
        if (!_touching.TryAdd(key, (c1, c2))) { return; }

        // the step may already have stopped the bodies; report how they came together
        Vector3 v1 = (arb.Body1.Tag as PhysicsBody)?.VelocityBefore ?? arb.Body1.Velocity;
        Vector3 v2 = (arb.Body2.Tag as PhysicsBody)?.VelocityBefore ?? arb.Body2.Velocity;
        var to1 = LendCollision(c2, v1 - v2); // points on body 2's surface, seen by body 1
        var to2 = LendCollision(c1, v2 - v1);
        for (int i = 0; i < Collision.MaxContacts; i++)
        {
            if ((cd.UsageMask & (ContactData.MaskContact0 << i)) == 0) { continue; }
            ref ContactData.Contact c = ref ContactAt(ref cd, i);
            Vector3 p1 = arb.Body1.Position + c.RelativePosition1;
            Vector3 p2 = arb.Body2.Position + c.RelativePosition2;
            Vector3 n = c.Normal; // from body 1 towards body 2
            float separation = Vector3.Dot(p2 - p1, n);
            to1.Add(new ContactPoint(p2, -n, separation));
            to2.Add(new ContactPoint(p1, n, separation));
        }
        _pending.Add(new PendingEvent(EventKind.CollisionEnter, c1, c2, to1));
        _pending.Add(new PendingEvent(EventKind.CollisionEnter, c2, c1, to2));
    }

    // enter collisions are lent to the callbacks of one dispatch and then taken back
    private Collision LendCollision(Collider other, Vector3 relativeVelocity)
    {
        Collision lent;
        if (_freeCollisions.Count > 0)
        {
            lent = _freeCollisions[^1];
            _freeCollisions.RemoveAt(_freeCollisions.Count - 1);
            lent.Reset(other, relativeVelocity);
        }
        else { lent = new Collision(other, relativeVelocity, Collision.MaxContacts); }
        _lentCollisions.Add(lent);
        return lent;
    }

    private void OnEndCollide(PhysicsBody sender, Arbiter arb)
    {
        if (arb.Body1 != sender.Body) { return; }
        ref ContactData cd = ref arb.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        if (_touching.Remove(key, out var pair)) { QueueCollisionExit(pair.A, pair.B); }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void QueueCollisionExit(Collider a, Collider b)
    {
        _pending.Add(new PendingEvent(EventKind.CollisionExit, a, b, b.ExitCollision));
        _pending.Add(new PendingEvent(EventKind.CollisionExit, b, a, a.ExitCollision));
    }

    /// <summary>Forgets the contacts of a collider whose shape goes away; a leaving one gets exits, a rebuilt one keeps its trigger pairs.</summary>
    private void DropContacts(Collider c, ulong shapeId, bool leaving)
    {
        _keyScratch.Clear();
        foreach (var (key, _) in _touching) { if (key.Item1 == shapeId || key.Item2 == shapeId) { _keyScratch.Add(key); } }
        foreach (var key in _keyScratch)
        {
            _touching.Remove(key, out var pair);
            if (leaving) { QueueCollisionExit(pair.A, pair.B); }
        }
        if (!leaving) { return; }
        _overlapKeyScratch.Clear();
        foreach (var (key, pair) in _overlaps) { if (pair.Trigger == c || pair.Other == c) { _overlapKeyScratch.Add(key); } }
        foreach (var key in _overlapKeyScratch)
        {
            _overlaps.Remove(key, out var pair);
            _pending.Add(new PendingEvent(EventKind.TriggerExit, pair.Trigger, pair.Other, null));
            _pending.Add(new PendingEvent(EventKind.TriggerExit, pair.Other, pair.Trigger, null));
        }
    }

    // triggers are found by overlap tests after each step, so kinematic, static and resting bodies count alike
    private void ScanTriggers()
    {
        _overlapsNext.Clear();
        int n = CopyColliders();
        for (int i = 0; i < n; i++)
        {
            var t = _colliderScratch[i];
            _colliderScratch[i] = null!;
            if (!t.IsTrigger || t.Shape is null || t.Host is null) { continue; }
            ScanTrigger(t, t.Shape, t.Host);
        }
        foreach (var (key, pair) in _overlapsNext)
        {
            if (_overlaps.ContainsKey(key)) { continue; }
            _pending.Add(new PendingEvent(EventKind.TriggerEnter, pair.Trigger, pair.Other, null));
            _pending.Add(new PendingEvent(EventKind.TriggerEnter, pair.Other, pair.Trigger, null));
        }
        foreach (var (key, pair) in _overlaps)
        {
            if (_overlapsNext.ContainsKey(key)) { continue; }
            _pending.Add(new PendingEvent(EventKind.TriggerExit, pair.Trigger, pair.Other, null));
            _pending.Add(new PendingEvent(EventKind.TriggerExit, pair.Other, pair.Trigger, null));
        }
        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
    }

    private void ScanTrigger(Collider t, ColliderShape shape, PhysicsBody host)
    {
        JVector pos = host.Body.Position;
        JQuaternion ori = host.Body.Orientation;
        JBoundingBox box = BoundsOf(shape, host);
        // a fast trigger is tested along the way it came this step, so it cannot skip a thin collider
        Vector3 travel = host.IsStatic ? Vector3.Zero : (Vector3)pos - host.PreviousPosition;
        Vector3 ls = t.BuiltScale;
        float scale = MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z)));
        float step = MathF.Max(0.02f, 0.5f * t.Thickness * scale);
        int samples = Math.Clamp((int)MathF.Ceiling(travel.Length() / step), 1, 16);
        if (samples > 1)
        {
            var back = new JBoundingBox((Vector3)box.Min - travel, (Vector3)box.Max - travel);
            box = JBoundingBox.CreateMerged(box, back);
        }
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        AddSweptCandidates(box, solidOnly: false);
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape other || other.Collider == t) { continue; }
            var o = other.Collider;
            var oHost = o.Host;
            if (oHost is null || oHost == host) { continue; }
            if (host.IsStatic && oHost.IsStatic) { continue; }
            if (!LayersCollide(t.GameObject.Layer, o.GameObject.Layer)) { continue; }
            long key = PairKey(t.Id, o.Id);
            if (_overlapsNext.ContainsKey(key)) { continue; }
            JVector oPos = oHost.Body.Position;
            JQuaternion oOri = oHost.Body.Orientation;
            for (int s = 0; s < samples; s++)
            {
                JVector at = samples == 1 ? pos : (JVector)((Vector3)pos - travel * (1f - (s + 1) / (float)samples));
                if (NarrowPhase.Overlap(shape, other, ori, oOri, at, oPos))
                {
                    _overlapsNext[key] = (t, o);
                    break;
                }
            }
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Runs the queued callbacks; events raised by the callbacks themselves (deactivations) run in the same pass.</summary>
    private void Dispatch()
    {
        for (int i = 0; i < _pending.Count && i < 100_000; i++)
        {
            var e = _pending[i];
            bool enter = e.Kind is EventKind.CollisionEnter or EventKind.TriggerEnter;
            CollectReceivers(e.Self, enter);
            foreach (var comp in _receivers)
            {
                try
                {
                    switch (e.Kind)
                    {
                        case EventKind.CollisionEnter: (comp as ICollisionHandler)?.OnCollisionEnter(e.Collision!); break;
                        case EventKind.CollisionExit: (comp as ICollisionExitHandler)?.OnCollisionExit(e.Collision!); break;
                        case EventKind.TriggerEnter: (comp as ITriggerHandler)?.OnTriggerEnter(e.Other); break;
                        case EventKind.TriggerExit: (comp as ITriggerHandler)?.OnTriggerExit(e.Other); break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Error($"{e.Kind} callback of {comp} failed: {ex}");
                }
            }
        }
        _pending.Clear();
        _freeCollisions.AddRange(_lentCollisions);
        _lentCollisions.Clear();
    }

    // enters go to enabled components of active objects; exits also reach a side that was just
    // deactivated or disabled, so whatever an enter changed can be undone
    private void CollectReceivers(Collider self, bool enter)
    {
        _receivers.Clear();
        if (self.IsDestroyed || self.GameObject.IsDestroyed) { return; }
        if (enter && (self.Shape is null || !self.GameObject.ActiveInHierarchy)) { return; }
        AddReceivers(self.GameObject, enter);
        var rb = self.AttachedRigidbody;
        if (rb is not null && rb.GameObject != self.GameObject) { AddReceivers(rb.GameObject, enter); }
    }

    private void AddReceivers(GameObject go, bool enter)
    {
        var components = go.Components;
        // by index: foreach over the read-only list would box its enumerator per event
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp.IsDestroyed) { continue; }
            if (comp is not (ICollisionHandler or ICollisionExitHandler or ITriggerHandler)) { continue; }
            if (enter && !comp.IsActiveAndEnabled) { continue; }
            _receivers.Add(comp);
        }
    }
}
