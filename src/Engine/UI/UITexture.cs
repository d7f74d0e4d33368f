namespace Engine.UI;

/// <summary>A whole texture (or the part of it given by <see cref="UVRect"/>) drawn into the widget.</summary>
public sealed class UITexture : UIWidget
{
    [SerializeField] private Texture2D? _texture;
    [SerializeField] private Rect _uvRect = new(0, 0, 1, 1);

    public override Texture2D? MainTexture => _texture;

    public Texture2D? Texture
    {
        get => _texture;
        set
        {
            if (_texture == value) return;
            _texture = value;
            MarkAsChanged();
        }
    }

    /// <summary>The part of the texture shown, as fractions (x, y from the top-left, width, height).</summary>
    public Rect UVRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            MarkAsChanged();
        }
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (_texture is null) return;
        Width = (int)MathF.Round(_texture.Width * _uvRect.Width);
        Height = (int)MathF.Round(_texture.Height * _uvRect.Height);
    }

    protected override void OnFill(UIGeometry g)
    {
        if (_texture is null) return;
        var (x, y, w, h) = LocalRect;
        var src = new Rect(_uvRect.X * _texture.Width, _uvRect.Y * _texture.Height, _uvRect.Width * _texture.Width, _uvRect.Height * _texture.Height);
        g.AddQuad(x, y, x + w, y + h, src, Color.White);
    }
}
