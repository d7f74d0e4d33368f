/*
 * Turns a list of points into a camera-facing strip of triangles, rebuilt for each camera that
 * collects it. Points live in one array whose length is the point count, and are moved by the
 * object's matrix on reading when UseWorldSpace is off. A camera can first test the padded box
 * from TryGetCullBounds; Collect then allocates vertices in the frame's DrawList, has
 * RenderContext.Strip fill them and queues them as one draw.
 */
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
            // Resizing keeps the points that still fit; added ones start at (0, 0, 0).
            if (value != _positions.Length) Array.Resize(ref _positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Sets the points and their count.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Sizing first makes the array exactly as long as the input, so no old points remain after
        // the copy.
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The points in world space.</summary>
    public Vector3[] GetWorldPositions()
    {
        // A clone, so callers can change the result without moving the line.
        var result = (Vector3[])_positions.Clone();
        if (!UseWorldSpace)
        {
            var m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < result.Length; i++) result[i] = Vector3.Transform(result[i], m);
        }

        return result;
    }

    // The points' box (without copying them), grown by half the wider end.
    internal override bool TryGetCullBounds(out Bounds bounds)
    {
        int n = _positions.Length;
        if (n == 0)
        {
            bounds = new Bounds(Transform.Position, Vector3.Zero);
            return true;
        }

        var m = Transform.LocalToWorldMatrix;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }

        // Widths 1 and 3 pad each axis by 1.5; Abs keeps a negative width from shrinking the box.
        var pad = new Vector3(MathF.Max(MathF.Abs(StartWidth), MathF.Abs(EndWidth)) / 2);
        bounds = Bounds.FromMinMax(lo - pad, hi + pad);
        return true;
    }

    internal override void Collect(RenderContext context)
    {
        int n = _positions.Length;
        if (n < 2) return;
        ReadOnlySpan<Vector3> points = _positions;
        if (!UseWorldSpace)
        {
            if (_world.Length < n) _world = new Vector3[n];
            var m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < n; i++) _world[i] = Vector3.Transform(_positions[i], m);
            points = _world.AsSpan(0, n);
        }

        // Six vertices per segment: 4 points take 18, just what Strip writes, so nothing needs
        // trimming.
        var verts = context.List.AllocateVertices((n - 1) * 6, out int start);
        int k = context.Strip(verts, points, StartWidth, EndWidth, StartColor, EndColor);
        // The sort distance is measured to the midpoint between the first and last points,
        // whatever the path between them.
        context.AddBuilt(this, SharedMaterial ?? RenderContext.DefaultLineMaterial, start, k, (points[0] + points[n - 1]) / 2);
    }

    /// <summary>
    /// Scratch space reused between calls; it only grows, so Collect slices it to the current
    /// count.
    /// </summary>
    [NonSerialized]
    private Vector3[] _world = [];

    /// <summary>
    /// Encloses the points alone, without the line's width, and copies them on each read.
    /// </summary>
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
