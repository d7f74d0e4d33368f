/*
 * Forwards each call to Tweens, whose starters return a tween that is already playing, so setters
 * can be chained on the result.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Orvex.Tweening;

/// <summary>The <see cref="Tweens"/> starters as methods of what they animate (<c>tr:DoMove(v, 0.5)</c>).</summary>
public static class TweenShortcuts
{
    public static Tween DoMove(this Transform target, Vector3 to, float duration) => Tweens.Move(target, to, duration);

    public static Tween DoLocalMove(this Transform target, Vector3 to, float duration) => Tweens.LocalMove(target, to, duration);

    public static Tween DoScale(this Transform target, Vector3 to, float duration) => Tweens.Scale(target, to, duration);

    public static Tween DoRotate(this Transform target, Vector3 eulerTo, float duration) => Tweens.Rotate(target, eulerTo, duration);

    /// <summary>
    /// Drives the local position, and starts from the first waypoint, not from where the transform
    /// is now.
    /// </summary>
    public static Tween DoPath(this Transform target, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear) =>
        Tweens.Path(target, waypoints, duration, pathType);

    public static Tween DoFade(this Graphic target, float to, float duration) => Tweens.Fade(target, to, duration);

    public static Tween DoColor(this Graphic target, Color to, float duration) => Tweens.ColorTo(target, to, duration);

    /// <summary>
    /// Matches tweens whose target is this transform, so a fade or colour tween on a Graphic keeps
    /// running, as does a tween already moved into a sequence.
    /// </summary>
    public static int DoKill(this Transform target, bool complete = false) => Tweens.Kill(target, complete);
}
