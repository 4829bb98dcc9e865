/*
 * Rebuilds a played frame's drawing load with plain raylib calls. The constructor takes one
 * snapshot of the engine's live components and UI nodes for places, sizes and colours, while the
 * averaged counts decide how many of each primitive to draw. Draw replays that snapshot without
 * touching the engine, cycling through the recorded places until each count is met. Build it while
 * the battle scene is loaded, since later scene changes are not picked up.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlCamera = Raylib_cs.Camera3D;

namespace Ironclash.Bench;

/// <summary>
/// A copy of what a battle frame drew, as raylib's own primitives: as many cubes, cylinders, spheres,
/// discs, billboards, triangles, flat shapes and text calls as the game's renderer issued, placed where
/// the scene's meshes and UI are, drawn with raylib's default shader and batch.
/// </summary>
public sealed class BareScene
{
    private readonly record struct Item(Vector3 Centre, Vector3 Size, Raylib_cs.Color Color);

    /// <summary>
    /// Where each shape may go; _counts says how many to draw. The two sizes are independent, so
    /// Draw wraps around a short list and leaves the tail of a long one unused.
    /// </summary>
    private readonly Dictionary<MeshShape, List<Item>> _items = [];
    private readonly Dictionary<MeshShape, int> _counts = [];
    private readonly List<Rectangle> _rects = [];
    private readonly List<string> _texts = [];
    private readonly RlCamera _camera;
    private readonly int _billboards, _trailTriangles, _uiShapes, _icons, _textCalls;
    private readonly Raylib_cs.Color _clear;

    /// <param name="counts">Average primitive counts per frame of the game's renderer.</param>
    public BareScene(Engine engine, AveragedStats counts)
    {
        // Gives each shape an entry, even an empty one, so the lookups by shape here and in Draw
        // cannot miss a key.
        foreach (var shape in Enum.GetValues<MeshShape>()) { _items[shape] = []; _counts[shape] = counts.Meshes(shape); }
        Camera? cam = null;
        foreach (var c in engine.LiveComponents)
        {
            switch (c)
            {
                case MeshRenderer m when m.Color.A > 0:
                {
                    var t = m.Transform;
                    // Only scale and position are kept; rotation is dropped, so a turned mesh is
                    // replayed aligned to the axes.
                    var size = m.Size * t.LossyScale;
                    var centre = t.TransformPoint(m.Offset);
                    var colour = new Raylib_cs.Color(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
                    _items[m.Shape].Add(new Item(centre, size, colour));
                    if (m.CastBlobShadow)
                    {
                        // Shadow diameter: an explicit size wins, otherwise 1.25 times the larger
                        // ground side, then scaled by X. With no explicit size, a 2 x 1 x 3 mesh
                        // at scale 2 gives 3 * 1.25 * 2 = 7.5. Abs keeps a mirrored object's
                        // diameter positive.
                        float d = (m.BlobShadowSize > 0f ? m.BlobShadowSize : MathF.Max(m.Size.X, m.Size.Z) * 1.25f) * MathF.Abs(t.LossyScale.X);
                        _items[MeshShape.Disc].Add(new Item(new Vector3(centre.X, 0.02f, centre.Z), new Vector3(d, 0.02f, d), new Raylib_cs.Color(0, 0, 0, 28)));
                    }
                    break;
                }
                // The camera with the lowest Depth wins; on a tie the first one met stays.
                case Camera k when cam is null || k.Depth < cam.Depth: cam = k; break;
            }
        }
        // With no camera, looks straight down at the origin from 50 up. Up has to be X here,
        // because Y would be parallel to the view direction and leave the view undefined. In
        // orthographic mode the 60 is a height in world units, not an angle.
        _camera = cam is null ? new RlCamera(new Vector3(0, 50, 0), Vector3.Zero, Vector3.UnitX, 60f, CameraProjection.Orthographic) : RaylibRenderer.ToRaylib(cam);
        _clear = cam is null ? new Raylib_cs.Color(40, 44, 52, 255) : new Raylib_cs.Color(cam.ClearColor.R, cam.ClearColor.G, cam.ClearColor.B, (byte)255);

        var ui = UiSystem.Install(engine);
        // only the rectangles the renderer fills: big empty layout boxes would cost fill it never pays
        foreach (var n in ui.Nodes)
        {
            if (n.Rect.Width <= 0 || n.Rect.Height <= 0) { continue; }
            var rect = new Rectangle(n.Rect.X, n.Rect.Y, n.Rect.Width, n.Rect.Height);
            // The else keeps a node with both an image and a slider from being recorded twice. A
            // fully transparent image still counts when it has an icon.
            if (n.GameObject.GetComponent<Ironclash.Platform.Ui.Image>() is { IsActiveAndEnabled: true } img && (img.FinalColor.A > 0 || img.Icon is not null)) { _rects.Add(rect); }
            else if (n.GameObject.GetComponent<Slider>() is { IsActiveAndEnabled: true }) { _rects.Add(rect); }
            var text = n.GameObject.GetComponent<Text>();
            if (text is { IsActiveAndEnabled: true, Value.Length: > 0 }) { _texts.Add(text.Value); }
        }
        // Draw takes indices modulo these two list lengths, so neither may be empty; one
        // placeholder each prevents a division by zero.
        if (_rects.Count == 0) { _rects.Add(new Rectangle(10, 10, 100, 40)); }
        if (_texts.Count == 0) { _texts.Add("0"); }
        _billboards = counts.Billboards;
        _trailTriangles = counts.TrailTriangles;
        _uiShapes = counts.UiShapes;
        _icons = counts.Icons;
        _textCalls = counts.TextCalls;
    }

    /// <summary>
    /// Counts an icon as one primitive, although Draw issues three shape calls for it.
    /// </summary>
    public int PrimitiveCount => _counts.Values.Sum() + _billboards + _trailTriangles + _uiShapes + _icons + _textCalls;

    /// <param name="meshes">When given, each shape is drawn as one of these uploaded unit meshes (by shape index) instead of raylib's immediate-mode shape call.</param>
    public void Draw(Texture2D dot, Mesh[]? meshes = null, Material material = default)
    {
        // Clearing and drawing need a frame already begun by the caller. When meshes are passed,
        // the material must come with its maps allocated, since DrawUnitMesh writes into them.
        ClearBackground(_clear);
        BeginMode3D(_camera);
        foreach (var (shape, count) in _counts)
        {
            var items = _items[shape];
            for (int i = 0; i < count; i++)
            {
                // Wraps around the recorded items: 3 items and a count of 5 draw 0, 1, 2, 0, 1. A
                // shape that was counted but not found in the snapshot becomes a grey unit item at
                // the origin, so the count still holds.
                var it = items.Count > 0 ? items[i % items.Count] : new Item(Vector3.Zero, Vector3.One, Raylib_cs.Color.Gray);
                if (meshes is null) { DrawShape(shape, it); } else { DrawUnitMesh(meshes[(int)shape], material, shape, it); }
            }
        }
        // Billboards and trail triangles have no recorded places of their own, so they borrow the
        // box centres.
        var anchors = _items[MeshShape.Box];
        for (int i = 0; i < _billboards; i++)
        {
            var at = anchors.Count > 0 ? anchors[i % anchors.Count].Centre : Vector3.Zero;
            DrawBillboard(_camera, dot, at + new Vector3(0, 1, 0), 0.6f, new Raylib_cs.Color(255, 200, 120, 160));
        }
        for (int i = 0; i < _trailTriangles; i++)
        {
            var at = anchors.Count > 0 ? anchors[i % anchors.Count].Centre : Vector3.Zero;
            DrawTriangle3D(at, at + new Vector3(0.3f, 0.5f, 0f), at + new Vector3(0f, 0.5f, 0.3f), new Raylib_cs.Color(255, 255, 255, 120));
        }
        EndMode3D();

        // Flat shapes come after EndMode3D, when coordinates are screen pixels again, and so cover
        // the 3D scene.
        for (int i = 0; i < _uiShapes; i++) { DrawRectangleRounded(_rects[i % _rects.Count], 0.3f, 10, new Raylib_cs.Color(30, 30, 40, 200)); }
        for (int i = 0; i < _icons; i++)
        {
            // an icon is a handful of flat shapes
            var r = _rects[i % _rects.Count];
            var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            // For a 100 x 40 rectangle s is 12: a disc of radius 12, a 24 x 6 bar across it and an
            // inner disc of radius 6.
            float s = MathF.Min(r.Width, r.Height) * 0.3f;
            DrawCircleV(c, s, Raylib_cs.Color.White);
            DrawRectangleRec(new Rectangle(c.X - s, c.Y - s / 4, 2 * s, s / 2), Raylib_cs.Color.Gray);
            DrawCircleV(c, s / 2, Raylib_cs.Color.DarkGray);
        }
        var font = GetFontDefault();
        for (int i = 0; i < _textCalls; i++)
        {
            var r = _rects[i % _rects.Count];
            DrawTextEx(font, _texts[i % _texts.Count], new Vector2(r.X, r.Y), 24f, 1f, Raylib_cs.Color.White);
        }
    }

    private static unsafe void DrawUnitMesh(Mesh mesh, Material material, MeshShape shape, Item it)
    {
        // Fits the unit mesh to the item. Round shapes take X for both ground axes, as DrawShape
        // does with its radii; discs and planes keep a Y scale of 1, so their recorded height has
        // no effect.
        var s = shape switch
        {
            MeshShape.Cylinder or MeshShape.Cone => new Vector3(it.Size.X, it.Size.Y, it.Size.X),
            MeshShape.Disc => new Vector3(it.Size.X, 1f, it.Size.X),
            MeshShape.Plane => new Vector3(it.Size.X, 1f, it.Size.Z),
            _ => it.Size,
        };
        // Maps is a pointer, so this writes through to the caller's material even though the
        // struct was copied. The colour stays until the next call sets it, which is why it is set
        // before each draw.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = it.Color;
        // Scale comes first, so the translation is not scaled. System.Numerics builds row-vector
        // matrices, and the transpose turns them into the column-vector layout raylib expects.
        DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(it.Centre)));
    }

    private static void DrawShape(MeshShape shape, Item it)
    {
        var s = it.Size;
        switch (shape)
        {
            case MeshShape.Box: DrawCube(it.Centre, s.X, s.Y, s.Z, it.Color); break;
            // raylib places a cylinder by its base, so the centre moves down half the height:
            // centre Y 1 with height 2 starts at 0. The cone below does the same with a top radius
            // of 0.
            case MeshShape.Cylinder: DrawCylinder(it.Centre - new Vector3(0, s.Y / 2, 0), s.X / 2, s.X / 2, s.Y, 20, it.Color); break;
            case MeshShape.Cone: DrawCylinder(it.Centre - new Vector3(0, s.Y / 2, 0), 0f, s.X / 2, s.Y, 20, it.Color); break;
            case MeshShape.Sphere: DrawSphereEx(it.Centre, s.X / 2, 12, 16, it.Color); break;
            case MeshShape.Disc: DrawCylinder(it.Centre, s.X / 2, s.X / 2, 0.02f, 28, it.Color); break;
            case MeshShape.Plane: DrawPlane(it.Centre, new Vector2(s.X, s.Z), it.Color); break;
        }
    }
}
