using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// A checkered plane as one mesh with its colours in the vertices (see <see cref="MeshRenderer.CheckerTile"/>):
/// the plane is cut along the squares' edges, so every pixel of it is drawn once, where a plane with the
/// squares laid over it drew half of them twice.
/// </summary>
internal static class CheckerMesh
{
    public readonly record struct Key(Vector3 Size, float Tile, Vector2 HalfExtent, Color Base, Color Other);

    public static Key Of(MeshRenderer m) => new(m.Size, m.CheckerTile, m.CheckerHalfExtent, m.Color, m.CheckerColor);

    public static unsafe Mesh Build(Key k)
    {
        float[] xs = Cuts(k.Size.X / 2f, k.HalfExtent.X, k.Tile);
        float[] zs = Cuts(k.Size.Z / 2f, k.HalfExtent.Y, k.Tile);
        int cells = (xs.Length - 1) * (zs.Length - 1);
        var mesh = new Mesh(cells * 4, cells * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        var idx = mesh.IndicesAs<ushort>();
        int v = 0, i = 0;
        for (int a = 0; a < xs.Length - 1; a++)
        {
            for (int b = 0; b < zs.Length - 1; b++)
            {
                float x0 = xs[a], x1 = xs[a + 1], z0 = zs[b], z1 = zs[b + 1];
                var c = ColourAt((x0 + x1) / 2f, (z0 + z1) / 2f, k).ToRl();
                pos[v] = new Vector3(x0, 0f, z0);
                pos[v + 1] = new Vector3(x0, 0f, z1);
                pos[v + 2] = new Vector3(x1, 0f, z1);
                pos[v + 3] = new Vector3(x1, 0f, z0);
                for (int n = 0; n < 4; n++) { nrm[v + n] = Vector3.UnitY; col[v + n] = c; }
                // counter-clockwise seen from above, as raylib's own plane
                idx[i++] = (ushort)v; idx[i++] = (ushort)(v + 1); idx[i++] = (ushort)(v + 2);
                idx[i++] = (ushort)v; idx[i++] = (ushort)(v + 2); idx[i++] = (ushort)(v + 3);
                v += 4;
            }
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    // the plane's edges, the checkered area's edges and the squares' edges between them, in order
    private static float[] Cuts(float half, float area, float tile)
    {
        area = Math.Min(area, half);
        var cuts = new List<float> { -half };
        if (area < half) { cuts.Add(-area); }
        for (float x = -area + tile; x < area - 1e-4f; x += tile) { cuts.Add(x); }
        cuts.Add(area);
        if (area < half) { cuts.Add(half); }
        return [.. cuts];
    }

    private static Color ColourAt(float x, float z, Key k)
    {
        if (MathF.Abs(x) > k.HalfExtent.X || MathF.Abs(z) > k.HalfExtent.Y) { return k.Base; }
        int i = (int)MathF.Floor((x + k.HalfExtent.X) / k.Tile), j = (int)MathF.Floor((z + k.HalfExtent.Y) / k.Tile);
        return (i + j) % 2 == 0 ? k.Base : k.Other;
    }
}
