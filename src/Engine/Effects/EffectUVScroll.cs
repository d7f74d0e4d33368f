using System.Numerics;

namespace Engine;

/// <summary>
/// An effect animation that scrolls the main texture of its renderer's material at a speed (texture widths per
/// second) after its delay: for ever when repeating, else for one full turn.
/// </summary>
public sealed class EffectUVScroll : EffectAnimation
{
    public float XSpeed;

    public float YSpeed;

    /// <summary>Scrolls forever when set; else one full turn.</summary>
    public bool Repeat = true;

    protected override void Update()
    {
        base.Update();
        if (Elapsed < Delay || GetComponent<Renderer>()?.InstanceMaterial is not { } m) return;
        float t = Elapsed - Delay;
        if (!Repeat)
        {
            float turn = MathF.Max(XSpeed != 0 ? 1 / MathF.Abs(XSpeed) : 0, YSpeed != 0 ? 1 / MathF.Abs(YSpeed) : 0);
            t = MathF.Min(t, turn);
        }

        m.MainTextureOffset = new Vector2(Frac(XSpeed * t), Frac(YSpeed * t));
    }

    private static float Frac(float v) => v - MathF.Floor(v);
}
