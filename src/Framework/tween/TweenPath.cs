/*
 * Maps a fraction of a path's length to a point. The constructor samples the curve through Raw and
 * stores the running length at each sample, so the table never decreases. Evaluate searches that
 * table for the wanted length, interpolates between the two samples around it, and passes the
 * resulting curve parameter back to Raw.
 */
using System.Numerics;

namespace Orvex.Tweening;

/// <summary>A path through waypoints, evaluated by its length so a tween along it moves at an even speed.</summary>
public sealed class TweenPath
{
    private const int SamplesPerSegment = 16;
    private readonly Vector3[] _points;
    private readonly float[] _lengths;

    public TweenPath(Vector3[] waypoints, PathType type = PathType.Linear)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length < 2) throw new ArgumentException("A path needs at least two waypoints.", nameof(waypoints));
        _points = [.. waypoints];
        Type = type;
        int samples = (_points.Length - 1) * SamplesPerSegment;
        _lengths = new float[samples + 1];
        var prev = Raw(0);
        for (int i = 1; i <= samples; i++)
        {
            var p = Raw((float)i / samples);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public PathType Type { get; }

    public int WaypointCount => _points.Length;

    public float Length => _lengths[^1];

    public Vector3 GetWaypoint(int index) => _points[index];

    /// <summary>The point at a fraction (0..1) of the path's length.</summary>
    public Vector3 Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Length <= 0) return _points[0];
        float target = t * Length;
        int hi = Array.BinarySearch(_lengths, target);
        if (hi >= 0) return Raw((float)hi / (_lengths.Length - 1));
        // A miss gives the complement of the next larger entry's index; entry 0 is 0, so a
        // positive target has hi of at least 1.
        hi = ~hi;
        if (hi >= _lengths.Length) return _points[^1];
        int lo = hi - 1;
        float seg = _lengths[hi] - _lengths[lo];
        float f = seg > 0 ? (target - _lengths[lo]) / seg : 0;
        return Raw((lo + f) / (_lengths.Length - 1));
    }

    private Vector3 Raw(float t)
    {
        int segments = _points.Length - 1;
        float x = t * segments;
        // The cap keeps t = 1 on the last segment with u = 1; with 3 points, t = 0.75 gives x =
        // 1.5, so segment 1 and u = 0.5.
        int i = Math.Min((int)x, segments - 1);
        float u = x - i;
        var p1 = _points[i];
        var p2 = _points[i + 1];
        if (Type == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        // An end segment has no outer neighbour, so one is mirrored: points at 0 and 1 give p0 =
        // -1.
        var p0 = i > 0 ? _points[i - 1] : p1 + (p1 - p2);
        var p3 = i + 2 < _points.Length ? _points[i + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }
}
