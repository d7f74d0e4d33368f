namespace Engine;

/// <summary>An effect animation that scrolls a texture's coordinates at a speed (texture widths per second).</summary>
public sealed class EffectUVScroll : EffectAnimation
{
    public float XSpeed;

    public float YSpeed;

    /// <summary>Scrolls forever when set; else one full turn.</summary>
    public bool Repeat = true;
}
