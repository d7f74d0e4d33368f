using System.Numerics;

namespace Engine;

/// <summary>A trail behind a moving object: the points it passed within the last <see cref="Time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Point, float At)> _points = [];

    /// <summary>Seconds a point of the trail stays.</summary>
    public float Time = 5f;

    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Point;

    /// <summary>Adds the object's current position to the trail and drops points older than <see cref="Time"/>.</summary>
    public void AddPosition(Vector3 point, float now)
    {
        _points.Add((point, now));
        _points.RemoveAll(p => now - p.At > Time);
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
}
