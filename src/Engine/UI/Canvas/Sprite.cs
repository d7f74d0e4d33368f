using System.Numerics;

namespace Engine.UI;

/// <summary>A part of a texture for canvas images: its rectangle (pixels, top-left origin), slice borders and pivot.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, Texture2D texture, Rect rect, Vector4 border = default, Vector2? pivot = null) : base(name)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentException($"Sprite '{name}' lies outside the {texture.Width}x{texture.Height} texture.", nameof(rect));
        }

        Rect = rect;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Create(Texture2D texture) => new(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height));

    /// <summary>A sprite of a widget atlas.</summary>
    public static Sprite FromAtlas(WidgetAtlas atlas, AtlasSprite s) =>
        new(s.Name, atlas.Texture, s.Rect, new Vector4(s.BorderLeft, s.BorderBottom, s.BorderRight, s.BorderTop));

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    /// <summary>Slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public Vector2 Pivot { get; }
}
