using System.Numerics;

namespace Engine;

/// <summary>
/// A trail behind a moving object: the points it passed within the last <see cref="Time"/> seconds, drawn as a
/// camera-facing strip from <see cref="StartWidth"/> and <see cref="StartColor"/> at the object to the end values at
/// the oldest point. The renderer takes a new point each frame the object has moved <see cref="MinVertexDistance"/>.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Point, float At)> _points = [];

    [NonSerialized]
    private Vector3[] _scratch = [];

    /// <summary>Seconds a point of the trail stays.</summary>
    public float Time = 5f;

    public float StartWidth = 1f;

    public float EndWidth;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White.WithAlpha(0);

    public float MinVertexDistance = 0.1f;

    /// <summary>Whether the renderer follows the object by itself (off: points come only from <see cref="AddPosition"/>).</summary>
    public bool Emitting = true;

    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Point;

    /// <summary>Adds a point to the trail and drops points older than <see cref="Time"/>.</summary>
    public void AddPosition(Vector3 point, float now)
    {
        _points.Add((point, now));
        DropOlderThan(now);
    }

    /// <summary>Removes every point of the trail.</summary>
    public void Clear() => _points.Clear();

    public override Bounds Bounds
    {
        get
        {
            if (_points.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 lo = _points[0].Point, hi = lo;
            foreach (var (p, _) in _points)
            {
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }

            return Bounds.FromMinMax(lo, hi);
        }
    }

    // A trail takes its new point while it is collected: it is always collected.
    internal override bool TryGetCullBounds(out Bounds bounds)
    {
        bounds = default;
        return false;
    }

    internal override void Collect(RenderContext context)
    {
        float now = Engine.Time.TimeSinceStartup;
        if (Emitting)
        {
            var here = Transform.Position;
            if (_points.Count == 0 || Vector3.Distance(_points[^1].Point, here) >= MinVertexDistance) _points.Add((here, now));
        }

        DropOlderThan(now);
        int n = _points.Count;
        if (n < 2) return;
        if (_scratch.Length < n) _scratch = new Vector3[Math.Max(n, _scratch.Length * 2)];
        for (int i = 0; i < n; i++) _scratch[i] = _points[i].Point;
        var verts = context.List.AllocateVertices((n - 1) * 6, out int start);
        // Oldest point first: the strip runs from the end values to the start values at the object.
        int k = context.Strip(verts, _scratch.AsSpan(0, n), EndWidth, StartWidth, EndColor, StartColor);
        context.AddBuilt(this, SharedMaterial ?? RenderContext.DefaultLineMaterial, start, k, _scratch[n - 1]);
    }

    private void DropOlderThan(float now)
    {
        int drop = 0;
        while (drop < _points.Count && now - _points[drop].At > Time) drop++;
        if (drop > 0) _points.RemoveRange(0, drop);
    }
}
