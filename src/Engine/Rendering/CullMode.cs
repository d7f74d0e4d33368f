namespace Engine;

/// <summary>Which side of a triangle is not drawn. Front faces are the ones whose corners go counter-clockwise as seen.</summary>
public enum CullMode
{
    /// <summary>Both sides draw (two-sided materials: cards, leaves, effects).</summary>
    Off,

    /// <summary>Front faces are left out (the inside of a box).</summary>
    Front,

    /// <summary>Back faces are left out: what opaque meshes do by default.</summary>
    Back,
}
