using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ironclash.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private int _queryMask;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private float[] _overlapDistances = new float[8];

    /// <summary>Whether rays and overlaps also report trigger colliders. Off by default, so dirt patches never block a probe.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>
    /// Casts a ray and reports the nearest collider on <paramref name="layerMask"/> within
    /// <paramref name="maxDistance"/>. <paramref name="direction"/> need not be unit length. Colliders that
    /// contain the origin are skipped, so a probe from inside a tank sees past its own hull.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin)) { return false; }
        SyncForQuery();
        Vector3 dir = direction / len;
        _queryMask = layerMask;
        _rayPre ??= RayAccepts;
        _rayPost ??= RayKeeps;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        Collider? nearest = found && proxy is ColliderShape cs ? cs.Collider : null;
        if (nearest is null) { lambda = maxDistance; }
        RaycastSwept(origin, dir, ref nearest, ref lambda, ref normal);
        if (nearest is null) { return false; }
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = nearest };
        return true;
    }

    // the engine's tree does not hold swept bodies' shapes
    private void RaycastSwept(Vector3 origin, Vector3 dir, ref Collider? nearest, ref float best, ref JVector bestNormal)
    {
        foreach (var b in _swept)
        {
            for (int i = 0; i < b.Colliders.Count; i++)
            {
                var c = b.Colliders[i];
                if (c.Shape is null || !Accepts(c, _queryMask)) { continue; }
                JVector o = origin, d = dir;
                if (!NarrowPhase.RayCast(c.Shape, b.Body.Orientation, b.Body.Position, o, d, out float lambda, out JVector normal)) { continue; }
                // from inside it, as for the engine's shapes: not a hit
                if (lambda <= 0f && ((Vector3)normal).LengthSquared() < 1e-12f) { continue; }
                if (nearest is not null ? lambda >= best : lambda > best) { continue; }
                nearest = c;
                best = lambda;
                bestNormal = normal;
            }
        }
    }

    /// <summary>Whether a ray meets anything on <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Fills <paramref name="results"/> with colliders on <paramref name="layerMask"/> that overlap the
    /// sphere, nearest centre first, and returns how many it wrote: never more than the buffer holds.
    /// Allocates nothing once warmed up.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !(radius >= 0f) || !IsFinite(center)) { return 0; }
        SyncForQuery();
        if (_overlapDistances.Length < results.Length) { _overlapDistances = new float[results.Length]; }
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        AddSweptCandidates(box, solidOnly: false);
        int count = 0;
        JQuaternion identity = JQuaternion.Identity;
        JVector c = center;
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape shape || !Accepts(shape.Collider, layerMask)) { continue; }
            var host = shape.Collider.Host;
            if (host is null) { continue; }
            var body = host.Body;
            if (!NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position)) { continue; }
            float d = Vector3.DistanceSquared(center, shape.Collider.WorldCenter);
            // keep the nearest ones in a sorted window of the buffer's size
            if (count == results.Length && d >= _overlapDistances[count - 1]) { continue; }
            int at = count == results.Length ? count - 1 : count++;
            while (at > 0 && _overlapDistances[at - 1] > d)
            {
                results[at] = results[at - 1];
                _overlapDistances[at] = _overlapDistances[at - 1];
                at--;
            }
            results[at] = shape.Collider;
            _overlapDistances[at] = d;
        }
        return count;
    }

    /// <summary>Every collider on <paramref name="layerMask"/> overlapping the sphere, nearest centre first (allocates).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllMask)
    {
        var buffer = new Collider[Math.Max(4, _colliders.Count)];
        int n = OverlapSphereNonAlloc(center, radius, buffer, layerMask);
        return buffer[..n];
    }

    private bool Accepts(Collider c, int mask) =>
        (mask & (1 << (c.GameObject.Layer & 31))) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    private bool RayAccepts(IDynamicTreeProxy proxy) => proxy is ColliderShape cs && Accepts(cs.Collider, _queryMask);

    // lambda 0 with no normal means the origin is inside that shape
    private static bool RayKeeps(DynamicTree.RayCastResult r) => !(r.Lambda <= 0f && ((Vector3)r.Normal).LengthSquared() < 1e-12f);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
