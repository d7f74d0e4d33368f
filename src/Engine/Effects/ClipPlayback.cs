using System.Numerics;

namespace Engine;

/// <summary>How clips move transforms, shared by <see cref="Animation"/> and <see cref="Animator"/>: binding curves to transforms, time and sampling.</summary>
internal static class ClipPlayback
{
    /// <summary>The transform each curve of a clip drives, below <paramref name="root"/> (null where the path finds none).</summary>
    public static Transform?[] Resolve(Transform root, AnimationClip clip)
    {
        var curves = clip.Curves;
        var targets = new Transform?[curves.Count];
        for (int i = 0; i < curves.Count; i++) targets[i] = curves[i].Path.Length == 0 ? root : root.Find(curves[i].Path);
        return targets;
    }

    /// <summary>Moves a clip's time on; a looping clip wraps, another stops at its end. False once a clip that does not loop has ended.</summary>
    public static bool Advance(AnimationClip clip, ref float time, float delta)
    {
        time += delta;
        float length = clip.Length;
        if (length <= 0 || time < length) return true;
        if (clip.Loop)
        {
            time %= length;
            return true;
        }

        time = length;
        return false;
    }

    /// <summary>
    /// Puts the clip's pose at <paramref name="time"/> on its transforms; with a weight below 1 each property goes that
    /// part of the way from where it is (rotations along the shorter arc).
    /// </summary>
    public static void Apply(AnimationClip clip, Transform?[] targets, float time, float weight = 1)
    {
        var curves = clip.Curves;
        int n = Math.Min(curves.Count, targets.Length);
        for (int i = 0; i < n; i++)
        {
            if (targets[i] is not { IsDestroyed: false } t) continue;
            var v = AnimationClip.Sample(curves[i].Keys, time);
            switch (curves[i].Property)
            {
                case AnimatedProperty.LocalPosition:
                    t.LocalPosition = weight >= 1 ? v : Vector3.Lerp(t.LocalPosition, v, weight);
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    if (weight >= 1)
                    {
                        t.LocalEulerAngles = v;
                        break;
                    }

                    var from = t.LocalRotation;
                    t.LocalEulerAngles = v;
                    t.LocalRotation = Quaternion.Slerp(from, t.LocalRotation, weight);
                    break;
                default:
                    t.LocalScale = weight >= 1 ? v : Vector3.Lerp(t.LocalScale, v, weight);
                    break;
            }
        }
    }
}
