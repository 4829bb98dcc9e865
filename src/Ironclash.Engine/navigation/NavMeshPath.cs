using System.Numerics;

namespace Ironclash.Platform.Navigation;

/// <summary>
/// A path as its corner points on the floor plane (Y is the mesh's floor height), from the start to the
/// end. Reused between queries: its buffer only grows, so steady-state path queries allocate nothing.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;
    public int CornerCount { get; private set; }
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);
    public Vector3 this[int index] => index < CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Length along the corners, on the floor plane.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < CornerCount; i++) { sum += NavMesh.FlatDistance(_corners[i - 1], _corners[i]); }
            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length) { Array.Resize(ref _corners, _corners.Length * 2); }
        _corners[CornerCount++] = corner;
    }
}
