using System.Numerics;

namespace Engine;

/// <summary>
/// An effect animation along curves for <see cref="Duration"/> seconds after its delay: the object's scale and the
/// colour of its renderer's material go linearly from their start to their end values (each when switched on).
/// </summary>
public sealed class EffectCurveAnimation : EffectAnimation
{
    public float Duration = 1f;

    public bool AnimateScale;

    public Vector3 StartScale = Vector3.One;

    public Vector3 EndScale = Vector3.One;

    public bool AnimateColor;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    protected override void Update()
    {
        base.Update();
        if (Elapsed < Delay) return;
        float k = Duration > 0 ? Math.Clamp((Elapsed - Delay) / Duration, 0f, 1f) : 1f;
        if (AnimateScale) Transform.LocalScale = Vector3.Lerp(StartScale, EndScale, k);
        if (AnimateColor && GetComponent<Renderer>()?.InstanceMaterial is { } m) m.Color = Color.Lerp(StartColor, EndColor, k);
    }
}
