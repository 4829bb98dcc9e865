using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlCamera = Raylib_cs.Camera3D;

namespace Ironclash.Desktop.Backend;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// DrawBlobShadow halves this for each disc: 255 * 0.22 / 2 gives an alpha of 28, and the
    /// overlapping discs darken the middle.
    /// </summary>
    private const float ShadowAlpha = 0.22f;

    /// <summary>
    /// Makes the world's shaders (<see cref="PrepareWorld"/>) and draws each shape once, lit and unlit, opaque and
    /// see-through, into the back buffer just shown, which the next frame clears before it draws: the GL driver
    /// builds the lit shader's programs for these states now, not in the first frame of a scene with a world (its
    /// opaque pass took 7.5–8 ms there under llvmpipe, under 1 ms after). For the host, after a frame is on screen.
    /// </summary>
    public unsafe void WarmWorld()
    {
        PrepareWorld();
        SetShaderValue(_shader, _lightLoc, LightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _pointCountLoc, 0, ShaderUniformDataType.Int);
        BeginMode3D(new RlCamera(new Vector3(0f, 4f, -6f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        var grey = new Raylib_cs.Color(128, 128, 128, 255);
        for (int unlit = 0; unlit < 2; unlit++)
        {
            SetShaderValue(_shader, _unlitLoc, (float)unlit, ShaderUniformDataType.Float);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = grey;
            foreach (var mesh in _unitMeshes) { DrawMesh(mesh, _material, Matrix4x4.Identity); }
        }
        Rlgl.DrawRenderBatchActive();
        // the see-through passes: blended, no depth writes
        Rlgl.DisableDepthMask();
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(0, 0, 0, 28);
        DrawMesh(_softDisc, _material, Matrix4x4.Identity);
        DrawMesh(_unitMeshes[(int)MeshShape.Disc], _material, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    private void DrawWorld(RlCamera cam)
    {
        BeginMode3D(cam);
        foreach (var m in _meshes) { DrawMeshRenderer(m); }

        // see-through passes: no depth writes so they never hide each other
        Rlgl.DrawRenderBatchActive();
        // Only writing stops; the depth test stays on, so solid meshes still cover shadows and
        // effects behind them.
        Rlgl.DisableDepthMask();
        foreach (var m in _meshes) { if (m.CastBlobShadow) { DrawBlobShadow(m); } }
        // Without depth writes the list order decides what blends over what, and each shadow goes
        // in just before its own mesh.
        foreach (var m in _transparent)
        {
            if (m.CastBlobShadow) { DrawBlobShadow(m); }
            DrawMeshRenderer(m);
        }
        Vector3 viewDir = Vector3.Normalize(cam.Target - cam.Position);
        // A ribbon's triangles can turn either side to the camera as the trail bends, and culling
        // would leave holes in it.
        Rlgl.DisableBackfaceCulling();
        foreach (var t in _trails) { DrawTrail(t, viewDir); }
        // the batch keeps the culling state of the moment it is flushed
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        foreach (var e in _emitters) { DrawParticles(e, cam); }
        // Particles still waiting in the batch must be drawn before depth writes return, or they
        // would write depth themselves.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    private unsafe void DrawMeshRenderer(MeshRenderer m)
    {
        var t = m.Transform;
        if (m.Shape == MeshShape.Plane && m.CheckerTile > 0f && _replacing == ShaderReplacement.None)
        {
            var key = CheckerMesh.Of(m);
            if (!_checkers.TryGetValue(key, out var checker)) { _checkers[key] = checker = CheckerMesh.Build(key); }
            var at = Matrix4x4.CreateTranslation(m.Offset) * Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Stats.Mesh(MeshShape.Plane);
            SetShaderValue(_shader, _unlitLoc, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            // the colours are in the vertices
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, (int)m.Color.A);
            DrawMesh(checker, _material, Matrix4x4.Transpose(at));
            return;
        }
        Vector3 size = m.Size;
        Vector3 scale = m.Shape switch
        {
            // round shapes stay round: Size.X is the diameter
            MeshShape.Cylinder or MeshShape.Cone => new Vector3(size.X, size.Y, size.X),
            MeshShape.Disc => new Vector3(size.X, 1f, size.X),
            MeshShape.Plane => new Vector3(size.X, 1f, size.Z),
            _ => size,
        };
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(m.Offset)
            * Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        DrawUnit(m.Shape, world, m.Color, m.Unlit);
    }

    private unsafe void DrawBlobShadow(MeshRenderer m)
    {
        var t = m.Transform;
        float d = m.BlobShadowSize > 0f ? m.BlobShadowSize : MathF.Max(m.Size.X, m.Size.Z) * 1.25f;
        d *= MathF.Abs(t.LossyScale.X);
        var centre = t.TransformPoint(m.Offset);
        var world = Matrix4x4.CreateScale(new Vector3(d, 1f, d * 0.85f))
            * Matrix4x4.CreateRotationY(t.YawDegrees * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(centre.X, GroundHeight + 0.02f, centre.Z);
        var layer = new Color(0, 0, 0, (byte)(255 * ShadowAlpha / 2f));
        if (_shadowLayers == 1)
        {
            // the lowest quality: one hard-edged disc
            DrawUnit(MeshShape.Disc, world, layer, unlit: true);
            return;
        }
        // a soft edge in one draw: each pixel of the shadow is blended once
        Stats.Mesh(MeshShape.Disc);
        SetShaderValue(_shader, _unlitLoc, 1f, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(0, 0, 0, (byte)MathF.Round(255 * SoftDisc.CentreAlpha(ShadowAlpha / 2f))).ToRl();
        DrawMesh(_softDisc, _material, Matrix4x4.Transpose(world));
    }

    // every mesh, opaque and see-through, with the replacement shader; effects are left out
    private void DrawWorldReplaced(Camera cam, ShaderReplacement replacement)
    {
        var t = cam.Transform;
        Vector3 pos = t.Position, fwd = t.Forward;
        // grey spans the nearest to the farthest surface of the view
        float near = float.MaxValue, far = float.MinValue;
        foreach (var list in (ReadOnlySpan<List<MeshRenderer>>)[_meshes, _transparent])
        {
            foreach (var m in list)
            {
                // Distance along the view direction, not straight to the camera. Half the largest
                // side serves as a rough radius: a mesh of size 4 at distance 10 spans 8 to 12.
                float d = Vector3.Dot(m.Transform.Position - pos, fwd);
                float r = MathF.Max(m.Size.X, MathF.Max(m.Size.Y, m.Size.Z)) * MathF.Abs(m.Transform.LossyScale.X) * 0.5f;
                near = MathF.Min(near, d - r);
                far = MathF.Max(far, d + r);
            }
        }
        // With no meshes the start values are still crossed, so a plain 0 to 1 range is used.
        if (near > far) { near = 0f; far = 1f; }
        SetShaderValue(_replacement, _modeLoc, (int)replacement, ShaderUniformDataType.Int);
        SetShaderValue(_replacement, _camPosLoc, pos, ShaderUniformDataType.Vec3);
        SetShaderValue(_replacement, _camForwardLoc, fwd, ShaderUniformDataType.Vec3);
        SetShaderValue(_replacement, _nearLoc, near, ShaderUniformDataType.Float);
        // _farLoc receives the length of the range, not the far distance: 8 to 12 sends 4. The
        // floor of 0.01 keeps it above zero.
        SetShaderValue(_replacement, _farLoc, MathF.Max(far - near, 0.01f), ShaderUniformDataType.Float);
        BeginMode3D(ToRaylib(cam));
        foreach (var m in _meshes) { DrawMeshRenderer(m); }
        foreach (var m in _transparent) { DrawMeshRenderer(m); }
        EndMode3D();
    }

    /// <summary>
    /// The enum value is the index into _unitMeshes, so that array must follow the order of
    /// MeshShape.
    /// </summary>
    private unsafe void DrawUnit(MeshShape shape, in Matrix4x4 world, Color color, bool unlit)
    {
        Stats.Mesh(shape);
        if (_replacing != ShaderReplacement.None)
        {
            _replacementMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRl();
            DrawMesh(_unitMeshes[(int)shape], _replacementMaterial, Matrix4x4.Transpose(world));
            return;
        }
        float u = unlit ? 1f : 0f;
        // DrawMesh draws at once and is not batched, so the uniform and colour set here hold for
        // this mesh alone.
        SetShaderValue(_shader, _unlitLoc, u, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRl();
        // raylib's matrices are the transpose of System.Numerics'
        DrawMesh(_unitMeshes[(int)shape], _material, Matrix4x4.Transpose(world));
    }

    private void DrawParticles(ParticleEmitter e, RlCamera cam)
    {
        if (e.ParticleCount == 0) { return; }
        if (e.Additive) { BeginBlendMode(BlendMode.Additive); }
        var ps = e.Particles;
        // lower quality thins the particles out evenly: the first `keep` of every ten are drawn
        int keep = Math.Clamp((int)MathF.Round(_particleDensity * 10f), 1, 10);
        for (int i = 0; i < ps.Length; i++)
        {
            // A density of 0.25 gives 2.5, rounded to the even 2, so indices 0, 1, 10, 11 are
            // drawn; even at density 0 one in ten remains.
            if (keep < 10 && i % 10 >= keep) { continue; }
            var c = e.ColorOf(ps[i]);
            if (c.A == 0) { continue; }
            Stats.Billboard();
            DrawBillboard(cam, _dot, e.WorldPosition(ps[i]), e.SizeOf(ps[i]), c.ToRl());
        }
        if (e.Additive) { EndBlendMode(); }
    }

    private void DrawTrail(TrailRenderer t, Vector3 viewDir)
    {
        int n = t.PointCount;
        if (n < 2) { return; }
        if (t.Additive) { BeginBlendMode(BlendMode.Additive); }
        Vector3 prevL = default, prevR = default;
        Color prevC = default;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = t.GetPoint(i);
            // Points towards the next point; the last one has none and reuses the direction of the
            // segment before it.
            Vector3 along = i < n - 1 ? t.GetPoint(i + 1) - p : p - t.GetPoint(i - 1);
            Vector3 side = Vector3.Cross(along, viewDir);
            // The cross product vanishes when points coincide or the trail runs along the view.
            // Normalizing it would give NaN, so the ribbon narrows to nothing there.
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * (t.WidthAt(i) * 0.5f) : Vector3.Zero;
            Vector3 l = p - side, r = p + side;
            Color c = t.ColorAt(i);
            if (i > 0)
            {
                // Two triangles join the previous point's edges to this one's, with each end
                // keeping its own colour so it fades between them.
                Stats.TrailTriangle(2);
                Rlgl.Begin(DrawMode.Triangles);
                Vertex(prevL, prevC); Vertex(prevR, prevC); Vertex(r, c);
                Vertex(prevL, prevC); Vertex(r, c); Vertex(l, c);
                Rlgl.End();
            }
            prevL = l; prevR = r; prevC = c;
        }
        if (t.Additive) { EndBlendMode(); }
    }

    private static void Vertex(Vector3 p, Color c)
    {
        // Rlgl gives a vertex the colour current at that moment, so the colour must be set first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
