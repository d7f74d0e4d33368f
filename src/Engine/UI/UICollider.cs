using System.Numerics;

namespace Engine.UI;

/// <summary>Makes an object receive pointer events. Covers the widget on the same object, or its own box.</summary>
public sealed class UICollider : Behaviour
{
    /// <summary>Box centre in local units, used when the object has no widget.</summary>
    public Vector2 Center;

    /// <summary>Box size in local units, used when the object has no widget (or when set above zero).</summary>
    public Vector2 Size;

    /// <summary>Depth for ordering when the object has no widget.</summary>
    public int Depth;

    /// <summary>The hit box in local units: x, y (bottom-left), width, height.</summary>
    public (float X, float Y, float Width, float Height) LocalBox
    {
        get
        {
            if (Size.X > 0 && Size.Y > 0) return (Center.X - Size.X / 2, Center.Y - Size.Y / 2, Size.X, Size.Y);
            if (GetComponent<UIWidget>() is { } w) return w.LocalRect;
            return (0, 0, 0, 0);
        }
    }
}
