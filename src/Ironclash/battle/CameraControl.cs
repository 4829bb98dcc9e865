using System.Numerics;
using Ironclash.Profile;

namespace Ironclash.Battle;

/// <summary>
/// The battle camera rig: after every other frame step it glides towards the middle of its targets
/// and zooms its orthographic camera so the live ones fit, both critically damped. A rig that
/// <see cref="turnsInWideWindow"/> (a portrait arena's) turns a quarter in a landscape window, so the
/// arena's length lies across the window, and tells the battle's setup, whose tanks read the stick by it.
/// </summary>
public class CameraControl : Component
{
    /// <summary>Room left between the outermost tank and the screen edge, in world units.</summary>
    private const float ScreenEdgeMargin = 20f;
    /// <summary>Room left around the arena's walls when the whole arena is framed, in world units.</summary>
    private const float ArenaEdgeMargin = 1f;

    public List<Transform> m_Targets = [];
    public Vector3 offset;
    public float SmoothTime = 0.5f;
    public Vector3 velocity;
    public float zoomvelocity;
    public Vector3 centerPoint;
    public float maxZoom = 16.5f;
    public float minZoom = 50f;
    public Camera? cam;
    public string mode = "";
    /// <summary>
    /// Half extents (world X, Z) of the ground around the origin that the view should not look past; zero
    /// leaves the centre free. The duel sets its arena so a zoomed-in view pans within it instead of
    /// showing the ground outside its walls.
    /// </summary>
    public Vector2 viewBounds;
    /// <summary>Turn the view a quarter in a landscape window (portrait arenas: the campaign and the raid).</summary>
    public bool turnsInWideWindow;
    /// <summary>The battle's setup, told when the view turns; handed over by the game manager.</summary>
    public BattleSetup? setup;
    /// <summary>
    /// The arena's outer box, walls included, in world units; set for a rig that turns. Turned, the rig
    /// never zooms out past the whole box in the frame beside the HUD's reserve, and keeps that frame
    /// inside the box: the walls are never cut by the window's edge or the HUD, and a zoomed-in view
    /// shows no ground beyond them.
    /// </summary>
    public Vector3 arenaMin, arenaMax;
    public bool turned;
    private Quaternion _tallRotation;
    private bool _rotationKept;

    protected override void Start()
    {
        mode = DataBasePlayer.dbplayer?.mode ?? "";
        cam = GetComponentInChildren<Camera>(includeInactive: true);
        if (ModeRules.Of(mode).IsRaid) { maxZoom = 41f; }
    }

    protected override void LateUpdate()
    {
        Turn(turnsInWideWindow && Engine.TryService<Screen>() is { IsWide: true });
        if (m_Targets.Count == 0) { return; }
        Move();
        Zoom();
    }

    /// <summary>Turns the view a quarter about the vertical (the screen's up becomes world -Z), or back.</summary>
    public void Turn(bool wide)
    {
        if (!_rotationKept)
        {
            _tallRotation = Transform.Rotation;
            _rotationKept = true;
        }
        if (wide == turned) { return; }
        turned = wide;
        Transform.Rotation = wide ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * _tallRotation : _tallRotation;
        if (setup is not null) { setup.ViewTurned = wide; }
        // the portrait's opening frame of the whole arena, redone for the turned view
        if (wide && FramesArena && cam is not null)
        {
            cam.OrthographicSize = WholeArenaSize();
            Transform.Position = KeepFrameInArena(m_Targets.Count > 0 ? GetCenterPoint() : Vector3.Zero);
        }
    }

    /// <summary>Whether the turned view is held to the arena's box.</summary>
    private bool FramesArena => turned && arenaMax != arenaMin;

    /// <summary>The box's extents along the rig's screen axes (local x across, y up), about the world origin.</summary>
    private (Vector2 Min, Vector2 Max) ArenaOnScreen()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? arenaMin.X : arenaMax.X, (corner & 2) == 0 ? arenaMin.Y : arenaMax.Y, (corner & 4) == 0 ? arenaMin.Z : arenaMax.Z);
            Vector3 local = Transform.InverseTransformDirection(p);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        return (min, max);
    }

    /// <summary>The orthographic size at which the whole arena box just fits the frame beside the HUD's reserve.</summary>
    public float WholeArenaSize()
    {
        var (min, max) = ArenaOnScreen();
        float aspect = cam?.AspectBesideReserve ?? 1f;
        return MathF.Max((max.Y - min.Y) / 2f, (max.X - min.X) / 2f / aspect) + ArenaEdgeMargin;
    }

    /// <summary>
    /// The ground point under the frame's centre moved, if it must be, so the frame at the current zoom
    /// stays inside the arena's box; on an axis where the frame is wider than the box, the box is centred.
    /// </summary>
    public Vector3 KeepFrameInArena(Vector3 goal)
    {
        if (cam is null) { return goal; }
        var (min, max) = ArenaOnScreen();
        float halfUp = cam.OrthographicSize, halfAcross = halfUp * cam.AspectBesideReserve;
        Vector3 local = Transform.InverseTransformDirection(goal);
        // a frame smaller than the box stays inside it; a larger one (the margin, a window wider than the arena) centres it
        float x = Fit(local.X, min.X + halfAcross, max.X - halfAcross);
        float y = Fit(local.Y, min.Y + halfUp, max.Y - halfUp);
        // back onto the ground: the rig's right lies flat, its up climbs the screen by its ground part
        Vector3 right = Transform.Right, up = Transform.Up;
        var upFlat = new Vector3(up.X, 0f, up.Z);
        float climb = upFlat.LengthSquared();
        // Right is the rig's -x (the camera looks along +z)
        Vector3 across = -right * (x - local.X);
        Vector3 along = climb > 1e-6f ? upFlat / climb * (y - local.Y) : Vector3.Zero;
        return goal + across + along;
    }

    private static float Fit(float value, float low, float high) => low > high ? (low + high) / 2f : Math.Clamp(value, low, high);

    private void Move()
    {
        centerPoint = GetCenterPoint();
        // turned, the HUD's reserve at the right keeps the tanks clear of the buttons: no look-ahead up the screen
        Vector3 goal = FramesArena ? KeepFrameInArena(centerPoint) : KeepViewInside(centerPoint + offset);
        Transform.Position = Smoothing.SmoothDamp(Transform.Position, goal, ref velocity, SmoothTime, Time.DeltaTime);
    }

    /// <summary>The goal moved, if it must be, so the view at the current zoom stays inside <see cref="viewBounds"/>.</summary>
    public Vector3 KeepViewInside(Vector3 goal)
    {
        if (cam is null || viewBounds == Vector2.Zero) { return goal; }
        // the rig sits where the view's centre meets the ground; a pitched view covers more ground up the screen
        float sinPitch = MathF.Max(0.2f, -Transform.Forward.Y);
        float halfUp = cam.ViewHalfHeight / sinPitch, halfAcross = cam.ViewHalfHeight * cam.Aspect;
        float limitX = MathF.Max(0f, viewBounds.X - halfUp), limitZ = MathF.Max(0f, viewBounds.Y - halfAcross);
        return new Vector3(Math.Clamp(goal.X, -limitX, limitX), goal.Y, Math.Clamp(goal.Z, -limitZ, limitZ));
    }

    public Vector3 GetCenterPoint()
    {
        if (m_Targets.Count == 1) { return m_Targets[0].Position; }
        Vector3 min = m_Targets[0].Position, max = min;
        for (int i = 1; i < m_Targets.Count; i++)
        {
            Vector3 p = m_Targets[i].Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) * 0.5f;
    }

    private void Zoom()
    {
        if (cam is null) { return; }
        // turned, never past the whole arena; the glide lags the zoom, so the frame is held to the walls as it grows
        float goal = FramesArena ? MathF.Min(FindRequiredSize(), WholeArenaSize()) : FindRequiredSize();
        cam.OrthographicSize = Smoothing.SmoothDamp(cam.OrthographicSize, goal, ref zoomvelocity, SmoothTime, Time.DeltaTime);
        if (FramesArena) { Transform.Position = KeepFrameInArena(Transform.Position); }
    }

    /// <summary>Orthographic size that fits every live target around the centre, plus the edge margin, within the zoom limits.</summary>
    public float FindRequiredSize()
    {
        Vector3 c = Transform.InverseTransformPoint(centerPoint);
        // across, the frame has the window beside the HUD's reserve
        float aspect = cam?.AspectBesideReserve ?? 1f;
        float size = 0f;
        foreach (var target in m_Targets)
        {
            if (!target.GameObject.ActiveInHierarchy) { continue; }
            Vector3 p = Transform.InverseTransformPoint(target.Position);
            size = MathF.Max(size, MathF.Abs(p.Y - c.Y));
            size = MathF.Max(size, MathF.Abs(p.X - c.X) / aspect);
        }
        size += ScreenEdgeMargin;
        return MathF.Min(MathF.Max(size, maxZoom), minZoom);
    }
}
