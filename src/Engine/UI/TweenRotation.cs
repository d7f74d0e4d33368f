using System.Numerics;

namespace Engine.UI;

/// <summary>Tweens the local rotation of its object between two sets of Euler angles (degrees).</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 From;
    public Vector3 To;

    public Vector3 Value
    {
        get => Transform.LocalEulerAngles;
        set => Transform.LocalEulerAngles = value;
    }

    public static TweenRotation Begin(SceneObject go, float duration, Vector3 toEuler)
    {
        ArgumentNullException.ThrowIfNull(go);
        var t = go.GetComponent<TweenRotation>() ?? go.AddComponent<TweenRotation>();
        t.From = go.Transform.LocalEulerAngles;
        t.To = toEuler;
        t.TweenStyle = Style.Once;
        return Restart(t, duration);
    }

    // Angles are interpolated as numbers, so 0 to 360 turns a full circle.
    protected override void OnUpdate(float factor, bool isFinished) => Value = Vector3.Lerp(From, To, factor);
}
