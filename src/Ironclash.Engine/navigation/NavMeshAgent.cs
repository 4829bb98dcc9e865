using System.Numerics;

namespace Ironclash.Platform.Navigation;

/// <summary>
/// Drives its object over the engine's <see cref="NavMesh"/>: along a path to <see cref="SetDestination"/>
/// at <see cref="Speed"/> with <see cref="Acceleration"/> (braking so it stops at
/// <see cref="StoppingDistance"/>), or by explicit offsets with <see cref="Move"/>. It works on the
/// transform's X and Z and keeps the object's height; it never leaves free cells, and when something else
/// (a collision) has pushed the object onto a blocked cell it puts it back on the nearest free one.
/// A disabled agent does nothing; enabling it snaps the object onto the mesh. Without a mesh,
/// <see cref="Move"/> moves freely and destinations fail.
/// <para>
/// With a <see cref="Rigidbody"/> on the same object (a tank): the agent is the one that moves the
/// transform. Keep the body dynamic with <see cref="RigidbodyConstraints.Upright"/> and no gravity, and
/// zero its velocities every frame: the physics step then places the body where the agent put the
/// transform, the body still collides (shells get their contact callbacks), and whatever a collision does
/// to the pose is corrected by the agent the next frame. A kinematic body works too (it sweeps to the
/// agent's position and pushes dynamic bodies), but two kinematic tanks pass through each other.
/// Agents do not steer around each other, but agents with a <see cref="SeparationRadius"/> never step
/// into one another's footprint circles: a step that would is cut to its sideways part, or dropped.
/// </para>
/// </summary>
public sealed class NavMeshAgent : Component
{
    private readonly NavMeshPath _path = new();
    private int _corner;
    private float _currentSpeed;
    private Vector3 _velocity;

    /// <summary>Top speed along a path, world units per second. A plain value: terrain effects change it directly.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Turning speed in degrees per second while following a path (see <see cref="UpdateRotation"/>).</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>Speed gained or lost per second.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>The agent stops this far from the end of its path.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Radius of the agent; the mesh is baked for one radius, so this is informative.</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>
    /// Radius of the circle around the object that other separated agents' circles may not enter (a
    /// tank's whole footprint); 0 leaves the agent free to pass through others.
    /// </summary>
    public float SeparationRadius { get; set; }
    /// <summary>Whether the agent turns the object to face its direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>A stopped agent keeps its path but does not move along it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point last passed to <see cref="SetDestination"/>.</summary>
    public Vector3 Destination { get; private set; }
    /// <summary>Whether there is a path to follow (also once arrived, until <see cref="ResetPath"/>).</summary>
    public bool HasPath => _path.Status != NavMeshPathStatus.Invalid && _path.CornerCount > 0;
    /// <summary>How the current path ends: at the destination, short of it, or no path.</summary>
    public NavMeshPathStatus PathStatus => _path.Status;
    /// <summary>Current velocity along the path (world units per second; zero when standing).</summary>
    public Vector3 Velocity => _velocity;
    /// <summary>Distance left along the path, on the floor plane; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || _corner >= _path.CornerCount) { return 0f; }
            Vector3 p = Transform.Position;
            float sum = NavMesh.FlatDistance(p, _path[_corner]);
            for (int i = _corner + 1; i < _path.CornerCount; i++) { sum += NavMesh.FlatDistance(_path[i - 1], _path[i]); }
            return sum;
        }
    }
    /// <summary>The current path's corners.</summary>
    public NavMeshPath Path => _path;

    private NavMesh? Mesh => Engine.NavMesh();

    /// <summary>
    /// Plans a path from where the object stands to <paramref name="target"/> and starts along it. An
    /// unreachable target gives a partial path to the nearest reachable point. Returns false, with no
    /// path, when there is no mesh or no free cell to start from.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        var mesh = Mesh;
        if (mesh is null || !mesh.CalculatePath(Transform.Position, target, _path))
        {
            _path.Clear();
            return false;
        }
        _corner = _path.CornerCount > 1 ? 1 : 0;
        return true;
    }

    /// <summary>Drops the path; the agent brakes and stands.</summary>
    public void ResetPath()
    {
        _path.Clear();
        _corner = 0;
    }

    /// <summary>
    /// Moves the object by <paramref name="offset"/> (X and Z) but never onto a blocked cell: blocked
    /// along one axis it slides along the other. Does not touch the path or the rotation.
    /// </summary>
    public void Move(Vector3 offset)
    {
        var mesh = Mesh;
        Vector3 p = Transform.Position;
        if (mesh is null) { Transform.Position = p + new Vector3(offset.X, 0, offset.Z); return; }
        p = SnapOnto(mesh, p);
        Vector3 start = p;
        float len = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        // steps no longer than half a cell, so a thin blocked line is never jumped over
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (mesh.CellSize * 0.5f)));
        float sx = offset.X / steps, sz = offset.Z / steps;
        for (int i = 0; i < steps; i++)
        {
            var both = new Vector3(p.X + sx, p.Y, p.Z + sz);
            if (mesh.IsWalkable(both)) { p = both; continue; }
            var alongX = new Vector3(p.X + sx, p.Y, p.Z);
            var alongZ = new Vector3(p.X, p.Y, p.Z + sz);
            if (sx != 0 && mesh.IsWalkable(alongX)) { p = alongX; }
            else if (sz != 0 && mesh.IsWalkable(alongZ)) { p = alongZ; }
        }
        Transform.Position = KeepClear(mesh, start, p);
    }

    /// <summary>Places the object at the walkable point nearest to <paramref name="position"/> and drops the path.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = Mesh;
        ResetPath();
        _currentSpeed = 0;
        _velocity = Vector3.Zero;
        if (mesh is null) { Transform.Position = position; return false; }
        if (!mesh.SamplePosition(position, out var hit, float.PositiveInfinity)) { return false; }
        Transform.Position = hit;
        return true;
    }

    protected internal override void OnEnable()
    {
        var mesh = Mesh;
        if (mesh is not null) { Transform.Position = SnapOnto(mesh, Transform.Position); }
        _currentSpeed = 0;
        _velocity = Vector3.Zero;
        SeparatedAgents.Of(Engine).Add(this);
    }

    protected internal override void OnDisable()
    {
        Engine.TryService<SeparatedAgents>()?.Remove(this);
        ResetPath();
        _currentSpeed = 0;
        _velocity = Vector3.Zero;
    }

    protected internal override void Update()
    {
        var mesh = Mesh;
        if (mesh is null) { return; }
        float dt = Time.DeltaTime;
        Vector3 p = SnapOnto(mesh, Transform.Position);
        Vector3 start = p;

        float remaining = RemainingDistance;
        bool follow = HasPath && !IsStopped && _corner < _path.CornerCount && remaining > StoppingDistance + 1e-4f;
        if (!follow)
        {
            _currentSpeed = 0; // arrived, stopped or pathless: stand still
            _velocity = Vector3.Zero;
            Transform.Position = p;
            return;
        }

        // brake so the speed reaches zero at the stopping distance
        float brake = MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * MathF.Max(0f, remaining - StoppingDistance));
        float target = MathF.Min(Speed, brake);
        _currentSpeed = MoveTowards(_currentSpeed, target, Acceleration * dt);
        if (_currentSpeed <= 0f && target > 0f) { _currentSpeed = MathF.Min(target, Acceleration * dt); }

        float budget = MathF.Min(_currentSpeed * dt, remaining - StoppingDistance);
        int cornerBefore = _corner;
        Vector3 heading = Vector3.Zero;
        while (budget > 1e-6f && _corner < _path.CornerCount)
        {
            Vector3 c = _path[_corner];
            float dx = c.X - p.X, dz = c.Z - p.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d < 1e-5f) { _corner++; continue; }
            heading = new Vector3(dx / d, 0, dz / d);
            if (budget >= d)
            {
                p = new Vector3(c.X, p.Y, c.Z);
                budget -= d;
                _corner++;
            }
            else
            {
                p += heading * budget;
                budget = 0;
            }
        }
        Vector3 cleared = KeepClear(mesh, start, p);
        if (cleared != p)
        {
            // held back: the corners passed in this step are still ahead
            _corner = cornerBefore;
            // blocked outright it stands; sliding along another tank it keeps its speed
            if (cleared == start) { _currentSpeed = 0f; }
        }
        Transform.Position = cleared;
        _velocity = heading * _currentSpeed;
        if (UpdateRotation && heading != Vector3.Zero) { TurnTowards(heading, dt); }
    }

    private void TurnTowards(Vector3 heading, float dt)
    {
        float want = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        float have = Transform.YawDegrees;
        float delta = ((want - have) % 360f + 540f) % 360f - 180f;
        float maxTurn = AngularSpeed * dt;
        Transform.YawDegrees = have + Math.Clamp(delta, -maxTurn, maxTurn);
    }

    /// <summary>
    /// The step from <paramref name="from"/> to <paramref name="to"/> as far as other separated agents
    /// let it go: the part heading into a footprint it would enter is dropped, and a step that still
    /// enters one, or leaves the free cells, is not taken. Moving out of an overlap is always allowed.
    /// </summary>
    private Vector3 KeepClear(NavMesh mesh, Vector3 from, Vector3 to)
    {
        if (SeparationRadius <= 0f || to == from) { return to; }
        var others = Engine.TryService<SeparatedAgents>();
        if (others is null) { return to; }
        Vector3 p = to;
        // a slide off one footprint may run into another; two passes cover a tank wedged between two
        for (int pass = 0; pass < 2; pass++)
        {
            int blocker = others.FirstEntered(this, from, p);
            if (blocker < 0) { return p; }
            Vector3 q = others[blocker].Transform.Position;
            float nx = from.X - q.X, nz = from.Z - q.Z;
            float n = MathF.Sqrt(nx * nx + nz * nz);
            if (n < 1e-5f) { return from; }
            nx /= n; nz /= n;
            float sx = p.X - from.X, sz = p.Z - from.Z;
            float into = sx * nx + sz * nz;
            if (into < 0f) { sx -= into * nx; sz -= into * nz; }
            p = new Vector3(from.X + sx, p.Y, from.Z + sz);
        }
        return others.FirstEntered(this, from, p) < 0 && mesh.IsWalkable(p) ? p : from;
    }

    private static Vector3 SnapOnto(NavMesh mesh, Vector3 p) =>
        mesh.IsWalkable(p) || !mesh.SamplePosition(p, out var hit, float.PositiveInfinity) ? p : hit;

    private static float MoveTowards(float from, float to, float maxDelta) =>
        MathF.Abs(to - from) <= maxDelta ? to : from + MathF.Sign(to - from) * maxDelta;
}
