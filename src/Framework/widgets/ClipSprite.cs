/*
 * Awake works out the sprite's rectangle once, as fractions of the atlas texture, and Update
 * writes those four numbers to the atlas material.
 */
using Engine;
using Engine.UI;

/// <summary>Feeds the place of its widget sprite inside the atlas to the atlas's shared (clipping) material every frame.</summary>
public sealed class ClipSprite : Behaviour
{
    [NonSerialized]
    public float wr;

    [NonSerialized]
    public float hr;

    [NonSerialized]
    public float offX;

    [NonSerialized]
    public float offY;

    [NonSerialized]
    private UISprite? _sprite;

    protected override void Awake()
    {
        _sprite = GetComponent<UISprite>();
        if (_sprite?.GetAtlasSprite() is not { } s || _sprite.Atlas is not { } atlas) return;
        float w = atlas.Texture.Width, h = atlas.Texture.Height;
        wr = s.Width / w;
        hr = s.Height / h;
        offX = s.X / w;
        // The Y offset is the rectangle's far edge, not its start: Y 64 and height 32 in a
        // 256-high texture give 96 / 256 = 0.375.
        offY = (s.Y + s.Height) / h;
    }

    protected override void Update()
    {
        if (_sprite?.Atlas?.Material is not { } mat) return;
        mat.SetFloat("_WidthRate", wr);
        mat.SetFloat("_HeightRate", hr);
        mat.SetFloat("_XOffset", offX);
        mat.SetFloat("_YOffset", offY);
    }
}
