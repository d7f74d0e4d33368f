/*
 * Draws a canvas image along one of two paths. Populate batches screen quads laid out in canvas
 * space, while CollectWorld adds a six-vertex quad under the object's transform to the render
 * context. Both read the sprite, colour and material afresh on each call, so a changed field shows
 * at the next one. Type and PreserveAspect act only in Populate; CollectWorld stretches the sprite
 * over the whole rectangle.
 */
namespace Engine.UI;

/// <summary>A sprite drawn stretched or nine-sliced into its rectangle; without a sprite, a plain colour.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum ImageType
    {
        Simple,
        Sliced,
    }

    public Sprite? Sprite;

    public ImageType Type;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple images).</summary>
    public bool PreserveAspect;

    public float PreferredWidth => Sprite?.Rect.Width ?? 0;

    public float PreferredHeight => Sprite?.Rect.Height ?? 0;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        // With both anchors at one point the parent's size drops out of RectTransform.SizeIn and
        // SizeDelta alone is the size, so a 64 by 32 sprite gives 64 by 32 in any parent.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    /// <summary>A quad over the rectangle in the object's own space (canvas units under its transform), the sprite stretched on it.</summary>
    internal override void CollectWorld(RenderContext context)
    {
        var r = RectTransform.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var m = Transform.LocalToWorldMatrix;
        var a = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.X, r.Y, 0), m);
        var b = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.X, r.YMax, 0), m);
        var c = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.XMax, r.YMax, 0), m);
        var d = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.XMax, r.Y, 0), m);
        // The transform may rotate or mirror the corners, so the bounds need the minimum and
        // maximum of all four, not of two opposite ones.
        var lo = System.Numerics.Vector3.Min(System.Numerics.Vector3.Min(a, b), System.Numerics.Vector3.Min(c, d));
        var hi = System.Numerics.Vector3.Max(System.Numerics.Vector3.Max(a, b), System.Numerics.Vector3.Max(c, d));
        if (!context.IsVisible(Bounds.FromMinMax(lo, hi))) return;
        var uv = new System.Numerics.Vector4(0, 0, 1, 1);
        Material? material = Material;
        if (Sprite is { } s)
        {
            // Floats keep the divisions below fractional: a sprite in rows 0 to 16 of a 64-high
            // texture gets v from 0.75 to 1.
            float w = s.Texture.Width, h = s.Texture.Height;
            // Sprite rectangles count from the top; texture coordinates from the bottom.
            uv = new System.Numerics.Vector4(s.Rect.X / w, 1 - s.Rect.YMax / h, s.Rect.XMax / w, 1 - s.Rect.Y / h);
            material ??= SpriteMaterial(s.Texture);
        }

        var verts = context.List.AllocateVertices(6, out int start);
        RenderContext.Quad(verts, a, b, c, d, Color, uv);
        context.AddBuilt(this, material ?? RenderContext.DefaultUIMaterial, start, 6, (a + c) / 2);
    }

    [NonSerialized]
    private Material? _spriteMaterial;

    // The default UI material with the sprite's texture (one per image, made once per texture).
    private Material SpriteMaterial(Texture2D texture)
    {
        // Without this check each CollectWorld call that has no assigned Material would create a
        // new one; sprites cut from the same texture reuse it.
        if (_spriteMaterial is null || _spriteMaterial.MainTexture != texture)
        {
            _spriteMaterial = new Material(RenderContext.DefaultUIMaterial) { MainTexture = texture };
        }

        return _spriteMaterial;
    }

    protected internal override void Populate(ref CanvasBatcher batch, CanvasRect rect)
    {
        var canvas = batch.Canvas;
        var tint = Color;
        batch.Material = Material;
        if (Sprite is not { } s)
        {
            batch.AddQuad(null, canvas.ToScreen(rect), default, tint, Name);
            return;
        }

        // A sliced image whose sprite has no borders also goes this way, so PreserveAspect applies
        // to it too.
        if (Type == ImageType.Simple || s.Border == default)
        {
            var r = rect;
            if (PreserveAspect && s.Rect.Height > 0 && r.Height > 0)
            {
                // Shrinks one side and centres the result: a 200 by 100 sprite in a 100 by 100
                // rectangle has aspect 2 against 1, so the height becomes 50 and Y moves up by 25.
                float aspect = s.Rect.Width / s.Rect.Height;
                if (r.Width / r.Height > aspect)
                {
                    float w = r.Height * aspect;
                    r = r with { X = r.X + (r.Width - w) / 2, Width = w };
                }
                else
                {
                    float h = r.Width / aspect;
                    r = r with { Y = r.Y + (r.Height - h) / 2, Height = h };
                }
            }

            batch.AddQuad(s.Texture, canvas.ToScreen(r), s.Rect, tint, Name);
            return;
        }

        // Nine slices in canvas space (y up); the sprite's rectangle is y down.
        float l = s.Border.X * rect.Scale, b = s.Border.Y * rect.Scale, rr = s.Border.Z * rect.Scale, t = s.Border.W * rect.Scale;
        // Destination edges use the scaled borders, source edges below the raw pixel borders. Rows
        // run from the top in both, so ys falls while vs rises, and equal indices must keep naming
        // the same edge.
        Span<float> xs = [rect.X, rect.X + l, rect.XMax - rr, rect.XMax];
        Span<float> ys = [rect.YMax, rect.YMax - t, rect.Y + b, rect.Y];
        var sr = s.Rect;
        Span<float> us = [sr.X, sr.X + s.Border.X, sr.XMax - s.Border.Z, sr.XMax];
        Span<float> vs = [sr.Y, sr.Y + s.Border.W, sr.YMax - s.Border.Y, sr.YMax];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = xs[col + 1] - xs[col], h = ys[row] - ys[row + 1];
                // Borders wider than the rectangle make the middle negative: width 15 with borders
                // of 10 gives columns 10, -5 and 10, and only the outer two are drawn.
                if (w <= 0 || h <= 0) continue;
                var cell = new CanvasRect(xs[col], ys[row + 1], w, h);
                batch.AddQuad(s.Texture, canvas.ToScreen(cell), new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]), tint, Name);
            }
        }
    }
}
