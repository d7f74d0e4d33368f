using System.Numerics;

namespace Engine;

/// <summary>A polyline through a list of points (world space, or the object's space).</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];

    public bool UseWorldSpace = true;

    public float StartWidth = 1f;

    public float EndWidth = 1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != _positions.Length) Array.Resize(ref _positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Sets the points and their count.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The points in world space.</summary>
    public Vector3[] GetWorldPositions()
    {
        var result = (Vector3[])_positions.Clone();
        if (!UseWorldSpace)
        {
            var m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < result.Length; i++) result[i] = Vector3.Transform(result[i], m);
        }

        return result;
    }

    public override Bounds Bounds
    {
        get
        {
            var pts = GetWorldPositions();
            if (pts.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 lo = pts[0], hi = pts[0];
            foreach (var p in pts)
            {
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }

            return Bounds.FromMinMax(lo, hi);
        }
    }
}
