/*
 * Draws one named atlas entry into the widget's rectangle. The entry is looked up by name on each
 * use instead of being kept here, so size limits, pixel-perfect sizing and drawing all go through
 * GetAtlasSprite and must cope with null. Setters call MarkAsChanged only when the value differs,
 * and OnFill turns the current state into quads.
 */
namespace Engine.UI;

/// <summary>A sprite of an atlas, drawn stretched (simple) or nine-sliced with fixed borders (sliced).</summary>
public sealed class UISprite : UIWidget
{
    [SerializeField] private WidgetAtlas? atlas;
    [SerializeField] private string? spriteName;
    [SerializeField] private SpriteType type = SpriteType.Simple;

    public enum SpriteType
    {
        Simple,
        Sliced,
    }

    /// <summary>Whether a sliced sprite draws its middle part.</summary>
    public bool FillCenter = true;

    public WidgetAtlas? Atlas
    {
        get => atlas;
        set
        {
            if (atlas == value) return;
            atlas = value;
            MarkAsChanged();
        }
    }

    public string? SpriteName
    {
        get => spriteName;
        set
        {
            if (spriteName == value) return;
            spriteName = value;
            MarkAsChanged();
        }
    }

    public SpriteType Type
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            MarkAsChanged();
        }
    }

    /// <summary>The sprite's entry in the atlas, or null.</summary>
    public AtlasSprite? GetAtlasSprite() => spriteName is null ? null : atlas?.GetSprite(spriteName);

    public bool IsValid => GetAtlasSprite() is not null;

    public override Texture? MainTexture => atlas?.Texture;

    public override Material? Material
    {
        // A material set on the widget itself wins; the atlas's material is only the fallback and
        // is never written through here.
        get => base.Material ?? atlas?.Material;
        set => base.Material = value;
    }

    /// <summary>
    /// Keeps room for both side borders so the middle column can't get a negative width: borders of
    /// 6 and 8 give 14. Without an entry, or when simple, the floor is 2.
    /// </summary>
    public override int MinWidth => type == SpriteType.Sliced && GetAtlasSprite() is { } s ? Math.Max(2, s.BorderLeft + s.BorderRight) : 2;

    public override int MinHeight => type == SpriteType.Sliced && GetAtlasSprite() is { } s ? Math.Max(2, s.BorderTop + s.BorderBottom) : 2;

    /// <summary>Sets the size to the sprite's size in the atlas (simple sprites).</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        // A sliced sprite keeps the size left by the base call, since it is meant to stretch.
        if (type == SpriteType.Simple && GetAtlasSprite() is { } s)
        {
            Width = s.Width;
            Height = s.Height;
        }
    }

    protected override void OnFill(UIGeometry g)
    {
        if (GetAtlasSprite() is not { } s) return;
        var (x, y, w, h) = LocalRect;
        // Without borders the nine slices would collapse into one, so a single quad is drawn and
        // FillCenter has no effect.
        if (type == SpriteType.Simple || !s.HasBorder)
        {
            g.AddQuad(x, y, x + w, y + h, new Rect(s.X, s.Y, s.Width, s.Height), Color.White);
            return;
        }

        // Nine slices: columns left / middle / right, rows top / middle / bottom (y up locally, y down in the atlas).
        Span<float> xs = [x, x + s.BorderLeft, x + w - s.BorderRight, x + w];
        // Runs from top to bottom, so values fall as the row grows. With y = 0, h = 50 and borders
        // of 10, it holds 50, 40, 10, 0.
        Span<float> ys = [y + h, y + h - s.BorderTop, y + s.BorderBottom, y];
        Span<float> us = [s.X, s.X + s.BorderLeft, s.X + s.Width - s.BorderRight, s.X + s.Width];
        Span<float> vs = [s.Y, s.Y + s.BorderTop, s.Y + s.Height - s.BorderBottom, s.Y + s.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                // The lower edge is ys[row + 1]; row 0 above spans 40 to 50.
                g.AddQuad(xs[col], ys[row + 1], xs[col + 1], ys[row],
                    new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]), Color.White);
            }
        }
    }
}
