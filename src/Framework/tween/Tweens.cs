using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Orvex.Tweening;

/// <summary>
/// Starts tweens and keeps the playing ones. Every tween starts playing at once (stop it with Pause or
/// Kill); a callback that fails is logged and its tween killed, the others go on. Main thread only.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> s_playing = [];
    private static readonly List<Tween> s_step = [];
    private static TweenRunner? s_runner;

    static Tweens() => ProcessState.RegisterReset(() =>
    {
        s_playing.Clear();
        s_runner = null;
    });

    /// <summary>Tweens playing or paused, not yet complete or killed.</summary>
    public static int ActiveCount => s_playing.Count;

    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Start(new Tween(null, duration, k => onValue(from + (to - from) * k)));
    }

    public static Tween Move(Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = target.Position;
        return Start(new Tween(target, duration, k => target.Position = from + (to - from) * k));
    }

    public static Tween LocalMove(Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = target.LocalPosition;
        return Start(new Tween(target, duration, k => target.LocalPosition = from + (to - from) * k));
    }

    public static Tween Scale(Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = target.LocalScale;
        return Start(new Tween(target, duration, k => target.LocalScale = from + (to - from) * k));
    }

    /// <summary>Turns the local rotation to the Euler angles (degrees) along the shortest way.</summary>
    public static Tween Rotate(Transform target, Vector3 eulerTo, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = target.LocalRotation;
        var probe = new SceneObject("__tween_rotation__");
        probe.Transform.LocalEulerAngles = eulerTo;
        var to = probe.Transform.LocalRotation;
        EngineObject.DestroyImmediate(probe);
        return Start(new Tween(target, duration, k => target.LocalRotation = Quaternion.Slerp(from, to, k)));
    }

    /// <summary>Moves the local position along the waypoints (the first point is the path's start).</summary>
    public static Tween Path(Transform target, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        var path = new TweenPath(waypoints, pathType);
        return Start(new Tween(target, duration, k => target.LocalPosition = path.Evaluate(k)));
    }

    public static Tween Fade(Graphic target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        float from = target.Color.A;
        return Start(new Tween(target, duration, k => target.Color = target.Color with { A = from + (to - from) * k }));
    }

    public static Tween Fade(UIWidget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        float from = target.Alpha;
        return Start(new Tween(target, duration, k => target.Alpha = from + (to - from) * k));
    }

    public static Tween ColorTo(Graphic target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = target.Color;
        return Start(new Tween(target, duration, k => target.Color = Mix(from, to, k)));
    }

    public static Tween ColorTo(UIWidget target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = target.Color;
        return Start(new Tween(target, duration, k => target.Color = Mix(from, to, k)));
    }

    /// <summary>A waiting tween that only runs its callbacks (with OnComplete: a timer).</summary>
    public static Tween Delay(float seconds) => Start(new Tween(null, seconds, null));

    /// <summary>A new empty sequence, playing (append to it in the same frame).</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        s.Play();
        return s;
    }

    /// <summary>Kills the tweens of a target; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        foreach (var t in s_playing.ToArray())
        {
            if (!Equals(t.Target, target)) continue;
            t.Kill(complete);
            s_playing.Remove(t);
            n++;
        }

        return n;
    }

    public static void KillAll(bool complete = false)
    {
        foreach (var t in s_playing.ToArray()) t.Kill(complete);
        s_playing.Clear();
    }

    public static bool IsTweening(object target) => s_playing.Any(t => Equals(t.Target, target) && t.IsPlaying);

    private static Color Mix(Color a, Color b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, a.A + (b.A - a.A) * k);

    private static Tween Start(Tween t)
    {
        t.Play();
        return t;
    }

    internal static void Add(Tween t)
    {
        if (!s_playing.Contains(t)) s_playing.Add(t);
        if (s_runner is null || s_runner.IsDestroyed)
        {
            var holder = new SceneObject("__Tweens__");
            SceneObject.DontDestroyOnLoad(holder);
            s_runner = holder.AddComponent<TweenRunner>();
        }
    }

    internal static void Remove(Tween t) => s_playing.Remove(t);

    /// <summary>Advances every playing tween (the runner calls this once per frame).</summary>
    public static void StepAll(float deltaTime, float unscaledDeltaTime)
    {
        s_step.Clear();
        s_step.AddRange(s_playing);
        foreach (var t in s_step)
        {
            bool alive;
            try
            {
                alive = t.Step(t.IsUnscaledTime ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                Log.Error("[Tween] a tween failed and was killed: {0}", e.Message);
                t.Kill();
                alive = false;
            }

            if (!alive) s_playing.Remove(t);
        }
    }
}
