using Engine;
using Engine.UI;
using Orvex;

/// <summary>Gives a widget sprite a private flow-light material, refreshed whenever the toolkit draws the sprite.</summary>
public sealed class SetFlowTexMaterialWidget : Behaviour
{
    public Shader? shader;

    /// <summary>Whether the shader draws the band (0 off).</summary>
    public float isOpen;

    public Color color = Color.Yellow;

    public float power = 0.55f;

    public float speed = 5;

    public float lightWidth = 0.003f;

    /// <summary>Slant of the band, kept within [0, 1].</summary>
    public float skewRadio = 0.2f;

    public float widthRate = 1;

    public float heightRate = 1;

    public float xOffsetRate;

    public float yOffsetRate;

    [NonSerialized]
    private UISprite? _sprite;

    [NonSerialized]
    private Material? imageMat;

    /// <summary>The private material, or null without a shader.</summary>
    public Material? ImageMaterial => imageMat;

    /// <summary>Writes the parameters to the material the toolkit draws the sprite with.</summary>
    public void UpdateMaterial(Material mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        skewRadio = Math.Clamp(skewRadio, 0f, 1f);
        mat.SetFloat("_isOpen", isOpen);
        mat.SetColor("_FlowlightColor", color);
        mat.SetFloat("_MoveSpeed", speed);
        mat.SetFloat("_Power", power);
        mat.SetFloat("_LightWidth", lightWidth);
        mat.SetFloat("_SkewRadio", skewRadio);
        mat.SetFloat("_WidthRate", widthRate);
        mat.SetFloat("_HeightRate", heightRate);
        mat.SetFloat("_XOffset", xOffsetRate);
        mat.SetFloat("_YOffset", yOffsetRate);
    }

    protected override void Awake()
    {
        _sprite = GetComponent<UISprite>();
        if (_sprite is null) return;
        if (_sprite.GetAtlasSprite() is { } s && _sprite.Atlas is { } atlas)
        {
            float w = atlas.Texture.Width, h = atlas.Texture.Height;
            widthRate = s.Width / w;
            heightRate = s.Height / h;
            xOffsetRate = s.X / w;
            yOffsetRate = (h - s.Y - s.Height) / h;
        }

        if (shader is null)
        {
            Log.Warning("SetFlowTexMaterialWidget {0}: no shader", SceneObject.Name);
            return;
        }

        imageMat = new Material(shader);
        _sprite.Material = imageMat;
        _sprite.OnRender += UpdateMaterial;
    }

    protected override void OnDestroy()
    {
        if (_sprite is not null) _sprite.OnRender -= UpdateMaterial;
    }
}
