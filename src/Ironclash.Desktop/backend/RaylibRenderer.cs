using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlCamera = Raylib_cs.Camera3D;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// Draws the engine's live scenes into the current raylib target: for each camera by depth the lit
/// primitives, blob shadows, particles and trails, then world-space and screen-space canvases. Needs
/// a GL context (create it after InitWindow). The per-frame path reuses its lists and meshes.
/// </summary>
public sealed partial class RaylibRenderer : IDisposable
{
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<MeshRenderer> _transparent = [];
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<TrailRenderer> _trails = [];
    private readonly Mesh[] _unitMeshes = new Mesh[6];
    private Material _material;
    private Shader _shader;
    private int _unlitLoc;
    private int _lightLoc;
    private int _pointCountLoc, _pointPosLoc, _pointColorLoc, _pointRangeLoc;
    private Shader _replacement;
    private Material _replacementMaterial;
    private int _modeLoc, _camPosLoc, _camForwardLoc, _nearLoc, _farLoc;
    private ShaderReplacement _replacing;
    private readonly List<Light> _lights = [];
    private readonly Vector3[] _pointPos = new Vector3[Light.MaxDrawn];
    private readonly Vector3[] _pointColor = new Vector3[Light.MaxDrawn];
    private readonly float[] _pointRange = new float[Light.MaxDrawn];
    private Texture2D _dot;
    private Mesh _softDisc;
    private bool _worldReady;
    // checkered planes, built at their first draw
    private readonly Dictionary<CheckerMesh.Key, Mesh> _checkers = [];
    private bool _disposed;
    // from the quality level: the share of particles drawn and the discs of a blob shadow
    private float _particleDensity = 1f;
    private int _shadowLayers = 3;

    /// <param name="font">The game font's glyphs, rasterised on a worker thread while the window opened; read here when null.</param>
    public RaylibRenderer(Task<FontAtlas?>? font = null)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.3f));
        Fonts = new GameFont(atlas: font);
        Fonts.Stats = Stats;
        Log.Info($"renderer ready in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
    }

    /// <summary>
    /// Compiles the lit shaders and builds the unit meshes the world is drawn with (some 20-30 ms under a software
    /// renderer): once, at the first frame with a camera, or ahead of it when the host has a frame to spare (the
    /// start-up does it behind the loader's first frames, which draw only the UI).
    /// </summary>
    public void PrepareWorld()
    {
        if (_worldReady) { return; }
        _worldReady = true;
        _shader = LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        _unlitLoc = GetShaderLocation(_shader, "unlit");
        _lightLoc = GetShaderLocation(_shader, "lightDir");
        _pointCountLoc = GetShaderLocation(_shader, "pointCount");
        _pointPosLoc = GetShaderLocation(_shader, "pointPos");
        _pointColorLoc = GetShaderLocation(_shader, "pointColor");
        _pointRangeLoc = GetShaderLocation(_shader, "pointRange");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _replacement = LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.ReplacementFragment);
        _modeLoc = GetShaderLocation(_replacement, "mode");
        _camPosLoc = GetShaderLocation(_replacement, "camPos");
        _camForwardLoc = GetShaderLocation(_replacement, "camForward");
        _nearLoc = GetShaderLocation(_replacement, "nearDepth");
        _farLoc = GetShaderLocation(_replacement, "depthSpan");
        _replacementMaterial = LoadMaterialDefault();
        _replacementMaterial.Shader = _replacement;

        _unitMeshes[(int)MeshShape.Box] = GenMeshCube(1f, 1f, 1f);
        _unitMeshes[(int)MeshShape.Cylinder] = GenMeshCylinder(0.5f, 1f, 20);
        _unitMeshes[(int)MeshShape.Cone] = GenMeshCone(0.5f, 1f, 20);
        _unitMeshes[(int)MeshShape.Sphere] = GenMeshSphere(0.5f, 12, 16);
        _unitMeshes[(int)MeshShape.Disc] = GenMeshCylinder(0.5f, 0.02f, 28);
        _unitMeshes[(int)MeshShape.Plane] = GenMeshPlane(1f, 1f, 1, 1);

        _softDisc = SoftDisc.Build();

        var img = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(_dot, TextureFilter.Bilinear);

    }

    /// <summary>Direction the sunlight travels (pointing down).</summary>
    public Vector3 LightDirection { get; set; }
    /// <summary>Height of the ground plane that blob shadows lie on.</summary>
    public float GroundHeight { get; set; }
    public GameFont Fonts { get; }
    /// <summary>Counts of the last frame drawn.</summary>
    public RenderStats Stats { get; } = new();
    /// <summary>Lines drawn in a small panel at the top left (the host's debug overlay); null for none.</summary>
    public IReadOnlyList<string>? OverlayLines { get; set; }

    /// <summary>Draws everything into the current target of <paramref name="width"/>×<paramref name="height"/>; call between BeginDrawing/EndDrawing or Begin/EndTextureMode.</summary>
    public void Draw(Engine engine, int width, int height, bool includeUi = true, Camera? only = null, ShaderReplacement replacement = ShaderReplacement.None)
    {
        Stats.BeginFrame();
        var quality = engine.TryService<RenderQuality>();
        _particleDensity = quality?.ParticleDensity ?? 1f;
        _shadowLayers = Math.Clamp(quality?.ShadowSoftness ?? 3, 1, 3);
        Collect(engine);
        if (only is not null) { _cameras.Clear(); _cameras.Add(only); }
        ClearBackground((_cameras.Count > 0 ? _cameras[0].ClearColor : new Color(40, 44, 52)).ToRl());
        if (_cameras.Count > 0)
        {
            PrepareWorld();
            SetShaderValue(_shader, _lightLoc, LightDirection, ShaderUniformDataType.Vec3);
            SetPointLights();
        }
        _replacing = replacement;
        try
        {
            foreach (var cam in _cameras)
            {
                if (replacement == ShaderReplacement.None) { DrawWorld(ToRaylib(cam)); } else { DrawWorldReplaced(cam, replacement); }
            }
        }
        finally { _replacing = ShaderReplacement.None; }
        if (includeUi)
        {
            var ui = UiSystem.Install(engine);
            ui.Layout(engine, width, height);
            DrawUi(ui);
        }
        if (OverlayLines is { Count: > 0 } lines) { DrawOverlay(lines); }
    }

    // the brightest few point lights go to the lit shader
    private void SetPointLights()
    {
        // Sorting is needed only when some lights must be dropped; otherwise their order does not
        // matter, because the shader adds them up.
        if (_lights.Count > Light.MaxDrawn) { _lights.Sort((a, b) => b.Intensity.CompareTo(a.Intensity)); }
        int n = Math.Min(_lights.Count, Light.MaxDrawn);
        for (int i = 0; i < n; i++)
        {
            var l = _lights[i];
            _pointPos[i] = l.Position;
            // Maps byte colours to light amounts: intensity 2 with a red of 255 gives 255 * 2 *
            // 0.2 / 255 = 0.4 of added red.
            float k = l.Intensity * LitShaderSource.PointIntensityScale / 255f;
            _pointColor[i] = new Vector3(l.Color.R * k, l.Color.G * k, l.Color.B * k);
            _pointRange[i] = l.Range;
        }
        // Sent even when zero, or the shader would keep the previous count and go on lighting with
        // old lights.
        SetShaderValue(_shader, _pointCountLoc, n, ShaderUniformDataType.Int);
        if (n == 0) { return; }
        SetShaderValueV(_shader, _pointPosLoc, _pointPos, ShaderUniformDataType.Vec3, n);
        SetShaderValueV(_shader, _pointColorLoc, _pointColor, ShaderUniformDataType.Vec3, n);
        SetShaderValueV(_shader, _pointRangeLoc, _pointRange, ShaderUniformDataType.Float, n);
    }

    public static RlCamera ToRaylib(Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position - t.Up * cam.ViewCentreDrop + t.Right * cam.ViewCentreShift;
        return new RlCamera(pos, pos + t.Forward, t.Up, 2f * cam.ViewHalfHeight, CameraProjection.Orthographic);
    }

    private void Collect(Engine engine)
    {
        _cameras.Clear();
        _meshes.Clear();
        _transparent.Clear();
        _emitters.Clear();
        _trails.Clear();
        _lights.Clear();
        var live = engine.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            switch (live[i])
            {
                case MeshRenderer m:
                    // Opaque and see-through meshes are kept apart so they can be drawn
                    // separately; alpha 0 is dropped altogether.
                    if (m.Color.A == 255) { _meshes.Add(m); } else if (m.Color.A > 0) { _transparent.Add(m); }
                    break;
                case ParticleEmitter p: _emitters.Add(p); break;
                case TrailRenderer tr: _trails.Add(tr); break;
                // A range of zero must not pass, because the shader divides by it.
                case Light l when l.Intensity > 0f && l.Range > 0f: _lights.Add(l); break;
                case Camera c:
                {
                    int k = _cameras.Count;
                    // Insertion by rising depth: adding 1 to 0 and 2 steps back once and gives 0,
                    // 1, 2. Equal depths keep the order of the live list.
                    while (k > 0 && _cameras[k - 1].Depth > c.Depth) { k--; }
                    _cameras.Insert(k, c);
                    break;
                }
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) { return; }
        _disposed = true;
        Fonts.Dispose();
        foreach (var m in _checkers.Values) { UnloadMesh(m); }
        if (!_worldReady) { return; }
        UnloadTexture(_dot);
        foreach (var m in _unitMeshes) { UnloadMesh(m); }
        UnloadMesh(_softDisc);
        UnloadShader(_shader);
        UnloadShader(_replacement);
    }
}
