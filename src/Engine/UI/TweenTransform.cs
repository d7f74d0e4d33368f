/*
 * Moves an object's whole local pose towards another transform. Begin stores both references and a
 * snapshot of the object's own pose, then calls Restart; OnUpdate reads the referenced transforms
 * afresh, so the path follows them if they move meanwhile.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Tweens its object's local position, rotation and scale from one transform's to another's.</summary>
public sealed class TweenTransform : UITweener
{
    public Transform? From;
    public Transform? To;

    /// <summary>
    /// The object's pose when Begin ran, used as the start whenever From is null or has been
    /// destroyed.
    /// </summary>
    private Vector3 _pos, _scale;
    private Quaternion _rot = Quaternion.Identity;

    public static TweenTransform Begin(SceneObject go, float duration, Transform to) => Begin(go, duration, null, to);

    /// <summary>With no <paramref name="from"/> the tween starts where the object is now.</summary>
    public static TweenTransform Begin(SceneObject go, float duration, Transform? from, Transform to)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(to);
        var t = go.GetComponent<TweenTransform>() ?? go.AddComponent<TweenTransform>();
        t.From = from;
        t.To = to;
        t._pos = go.Transform.LocalPosition;
        t._rot = go.Transform.LocalRotation;
        t._scale = go.Transform.LocalScale;
        t.TweenStyle = Style.Once;
        return Restart(t, duration);
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // With no live target nothing is written, so the object keeps the pose it last had.
        if (To is null || To.IsDestroyed) return;
        var fromPos = From is { IsDestroyed: false } f ? f.LocalPosition : _pos;
        var fromRot = From is { IsDestroyed: false } fr ? fr.LocalRotation : _rot;
        var fromScale = From is { IsDestroyed: false } fs ? fs.LocalScale : _scale;
        Transform.LocalPosition = Vector3.Lerp(fromPos, To.LocalPosition, factor);
        // Slerp turns at an even rate along the arc between the two rotations, which blending
        // Euler angles would not ensure.
        Transform.LocalRotation = Quaternion.Slerp(fromRot, To.LocalRotation, factor);
        Transform.LocalScale = Vector3.Lerp(fromScale, To.LocalScale, factor);
    }
}
