namespace Engine.UI;

/// <summary>A whole texture (or the part of it given by <see cref="UVRect"/>) drawn into the widget.</summary>
public sealed class UITexture : UIWidget
{
    [SerializeField] private Texture? texture;
    [SerializeField] private Rect uvRect = new(0, 0, 1, 1);

    public override Texture? MainTexture => texture;

    /// <summary>The picture shown: an image, or a camera's <see cref="RenderTexture"/> (what it drew this frame).</summary>
    public Texture? Texture
    {
        get => texture;
        set
        {
            if (texture == value) return;
            texture = value;
            MarkAsChanged();
        }
    }

    /// <summary>The part of the texture shown, as fractions (x, y from the top-left, width, height).</summary>
    public Rect UVRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value) return;
            uvRect = value;
            MarkAsChanged();
        }
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (texture is null) return;
        Width = (int)MathF.Round(texture.Width * uvRect.Width);
        Height = (int)MathF.Round(texture.Height * uvRect.Height);
    }

    protected override void OnFill(UIGeometry g)
    {
        if (texture is null) return;
        var (x, y, w, h) = LocalRect;
        var src = new Rect(uvRect.X * texture.Width, uvRect.Y * texture.Height, uvRect.Width * texture.Width, uvRect.Height * texture.Height);
        g.AddQuad(x, y, x + w, y + h, src, Color.White);
    }
}
