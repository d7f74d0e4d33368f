using System.Collections;
using Engine;
using Engine.UI;
using Orvex;

/// <summary>
/// Gives a canvas image a private flow-light material and feeds it the band's parameters, the sprite's place in its
/// texture and the time; <see cref="OnWaitAnim"/> runs one timed sweep.
/// </summary>
public sealed class SetFlowTexMaterial : Behaviour
{
    public Shader? shader;

    public Color color = Color.Yellow;

    /// <summary>Band length, kept within [0, 0.5].</summary>
    public float length = 0.1f;

    public float speed = 5;

    public float power = 0.55f;

    public float largeWidth = 0.003f;

    public float littleWidth = 0.0003f;

    /// <summary>Slant of the band, kept within [0, 1].</summary>
    public float skewRadio = 0.2f;

    public float moveTime;

    public float widthRate = 1;

    public float heightRate = 1;

    public float xOffsetRate;

    public float yOffsetRate;

    [NonSerialized]
    private float endMoveTime;

    [NonSerialized]
    private Image? _image;

    [NonSerialized]
    private Material? imageMat;

    [NonSerialized]
    private RoutineHandle? _sweep;

    /// <summary>The private material, or null without a shader.</summary>
    public Material? ImageMaterial => imageMat;

    /// <summary>Clamps the band settings and writes every parameter to the private material.</summary>
    public void SetShader()
    {
        skewRadio = Math.Clamp(skewRadio, 0f, 1f);
        length = Math.Clamp(length, 0f, 0.5f);
        if (imageMat is not { } m) return;
        m.SetColor("_FlowlightColor", color);
        m.SetFloat("_Lengthlitandlar", length);
        m.SetFloat("_MoveSpeed", speed);
        m.SetFloat("_Power", power);
        m.SetFloat("_LargeWidth", largeWidth);
        m.SetFloat("_LittleWidth", littleWidth);
        m.SetFloat("_SkewRadio", skewRadio);
        m.SetFloat("_MoveTime", moveTime);
        m.SetFloat("_WidthRate", widthRate);
        m.SetFloat("_HeightRate", heightRate);
        m.SetFloat("_XOffset", xOffsetRate);
        m.SetFloat("_YOffset", yOffsetRate);
    }

    /// <summary>Runs one sweep of <paramref name="time"/> seconds, replacing a running one.</summary>
    public void OnWaitAnim(float time)
    {
        if (_sweep is not null) StopRoutine(_sweep);
        endMoveTime = time;
        _sweep = StartRoutine(Sweep());
    }

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        if (_image?.Sprite is { } sprite)
        {
            float w = sprite.Texture.Width, h = sprite.Texture.Height;
            var r = sprite.Rect;
            widthRate = r.Width / w;
            heightRate = r.Height / h;
            xOffsetRate = r.X / w;
            // Sprite rectangles are kept from the top; the shader measures from the bottom.
            yOffsetRate = (h - r.Y - r.Height) / h;
        }

        if (shader is null)
        {
            Log.Warning("SetFlowTexMaterial {0}: no shader", SceneObject.Name);
            return;
        }

        imageMat = new Material(shader);
        if (_image is not null)
        {
            _image.Material = null;
            _image.Material = imageMat;
        }
    }

    protected override IEnumerator? Start()
    {
        SetShader();
        return null;
    }

    protected override void Update()
    {
        moveTime = Time.TimeSinceStartup;
        SetShader();
    }

    protected override void OnDisable()
    {
        if (_image is { IsDestroyed: false }) _image.Material = null;
        if (_sweep is not null) StopRoutine(_sweep);
        _sweep = null;
    }

    private IEnumerator Sweep()
    {
        if (_image is not null) _image.Material = imageMat;
        moveTime = 0;
        while (moveTime < endMoveTime)
        {
            moveTime += Time.DeltaTime;
            SetShader();
            yield return null;
        }

        if (_image is not null) _image.Material = null;
        _sweep = null;
    }
}
