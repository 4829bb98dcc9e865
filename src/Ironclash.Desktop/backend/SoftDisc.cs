using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// A flat disc of diameter 1 whose vertex alpha falls from the centre to nothing at the rim: a blob
/// shadow's soft edge in one draw, where stacked discs blended each pixel of the shadow up to three times.
/// The rings stand where the stacked discs' edges stood (0.6, 0.8 and 1 of the diameter).
/// </summary>
internal static class SoftDisc
{
    private const int Segments = 28;
    // radius and alpha (of the centre's) of each ring; three stacked discs of alpha a gave 1-(1-a)^3, 1-(1-a)^2 and a
    private static readonly (float Radius, float Alpha)[] Rings = [(0.3f, 1f), (0.4f, 0.62f), (0.47f, 0.34f), (0.5f, 0f)];

    /// <summary>The share of opacity at the centre that three stacked discs of <paramref name="alpha"/> gave.</summary>
    public static float CentreAlpha(float alpha) => 1f - MathF.Pow(1f - alpha, 3f);

    public static unsafe Mesh Build()
    {
        int vertices = 1 + Rings.Length * Segments;
        int triangles = Segments + (Rings.Length - 1) * Segments * 2;
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        var idx = mesh.IndicesAs<ushort>();
        pos[0] = Vector3.Zero;
        col[0] = new Raylib_cs.Color(255, 255, 255, 255);
        for (int r = 0; r < Rings.Length; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                float a = s * MathF.Tau / Segments;
                int v = 1 + r * Segments + s;
                pos[v] = new Vector3(MathF.Cos(a) * Rings[r].Radius, 0f, MathF.Sin(a) * Rings[r].Radius);
                col[v] = new Raylib_cs.Color(255, 255, 255, (int)MathF.Round(255 * Rings[r].Alpha));
            }
        }
        for (int v = 0; v < vertices; v++) { nrm[v] = Vector3.UnitY; }
        int i = 0;
        // wound to face up (counter-clockwise seen from above)
        for (int s = 0; s < Segments; s++)
        {
            idx[i++] = 0;
            idx[i++] = (ushort)(1 + s);
            idx[i++] = (ushort)(1 + (s + 1) % Segments);
        }
        for (int r = 0; r < Rings.Length - 1; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                ushort a = (ushort)(1 + r * Segments + s), b = (ushort)(1 + r * Segments + (s + 1) % Segments);
                ushort c = (ushort)(a + Segments), d = (ushort)(b + Segments);
                idx[i++] = a; idx[i++] = c; idx[i++] = b;
                idx[i++] = b; idx[i++] = c; idx[i++] = d;
            }
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
