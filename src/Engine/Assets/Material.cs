using System.Numerics;

namespace Engine;

/// <summary>A shader with property values by name and a render queue.</summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private int? _renderQueue;
    private CullMode? _cull;

    public Material(Shader shader, string? name = null) : base(name ?? shader?.Name)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    /// <summary>A copy of another material (shader, queue and every property).</summary>
    public Material(Material source) : base(source?.Name)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        _renderQueue = source._renderQueue;
        _cull = source._cull;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    public Shader Shader { get; set; }

    /// <summary>The queue set on the material, else the shader's.</summary>
    public int RenderQueue { get => _renderQueue ?? Shader.RenderQueue; set => _renderQueue = value; }

    /// <summary>The side of triangles not drawn: as set on the material (two-sided ones set <see cref="CullMode.Off"/>), else the shader's.</summary>
    public CullMode Cull { get => _cull ?? Shader.Cull; set => _cull = value; }

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Texture2D? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>Offset of the main texture's coordinates (the "_MainTex_ST" vector's z and w).</summary>
    public Vector2 MainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }

    /// <summary>Scale of the main texture's coordinates (the "_MainTex_ST" vector's x and y).</summary>
    public Vector2 MainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    /// <summary>The scale (x, y) and offset (z, w) of a texture property, kept as the vector property name + "_ST".</summary>
    public Vector4 GetTextureScaleOffset(string name) =>
        name == "_MainTex" ? MainTextureScaleOffset : _vectors.TryGetValue(name + "_ST", out var v) ? v : new Vector4(1, 1, 0, 0);

    /// <summary>The main texture's scale (x, y) and offset (z, w).</summary>
    public Vector4 MainTextureScaleOffset => _vectors.TryGetValue(MainTextureST, out var v) ? v : new Vector4(1, 1, 0, 0);

    private const string MainTextureST = "_MainTex_ST";

    public Vector2 GetTextureOffset(string name)
    {
        var v = GetTextureScaleOffset(name);
        return new Vector2(v.Z, v.W);
    }

    public Vector2 GetTextureScale(string name)
    {
        var v = GetTextureScaleOffset(name);
        return new Vector2(v.X, v.Y);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var v = GetTextureScaleOffset(name);
        _vectors[name + "_ST"] = new Vector4(v.X, v.Y, offset.X, offset.Y);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var v = GetTextureScaleOffset(name);
        _vectors[name + "_ST"] = new Vector4(scale.X, scale.Y, v.Z, v.W);
    }

    /// <summary>Colour properties, for the renderer.</summary>
    public MaterialProperties<Color> Colors => new(_colors);

    /// <summary>Float properties, for the renderer.</summary>
    public MaterialProperties<float> Floats => new(_floats);

    /// <summary>Vector properties (texture scale and offset included), for the renderer.</summary>
    public MaterialProperties<Vector4> Vectors => new(_vectors);

    /// <summary>Texture properties, for the renderer.</summary>
    public MaterialProperties<Texture2D?> Textures => new(_textures);

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value) => _colors[name] = value;

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture2D? value) => _textures[name] = value;

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public IEnumerable<string> TexturePropertyNames => _textures.Keys;
}
