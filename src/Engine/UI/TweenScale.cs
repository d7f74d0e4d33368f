/*
 * Grows or shrinks an object: Begin takes its present local scale as the start and calls Restart,
 * and OnUpdate sets the blend.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Tweens the local scale of its object.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 From;
    public Vector3 To;

    public Vector3 Value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public static TweenScale Begin(SceneObject go, float duration, Vector3 to)
    {
        ArgumentNullException.ThrowIfNull(go);
        var t = go.GetComponent<TweenScale>() ?? go.AddComponent<TweenScale>();
        t.From = go.Transform.LocalScale;
        t.To = to;
        t.TweenStyle = Style.Once;
        return Restart(t, duration);
    }

    /// <summary>
    /// Vector3.Lerp does not clamp factor: from 1 to 2, a factor of 0.25 gives 1.25 and 1.1 gives
    /// 2.1.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => Value = Vector3.Lerp(From, To, factor);
}
