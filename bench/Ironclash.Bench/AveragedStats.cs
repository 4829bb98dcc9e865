
/*
 * Sums a run of frames' render counts into long totals through Add, and divides by Frames only
 * when an average is read, so no rounding error builds up between frames.
 */
namespace Ironclash.Bench;

/// <summary>Renderer counts summed over frames, read back as rounded per-frame averages.</summary>
public sealed class AveragedStats
{
    /// <summary>
    /// Indexed by the enum's numeric value, so MeshShape must stay numbered from 0 without gaps.
    /// </summary>
    private readonly long[] _meshes = new long[Enum.GetValues<MeshShape>().Length];
    private long _billboards, _trail, _ui, _icons, _text;

    public int Frames { get; private set; }

    public void Add(RenderStats s)
    {
        Frames++;
        foreach (var shape in Enum.GetValues<MeshShape>()) { _meshes[(int)shape] += s.Meshes(shape); }
        _billboards += s.Billboards;
        _trail += s.TrailTriangles;
        _ui += s.UiShapes;
        _icons += s.Icons;
        _text += s.TextCalls;
    }

    public int Meshes(MeshShape shape) => Avg(_meshes[(int)shape]);
    public int MeshCount => Enum.GetValues<MeshShape>().Sum(Meshes);
    public int Billboards => Avg(_billboards);
    public int TrailTriangles => Avg(_trail);
    public int UiShapes => Avg(_ui);
    public int Icons => Avg(_icons);
    public int TextCalls => Avg(_text);

    /// <summary>
    /// Gives 0 before the first Add rather than dividing by zero. Halves round to the even
    /// neighbour: 5 over 2 frames gives 2, 7 over 2 gives 4.
    /// </summary>
    private int Avg(long total) => Frames == 0 ? 0 : (int)Math.Round((double)total / Frames);

    public override string ToString()
    {
        var parts = Enum.GetValues<MeshShape>().Where(s => Meshes(s) > 0).Select(s => $"{s} {Meshes(s)}");
        return $"meshes {MeshCount} ({string.Join(", ", parts)}), billboards {Billboards}, trail triangles {TrailTriangles}, ui shapes {UiShapes}, icons {Icons}, text calls {TextCalls}";
    }
}
