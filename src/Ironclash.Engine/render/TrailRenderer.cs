using System.Numerics;

namespace Ironclash.Platform.Render;

/// <summary>
/// Remembers where its object has been over the last <see cref="Seconds"/> and is drawn as a ribbon
/// that narrows and fades toward the tail (shell trails). Points are kept in a ring of
/// <see cref="MaxPoints"/> allocated once; sampling happens in the late step, after movement.
/// It clears itself when enabled, so a pooled shell does not streak from its previous flight.
/// </summary>
public sealed class TrailRenderer : Component
{
    private Vector3[] _points = new Vector3[64];
    private double[] _stamps = new double[64];
    private int _first;
    private int _count;

    public float Seconds { get; set; } = 0.4f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>A new point is laid once the object is this far from the one before the newest.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>While false no new points are laid, and the ribbon shrinks away.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>Drawn with additive blending.</summary>
    public bool Additive { get; set; }

    public int MaxPoints
    {
        get => _points.Length;
        set
        {
            int n = Math.Max(2, value);
            if (n == _points.Length) { return; }
            _points = new Vector3[n];
            _stamps = new double[n];
            Clear();
        }
    }

    public int PointCount => _count;

    /// <summary>The i-th point, oldest first.</summary>
    public Vector3 GetPoint(int i) => _points[(_first + i) % _points.Length];

    /// <summary>0 for a point laid now, 1 for one about to expire.</summary>
    public float AgeOf(int i) =>
        Seconds <= 0f ? 1f : Math.Clamp((float)((Time.Time - _stamps[(_first + i) % _stamps.Length]) / Seconds), 0f, 1f);

    public float WidthAt(int i) => StartWidth + (EndWidth - StartWidth) * AgeOf(i);
    public Color ColorAt(int i) => Color.Lerp(StartColor, EndColor, AgeOf(i));

    /// <summary>Length of the ribbon along its points.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _count; i++) { sum += Vector3.Distance(GetPoint(i - 1), GetPoint(i)); }
            return sum;
        }
    }

    public void Clear() { _first = 0; _count = 0; }

    protected internal override void OnEnable() => Clear();

    protected internal override void LateUpdate() => Sample();

    /// <summary>Drops expired points and lays or moves the newest one at the object's position.</summary>
    public void Sample()
    {
        double now = Time.Time;
        while (_count > 0 && now - _stamps[_first] > Seconds)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) { return; }
        var pos = Transform.Position;
        int n = _points.Length;
        if (_count >= 2 && Vector3.Distance(GetPoint(_count - 2), pos) < MinVertexDistance)
        {
            // too close to lay a new one: drag the newest point along
            int last = (_first + _count - 1) % n;
            _points[last] = pos;
            _stamps[last] = now;
            return;
        }
        if (_count == 1 && Vector3.Distance(GetPoint(0), pos) < 1e-6f) { _stamps[_first] = now; return; }
        if (_count == n) { _first = (_first + 1) % n; _count--; }
        int slot = (_first + _count) % n;
        _points[slot] = pos;
        _stamps[slot] = now;
        _count++;
    }
}
