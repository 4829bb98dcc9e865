using System.Numerics;

namespace Ironclash.Platform.Navigation;

public sealed partial class NavMesh
{
    // A* state, sized to the grid once; a generation stamp stands in for clearing it per query
    private readonly float[] _g;
    private readonly float[] _f;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heap;
    private readonly int[] _heapIndex;
    private readonly int[] _cells;
    private int _heapCount;
    private int _generation;

    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>Cells expanded by the last path query; for benchmarks.</summary>
    public int LastExpandedCount { get; private set; }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="end"/> into <paramref name="path"/>.
    /// A start on a blocked cell is first moved to the nearest free one. When the end cannot be reached
    /// the path leads to the reachable cell nearest to it and is <see cref="NavMeshPathStatus.Partial"/>.
    /// Returns false (status Invalid) when there is no free cell to start from.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, NavMeshPath path)
    {
        path.Clear();
        if (!SamplePosition(start, out var origin, float.PositiveInfinity)) { return false; }
        var (sx, sz) = CellOf(origin);
        bool endFree = IsWalkable(end);
        Vector3 goalPoint = end;
        if (!endFree && !SamplePosition(end, out goalPoint, float.PositiveInfinity)) { return false; }
        var (gx, gz) = CellOf(goalPoint);
        int startCell = sz * Width + sx, goalCell = gz * Width + gx;

        int reached = Search(startCell, goalCell);
        bool complete = reached == goalCell && endFree;
        path.Status = complete ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;

        // cells from start to the reached one
        int count = 0;
        for (int c = reached; ; c = _parent[c])
        {
            _cells[count++] = c;
            if (c == startCell || count == _cells.Length) { break; }
        }
        Array.Reverse(_cells, 0, count);

        Vector3 last = reached == goalCell ? goalPoint : CenterOf(reached);
        float y = FloorY;
        path.Add(origin with { Y = y });
        Vector3 anchor = origin;
        for (int i = 1; i < count - 1; i++)
        {
            Vector3 next = i + 1 == count - 1 ? last : CenterOf(_cells[i + 1]);
            if (!LineOfSight(anchor, next))
            {
                anchor = CenterOf(_cells[i]);
                path.Add(anchor with { Y = y });
            }
        }
        if (count > 1 || FlatDistance(origin, last) > 1e-4f) { path.Add(last with { Y = y }); }
        return true;
    }

    private Vector3 CenterOf(int cell) => CellCenter(cell % Width, cell / Width);

    // A* over free cells; returns the goal, or the closed cell nearest to it when the goal is out of reach
    private int Search(int start, int goal)
    {
        if (++_generation == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _generation = 1; }
        int gen = _generation;
        _heapCount = 0;
        int goalX = goal % Width, goalZ = goal / Width;
        _seen[start] = gen;
        _g[start] = 0;
        _parent[start] = start;
        _f[start] = Heuristic(start, goalX, goalZ);
        Push(start);
        int best = start;
        float bestH = _f[start];
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal) { best = goal; break; }
            _closed[cur] = gen;
            expanded++;
            float h = _f[cur] - _g[cur];
            if (h < bestH || (h == bestH && _g[cur] < _g[best])) { best = cur; bestH = h; }
            int cx = cur % Width, cz = cur / Width;
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + StepX[k], nz = cz + StepZ[k];
                if (IsBlocked(nx, nz)) { continue; }
                bool diagonal = k >= 4;
                if (diagonal && (IsBlocked(cx + StepX[k], cz) || IsBlocked(cx, cz + StepZ[k]))) { continue; }
                int n = nz * Width + nx;
                if (_closed[n] == gen) { continue; }
                float ng = _g[cur] + (diagonal ? Diagonal : 1f);
                if (_seen[n] != gen)
                {
                    _seen[n] = gen;
                    _g[n] = ng;
                    _parent[n] = cur;
                    _f[n] = ng + Heuristic(n, goalX, goalZ);
                    Push(n);
                }
                else if (ng < _g[n] - 1e-6f)
                {
                    _f[n] -= _g[n] - ng;
                    _g[n] = ng;
                    _parent[n] = cur;
                    SiftUp(_heapIndex[n]);
                }
            }
        }
        LastExpandedCount = expanded;
        return best;
    }

    // octile distance in cells
    private float Heuristic(int cell, int goalX, int goalZ)
    {
        int dx = Math.Abs(cell % Width - goalX), dz = Math.Abs(cell / Width - goalZ);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    // --- binary min-heap on f, with each cell's slot tracked for decrease-key

    private void Push(int cell)
    {
        _heap[_heapCount] = cell;
        _heapIndex[cell] = _heapCount;
        SiftUp(_heapCount++);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int cell = _heap[i];
        float f = _f[cell];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_f[_heap[p]] <= f) { break; }
            _heap[i] = _heap[p];
            _heapIndex[_heap[i]] = i;
            i = p;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = _heap[i];
        float f = _f[cell];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) { break; }
            int r = l + 1;
            int m = r < _heapCount && _f[_heap[r]] < _f[_heap[l]] ? r : l;
            if (_f[_heap[m]] >= f) { break; }
            _heap[i] = _heap[m];
            _heapIndex[_heap[i]] = i;
            i = m;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }
}
