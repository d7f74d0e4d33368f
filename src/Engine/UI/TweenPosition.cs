/*
 * Moves an object in its parent's space: Begin records start and end and calls Restart, and
 * OnUpdate writes the point between them.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Tweens the local position of its object.</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 From;
    public Vector3 To;

    public Vector3 Value
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public static TweenPosition Begin(SceneObject go, float duration, Vector3 to)
    {
        ArgumentNullException.ThrowIfNull(go);
        var t = go.GetComponent<TweenPosition>() ?? go.AddComponent<TweenPosition>();
        // Read from the live transform, so a call made in mid-move carries on from there without a
        // jump.
        t.From = go.Transform.LocalPosition;
        t.To = to;
        t.TweenStyle = Style.Once;
        return Restart(t, duration);
    }

    protected override void OnUpdate(float factor, bool isFinished) => Value = Vector3.Lerp(From, To, factor);
}
