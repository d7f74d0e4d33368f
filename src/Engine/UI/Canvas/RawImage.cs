namespace Engine.UI;

/// <summary>
/// A whole texture (or the part of it given by <see cref="UVRect"/>) stretched over its rectangle: an image, or a
/// camera's <see cref="RenderTexture"/>, which shows what that camera drew this frame. On a world-space canvas only
/// images draw.
/// </summary>
public sealed class RawImage : Graphic
{
    [SerializeField] private Texture? texture;

    /// <summary>The part of the texture shown, as fractions (x, y from the top-left, width, height).</summary>
    public Rect UVRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => texture;
        set => texture = value;
    }

    /// <summary>Sizes the rectangle to the texture's pixel size (of the part shown).</summary>
    public void SetNativeSize()
    {
        if (texture is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(texture.Width * UVRect.Width, texture.Height * UVRect.Height);
    }

    private Rect Source(Texture t) => new(UVRect.X * t.Width, UVRect.Y * t.Height, UVRect.Width * t.Width, UVRect.Height * t.Height);

    protected internal override void Populate(ref CanvasBatcher batch, CanvasRect rect)
    {
        if (texture is not { } t) return;
        batch.Material = Material;
        batch.AddQuad(t, batch.Canvas.ToScreen(rect), Source(t), Color, Name);
    }

    [NonSerialized]
    private Material? _material;

    internal override void CollectWorld(RenderContext context)
    {
        if (texture is not Texture2D t) return;
        var r = RectTransform.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var m = Transform.LocalToWorldMatrix;
        var a = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.X, r.Y, 0), m);
        var b = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.X, r.YMax, 0), m);
        var c = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.XMax, r.YMax, 0), m);
        var d = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r.XMax, r.Y, 0), m);
        var lo = System.Numerics.Vector3.Min(System.Numerics.Vector3.Min(a, b), System.Numerics.Vector3.Min(c, d));
        var hi = System.Numerics.Vector3.Max(System.Numerics.Vector3.Max(a, b), System.Numerics.Vector3.Max(c, d));
        if (!context.IsVisible(Bounds.FromMinMax(lo, hi))) return;
        if (_material is null || _material.MainTexture != t) _material = new Material(RenderContext.DefaultUIMaterial) { MainTexture = t };
        // The rectangle counts from the top; texture coordinates from the bottom.
        var uv = new System.Numerics.Vector4(UVRect.X, 1 - UVRect.YMax, UVRect.XMax, 1 - UVRect.Y);
        var verts = context.List.AllocateVertices(6, out int start);
        RenderContext.Quad(verts, a, b, c, d, Color, uv);
        context.AddBuilt(this, Material ?? _material, start, 6, (a + c) / 2);
    }
}
