namespace Ironclash.Platform.Render;

/// <summary>
/// What the renderer issued in its last frame, counted per kind of primitive: for the debug overlay
/// and for comparing a frame with a bare loop drawing as much.
/// </summary>
public sealed class RenderStats
{
    private readonly int[] _meshes = new int[Enum.GetValues<MeshShape>().Length];

    public long FramesDrawn { get; private set; }
    /// <summary>Unit meshes drawn, blob shadow discs included.</summary>
    public int MeshCount { get; private set; }
    public int Billboards { get; private set; }
    public int TrailTriangles { get; private set; }
    /// <summary>Flat UI shapes: rectangles, rounded rectangles, circles, sectors, rings and outlines.</summary>
    public int UiShapes { get; private set; }
    public int Icons { get; private set; }
    public int TextCalls { get; private set; }
    public int TextBytes { get; private set; }

    public int Meshes(MeshShape shape) => _meshes[(int)shape];

    internal void BeginFrame()
    {
        FramesDrawn++;
        Array.Clear(_meshes);
        MeshCount = Billboards = TrailTriangles = UiShapes = Icons = TextCalls = TextBytes = 0;
    }

    internal void Mesh(MeshShape shape) { _meshes[(int)shape]++; MeshCount++; }
    internal void Billboard() => Billboards++;
    internal void TrailTriangle(int n) => TrailTriangles += n;
    internal void UiShape(int n = 1) => UiShapes += n;
    internal void Icon() => Icons++;
    internal void Text(int bytes) { TextCalls++; TextBytes += bytes; }

    public override string ToString()
    {
        var parts = new List<string>();
        foreach (var shape in Enum.GetValues<MeshShape>()) { if (Meshes(shape) > 0) { parts.Add($"{shape} {Meshes(shape)}"); } }
        return $"meshes {MeshCount} ({string.Join(", ", parts)}), billboards {Billboards}, trail triangles {TrailTriangles}, ui shapes {UiShapes}, icons {Icons}, text calls {TextCalls} ({TextBytes} bytes)";
    }
}
