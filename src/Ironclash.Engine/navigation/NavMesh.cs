using System.Numerics;

namespace Ironclash.Platform.Navigation;

/// <summary>
/// The walkable floor of an arena as a grid of square cells on the XZ plane. A cell is blocked when a
/// static, solid collider standing on the floor comes within the agent radius of the cell's centre, so
/// an agent whose centre stays on free cells clears every obstacle. Paths are found with A* over the
/// eight neighbours (no cutting past blocked corners) and straightened by line of sight. One mesh per
/// engine, held as a service (<c>engine.NavMesh()</c>); a new bake replaces it.
/// </summary>
public sealed partial class NavMesh
{
    private const float Diagonal = 1.41421356f;

    private readonly bool[] _blocked;

    private NavMesh(Vector3 min, int width, int depth, float cellSize, float agentRadius)
    {
        Origin = min;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        _blocked = new bool[width * depth];
        int n = width * depth;
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[n];
        _heapIndex = new int[n];
        _cells = new int[n];
    }

    /// <summary>Corner of the grid with the smallest X and Z; its Y is the floor height.</summary>
    public Vector3 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }
    public float FloorY => Origin.Y;
    public int BlockedCellCount { get; private set; }

    /// <summary>
    /// Builds the mesh for the area between <paramref name="min"/> and <paramref name="max"/> (X and Z;
    /// min.Y is the floor) from the active static colliders of <paramref name="scene"/>, and installs it
    /// as the engine's navigation mesh. Triggers, colliders of rigidbodies and colliders lying entirely
    /// below the floor's surface (the floor itself) do not block.
    /// </summary>
    public static NavMesh Bake(Scene scene, Vector3 min, Vector3 max, float cellSize = 0.5f, float agentRadius = 1f, int obstacleMask = Layers.AllMask)
    {
        if (!(cellSize > 0f)) { throw new ArgumentOutOfRangeException(nameof(cellSize)); }
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        int d = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cellSize));
        var mesh = new NavMesh(min, w, d, cellSize, MathF.Max(0f, agentRadius));
        foreach (var go in scene.AllObjects())
        {
            if (!go.ActiveInHierarchy || !Layers.Contains(obstacleMask, go.Layer)) { continue; }
            foreach (var comp in go.Components)
            {
                if (comp is Collider { Enabled: true, IsTrigger: false } c && c.AttachedRigidbody is null) { mesh.Stamp(c); }
            }
        }
        scene.Engine.SetService(mesh);
        Log.Debug($"navmesh {w}x{d} cells of {cellSize}, {mesh.BlockedCellCount} blocked");
        return mesh;
    }

    /// <summary>An open grid with no obstacles, blocked cells set by hand; for tools and tests.</summary>
    public static NavMesh CreateOpen(Engine engine, Vector3 min, int width, int depth, float cellSize, float agentRadius = 0f)
    {
        var mesh = new NavMesh(min, width, depth, cellSize, agentRadius);
        engine.SetService(mesh);
        return mesh;
    }

    // --- cells

    public bool IsBlocked(int x, int z) => !InGrid(x, z) || _blocked[z * Width + x];

    public void SetBlocked(int x, int z, bool blocked)
    {
        if (!InGrid(x, z)) { return; }
        ref bool b = ref _blocked[z * Width + x];
        if (b != blocked) { BlockedCellCount += blocked ? 1 : -1; }
        b = blocked;
    }

    public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    /// <summary>The cell holding a world point (may be outside the grid).</summary>
    public (int X, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - Origin.X) / CellSize), (int)MathF.Floor((p.Z - Origin.Z) / CellSize));

    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, Origin.Y, Origin.Z + (z + 0.5f) * CellSize);

    /// <summary>Whether a world point lies on a free cell inside the grid (height ignored).</summary>
    public bool IsWalkable(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return !IsBlocked(x, z);
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/> on
    /// the floor plane: the point itself when it is walkable, else the centre of the nearest free cell.
    /// The result keeps the input's height.
    /// </summary>
    public bool SamplePosition(Vector3 position, out Vector3 hit, float maxDistance)
    {
        if (IsWalkable(position)) { hit = position; return true; }
        hit = position;
        if (!NearestFreeCell(position, maxDistance, out int cx, out int cz)) { return false; }
        var c = CellCenter(cx, cz);
        hit = new Vector3(c.X, position.Y, c.Z);
        return true;
    }

    private bool NearestFreeCell(Vector3 p, float maxDistance, out int bestX, out int bestZ)
    {
        var (px, pz) = CellOf(p);
        bestX = bestZ = -1;
        float best = float.PositiveInfinity;
        int maxRing = (int)MathF.Ceiling(MathF.Min(maxDistance, 1e5f) / CellSize) + 1;
        maxRing = Math.Min(maxRing, Math.Max(Width, Depth) + Math.Abs(px) + Math.Abs(pz) + 1);
        for (int r = 0; r <= maxRing; r++)
        {
            // every cell of ring r is at least (r - 1) cells away; stop once nothing nearer can appear
            if ((r - 1) * CellSize > best) { break; }
            for (int dz = -r; dz <= r; dz++)
            {
                int step = (dz == -r || dz == r) ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += Math.Max(1, step))
                {
                    int x = px + dx, z = pz + dz;
                    if (IsBlocked(x, z)) { continue; }
                    float dist = FlatDistance(p, CellCenter(x, z));
                    if (dist < best && dist <= maxDistance + CellSize * 0.7072f) { best = dist; bestX = x; bestZ = z; }
                }
            }
        }
        return bestX >= 0;
    }

    /// <summary>Whether the straight segment between two points crosses only free cells.</summary>
    public bool Raycast(Vector3 from, Vector3 to) => LineOfSight(from, to);

    internal static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // grid walk along the segment (Amanatides-Woo); through an exact corner both side cells must be free
    private bool LineOfSight(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Z) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Z) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (IsBlocked(x, z)) { return false; }
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = dx != 0 ? (dx > 0 ? (x + 1 - ax) : (ax - x)) * tdx : float.PositiveInfinity;
        float tmz = dz != 0 ? (dz > 0 ? (z + 1 - az) : (az - z)) * tdz : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                if (IsBlocked(x + sx, z) || IsBlocked(x, z + sz)) { return false; }
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (tmx > 1f + 1e-6f && tmz > 1f + 1e-6f && (x != ex || z != ez)) { break; }
            if (IsBlocked(x, z)) { return false; }
        }
        return true;
    }

    // --- baking

    private void Stamp(Collider c)
    {
        var t = c.Transform;
        float scale = MathF.Max(MathF.Abs(t.LossyScale.X), MathF.Max(MathF.Abs(t.LossyScale.Y), MathF.Abs(t.LossyScale.Z)));
        Vector3 center = c.WorldCenter;
        float r = AgentRadius;
        switch (c)
        {
            case BoxCollider box:
            {
                Vector3 half = box.Size * scale * 0.5f;
                Quaternion inv = Quaternion.Inverse(t.Rotation);
                // vertical reach from the rotated corners
                float top = float.NegativeInfinity, bottom = float.PositiveInfinity, reach = 0;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                    var w = Vector3.Transform(corner, t.Rotation);
                    top = MathF.Max(top, w.Y);
                    bottom = MathF.Min(bottom, w.Y);
                    reach = MathF.Max(reach, MathF.Sqrt(w.X * w.X + w.Z * w.Z));
                }
                if (!StandsOnFloor(center.Y + bottom, center.Y + top)) { return; }
                StampWhere(center, reach + r, p =>
                {
                    // distance from the cell centre (at the box's centre height) to the box, in the box's axes
                    var l = Vector3.Transform(new Vector3(p.X - center.X, 0, p.Z - center.Z), inv);
                    float qx = MathF.Max(MathF.Abs(l.X) - half.X, 0), qy = MathF.Max(MathF.Abs(l.Y) - half.Y, 0), qz = MathF.Max(MathF.Abs(l.Z) - half.Z, 0);
                    return qx * qx + qy * qy + qz * qz <= r * r;
                });
                break;
            }
            case SphereCollider sphere:
            {
                float rad = sphere.Radius * scale;
                if (!StandsOnFloor(center.Y - rad, center.Y + rad)) { return; }
                StampWhere(center, rad + r, p => FlatDistance(p, center) <= rad + r);
                break;
            }
            case CapsuleCollider capsule:
            {
                float rad = capsule.Radius * scale;
                float halfLen = MathF.Max(0, capsule.Height * scale * 0.5f - rad);
                var axis = Vector3.Transform(capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY }, t.Rotation);
                Vector3 a = center - axis * halfLen, b = center + axis * halfLen;
                if (!StandsOnFloor(MathF.Min(a.Y, b.Y) - rad, MathF.Max(a.Y, b.Y) + rad)) { return; }
                Vector3 fa = a with { Y = 0 }, fb = b with { Y = 0 };
                StampWhere(center, halfLen + rad + r, p => SegmentDistance(p with { Y = 0 }, fa, fb) <= rad + r);
                break;
            }
        }
    }

    // an obstacle counts when it rises above the floor's surface and is not hanging far overhead
    private bool StandsOnFloor(float bottom, float top) => top > FloorY + 0.05f && bottom < FloorY + 3f;

    private void StampWhere(Vector3 center, float reach, Func<Vector3, bool> blocks)
    {
        var (x0, z0) = CellOf(center - new Vector3(reach, 0, reach));
        var (x1, z1) = CellOf(center + new Vector3(reach, 0, reach));
        for (int z = Math.Max(0, z0); z <= Math.Min(Depth - 1, z1); z++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                if (!_blocked[z * Width + x] && blocks(CellCenter(x, z))) { SetBlocked(x, z, true); }
            }
        }
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }
}
