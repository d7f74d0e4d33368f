using System.Numerics;

namespace Engine;

/// <summary>
/// An animation clip: curves that move transforms below the animated object (by path) over time, and its length.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationCurveBinding> _curves = [];
    private float _length;

    public AnimationClip(string? name = null, float length = 0) : base(name) => _length = length;

    /// <summary>Seconds the clip lasts: as set, else the time of its last key.</summary>
    public float Length
    {
        get
        {
            if (_length > 0) return _length;
            float end = 0;
            foreach (var c in _curves) end = MathF.Max(end, c.Keys.Length > 0 ? c.Keys[^1].Time : 0);
            return end;
        }
        set => _length = value;
    }

    /// <summary>Plays again from the start when it ends (else it holds its last pose).</summary>
    public bool Loop = true;

    public IReadOnlyList<AnimationCurveBinding> Curves => _curves;

    /// <summary>Animates one property of the transform at <paramref name="path"/> ("" for the animated object itself) through keys in time order.</summary>
    public void SetCurve(string path, AnimatedProperty property, params AnimationKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve has at least one key.", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException("Keys are in time order.", nameof(keys));
        }

        _curves.RemoveAll(c => c.Path == path && c.Property == property);
        _curves.Add(new AnimationCurveBinding(path, property, keys));
    }

    /// <summary>The value of a curve at a time (linear between keys, held before the first and after the last).</summary>
    public static Vector3 Sample(AnimationKey[] keys, float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                return span <= 0 ? b.Value : Vector3.Lerp(a.Value, b.Value, (time - a.Time) / span);
            }
        }

        return keys[^1].Value;
    }
}
