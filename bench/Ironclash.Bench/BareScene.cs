/*
 * Replays one battle frame as plain raylib calls. The places, sizes, colours, rectangles and texts
 * come either from a live engine or, through Load, from the text Save wrote, and Draw only reads
 * them. How many calls to issue is held apart from where to put them, so Draw walks each list in a
 * circle until its count is reached. Both ways of building leave at least one rectangle and one
 * text, which Draw relies on. The caller owns the window and must have begun the frame, since Draw
 * clears and draws but neither begins nor ends drawing.
 */
using System.Globalization;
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
    /// <summary>
    /// Size holds full extents, not halves; the round shapes in DrawShape read X as their diameter.
    /// </summary>
    private readonly record struct Item(Vector3 Centre, Vector3 Size, Raylib_cs.Color Color);

    /// <summary>
    /// Holds an entry for each MeshShape, even an empty one, so the lookups by shape need no check.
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
        foreach (var shape in Enum.GetValues<MeshShape>()) { _items[shape] = []; _counts[shape] = counts.Meshes(shape); }
        Camera? cam = null;
        foreach (var c in engine.LiveComponents)
        {
            switch (c)
            {
                // Fully transparent meshes are left out, and their blob shadow with them.
                case MeshRenderer m when m.Color.A > 0:
                {
                    var t = m.Transform;
                    var size = m.Size * t.LossyScale;
                    var centre = t.TransformPoint(m.Offset);
                    var colour = new Raylib_cs.Color(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
                    _items[m.Shape].Add(new Item(centre, size, colour));
                    if (m.CastBlobShadow)
                    {
                        // Shadow diameter: an explicit size wins, else 1.25 times the longer
                        // ground side. A mesh of 2 x 1 x 3 at scale 1 gives 3 * 1.25 = 3.75. The
                        // absolute value keeps a mirrored (negative) scale from giving a negative
                        // diameter.
                        float d = (m.BlobShadowSize > 0f ? m.BlobShadowSize : MathF.Max(m.Size.X, m.Size.Z) * 1.25f) * MathF.Abs(t.LossyScale.X);
                        // The shadow lies at height 0.02 whatever the mesh's own height, and joins
                        // the same list as real disc meshes, so both share the disc count when
                        // drawn.
                        _items[MeshShape.Disc].Add(new Item(new Vector3(centre.X, 0.02f, centre.Z), new Vector3(d, 0.02f, d), new Raylib_cs.Color(0, 0, 0, 28)));
                    }
                    break;
                }
                // The camera with the lowest Depth wins; on a tie the first one met stays, as the
                // comparison is strict.
                case Camera k when cam is null || k.Depth < cam.Depth: cam = k; break;
            }
        }
        // Without a camera the view looks straight down from height 50. Up is then the X axis,
        // because a Y up would be parallel to the view direction and leave the orientation
        // undefined.
        _camera = cam is null ? new RlCamera(new Vector3(0, 50, 0), Vector3.Zero, Vector3.UnitX, 60f, CameraProjection.Orthographic) : RaylibRenderer.ToRaylib(cam);
        _clear = cam is null ? new Raylib_cs.Color(40, 44, 52, 255) : new Raylib_cs.Color(cam.ClearColor.R, cam.ClearColor.G, cam.ClearColor.B, (byte)255);

        var ui = UiSystem.Install(engine);
        // only the rectangles the renderer fills: big empty layout boxes would cost fill it never pays
        foreach (var n in ui.Nodes)
        {
            if (n.Rect.Width <= 0 || n.Rect.Height <= 0) { continue; }
            var rect = new Rectangle(n.Rect.X, n.Rect.Y, n.Rect.Width, n.Rect.Height);
            // A node adds at most one rectangle: the slider is looked at only when no visible
            // image was found.
            if (n.GameObject.GetComponent<Ironclash.Platform.Ui.Image>() is { IsActiveAndEnabled: true } img && (img.FinalColor.A > 0 || img.Icon is not null)) { _rects.Add(rect); }
            else if (n.GameObject.GetComponent<Slider>() is { IsActiveAndEnabled: true }) { _rects.Add(rect); }
            var text = n.GameObject.GetComponent<Text>();
            if (text is { IsActiveAndEnabled: true, Value.Length: > 0 }) { _texts.Add(text.Value); }
        }
        // Draw indexes with i % Count, which would divide by zero on an empty list.
        if (_rects.Count == 0) { _rects.Add(new Rectangle(10, 10, 100, 40)); }
        if (_texts.Count == 0) { _texts.Add("0"); }
        _billboards = counts.Billboards;
        _trailTriangles = counts.TrailTriangles;
        _uiShapes = counts.UiShapes;
        _icons = counts.Icons;
        _textCalls = counts.TextCalls;
    }

    /// <summary>
    /// Used by Load: sets the fixed values and an empty list and zero count per shape, which the
    /// file's lines then fill.
    /// </summary>
    private BareScene(RlCamera camera, Raylib_cs.Color clear, int billboards, int trailTriangles, int uiShapes, int icons, int textCalls)
    {
        _camera = camera;
        _clear = clear;
        (_billboards, _trailTriangles, _uiShapes, _icons, _textCalls) = (billboards, trailTriangles, uiShapes, icons, textCalls);
        foreach (var shape in Enum.GetValues<MeshShape>()) { _items[shape] = []; _counts[shape] = 0; }
    }

    /// <summary>Writes what this frame copy draws (counts, places, colours, camera, UI boxes and texts) to a text file a bare process reads back.</summary>
    public void Save(string path)
    {
        // Numbers are written with a point whatever the machine's locale, because Load parses them
        // the same way.
        var inv = CultureInfo.InvariantCulture;
        using var w = new StreamWriter(path);
        w.WriteLine(string.Create(inv, $"camera {V(_camera.Position)} {V(_camera.Target)} {V(_camera.Up)} {_camera.FovY} {(int)_camera.Projection}"));
        w.WriteLine(string.Create(inv, $"clear {_clear.R} {_clear.G} {_clear.B} {_clear.A}"));
        w.WriteLine(string.Create(inv, $"counts {_billboards} {_trailTriangles} {_uiShapes} {_icons} {_textCalls}"));
        foreach (var (shape, count) in _counts) { w.WriteLine(string.Create(inv, $"shape {(int)shape} {count}")); }
        foreach (var (shape, items) in _items)
        {
            foreach (var it in items) { w.WriteLine(string.Create(inv, $"item {(int)shape} {V(it.Centre)} {V(it.Size)} {it.Color.R} {it.Color.G} {it.Color.B} {it.Color.A}")); }
        }
        foreach (var r in _rects) { w.WriteLine(string.Create(inv, $"rect {r.X} {r.Y} {r.Width} {r.Height}")); }
        // Load reads one record per line, so a text of two lines must be joined: "a", break, "b"
        // is saved as "a b".
        foreach (var t in _texts) { w.WriteLine("text " + t.ReplaceLineEndings(" ")); }

        static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X} {v.Y} {v.Z}");
    }

    /// <summary>A frame copy <see cref="Save"/> wrote.</summary>
    public static BareScene Load(string path)
    {
        var lines = File.ReadAllLines(path);
        float F(string x) => float.Parse(x, CultureInfo.InvariantCulture);
        int I(string x) => int.Parse(x, CultureInfo.InvariantCulture);
        // Finds the first line with the given leading word and throws if there is none, so the
        // camera, clear and counts lines are required.
        string[] Of(string head) => lines.First(l => l.StartsWith(head + " ", StringComparison.Ordinal)).Split(' ');
        var c = Of("camera");
        var camera = new RlCamera(new Vector3(F(c[1]), F(c[2]), F(c[3])), new Vector3(F(c[4]), F(c[5]), F(c[6])), new Vector3(F(c[7]), F(c[8]), F(c[9])), F(c[10]), (CameraProjection)I(c[11]));
        var k = Of("clear");
        var n = Of("counts");
        var scene = new BareScene(camera, new Raylib_cs.Color(I(k[1]), I(k[2]), I(k[3]), I(k[4])), I(n[1]), I(n[2]), I(n[3]), I(n[4]), I(n[5]));
        foreach (string line in lines)
        {
            var f = line.Split(' ');
            switch (f[0])
            {
                case "shape": scene._counts[(MeshShape)I(f[1])] = I(f[2]); break;
                case "item":
                    scene._items[(MeshShape)I(f[1])].Add(new Item(new Vector3(F(f[2]), F(f[3]), F(f[4])), new Vector3(F(f[5]), F(f[6]), F(f[7])), new Raylib_cs.Color(I(f[8]), I(f[9]), I(f[10]), I(f[11]))));
                    break;
                case "rect": scene._rects.Add(new Rectangle(F(f[1]), F(f[2]), F(f[3]), F(f[4]))); break;
                // Cuts off "text " rather than using the split fields, so spaces inside survive:
                // "text Level 3" gives "Level 3".
                case "text": scene._texts.Add(line[5..]); break;
            }
        }
        if (scene._rects.Count == 0) { scene._rects.Add(new Rectangle(10, 10, 100, 40)); }
        if (scene._texts.Count == 0) { scene._texts.Add("0"); }
        return scene;
    }

    /// <summary>
    /// An icon counts as one here, although Draw issues three flat shapes for it.
    /// </summary>
    public int PrimitiveCount => _counts.Values.Sum() + _billboards + _trailTriangles + _uiShapes + _icons + _textCalls;

    /// <param name="meshes">When given, each shape is drawn as one of these uploaded unit meshes (by shape index) instead of raylib's immediate-mode shape call.</param>
    public void Draw(Texture2D dot, Mesh[]? meshes = null, Material material = default)
    {
        ClearBackground(_clear);
        BeginMode3D(_camera);
        foreach (var (shape, count) in _counts)
        {
            var items = _items[shape];
            // Reuses places when the count exceeds the items: 5 calls over 3 items draw 0, 1, 2,
            // 0, 1. With a smaller count the later items are not drawn, and with no items a grey
            // unit shape stands at the origin.
            for (int i = 0; i < count; i++)
            {
                var it = items.Count > 0 ? items[i % items.Count] : new Item(Vector3.Zero, Vector3.One, Raylib_cs.Color.Gray);
                // With meshes given, the array must reach the index of each shape drawn, and the
                // material must be a loaded one; otherwise the material is not read.
                if (meshes is null) { DrawShape(shape, it); } else { DrawUnitMesh(meshes[(int)shape], material, shape, it); }
            }
        }
        // Billboards and trail triangles have no saved places of their own, so they are spread
        // over the box centres.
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
        // Ends the 3D view first, so the rectangles below are taken as screen pixels.
        EndMode3D();

        for (int i = 0; i < _uiShapes; i++) { DrawRectangleRounded(_rects[i % _rects.Count], 0.3f, 10, new Raylib_cs.Color(30, 30, 40, 200)); }
        for (int i = 0; i < _icons; i++)
        {
            // an icon is a handful of flat shapes
            var r = _rects[i % _rects.Count];
            var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            // For a 100 x 40 rectangle s is 12: a circle of radius 12, a bar of 24 x 6 and an
            // inner circle of radius 6.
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
        // Round shapes take X for Z as well, and flat ones keep the mesh's own thickness: size (2,
        // 3, 5) scales a cylinder by (2, 3, 2) and a plane by (2, 1, 5).
        var s = shape switch
        {
            MeshShape.Cylinder or MeshShape.Cone => new Vector3(it.Size.X, it.Size.Y, it.Size.X),
            MeshShape.Disc => new Vector3(it.Size.X, 1f, it.Size.X),
            MeshShape.Plane => new Vector3(it.Size.X, 1f, it.Size.Z),
            _ => it.Size,
        };
        // Maps is a pointer, so this writes into the caller's material even though the struct is
        // passed by value; the colour must be set again before each mesh.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = it.Color;
        // Scale comes before translation so the centre is not scaled. System.Numerics keeps the
        // translation in the last row and raylib expects it in the last column, hence the
        // transpose.
        DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(it.Centre)));
    }

    private static void DrawShape(MeshShape shape, Item it)
    {
        var s = it.Size;
        switch (shape)
        {
            case MeshShape.Box: DrawCube(it.Centre, s.X, s.Y, s.Z, it.Color); break;
            // DrawCylinder starts at the base while the item holds the middle, so it drops by half
            // the height: centre 2 and height 4 put the base at 0.
            case MeshShape.Cylinder: DrawCylinder(it.Centre - new Vector3(0, s.Y / 2, 0), s.X / 2, s.X / 2, s.Y, 20, it.Color); break;
            case MeshShape.Cone: DrawCylinder(it.Centre - new Vector3(0, s.Y / 2, 0), 0f, s.X / 2, s.Y, 20, it.Color); break;
            case MeshShape.Sphere: DrawSphereEx(it.Centre, s.X / 2, 12, 16, it.Color); break;
            // A disc has a fixed thickness of 0.02 and rises from its centre; its Size.Y is not
            // read.
            case MeshShape.Disc: DrawCylinder(it.Centre, s.X / 2, s.X / 2, 0.02f, 28, it.Color); break;
            case MeshShape.Plane: DrawPlane(it.Centre, new Vector2(s.X, s.Z), it.Color); break;
        }
    }
}
