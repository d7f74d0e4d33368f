/*
 * Holds a shader, an optional queue override and a dictionary of boxed property values that typed
 * getters and setters share. The main texture has its own field-like property, which the
 * "_MainTex" name is routed to. Renderers read RenderQueue when they add draws, so it decides
 * where those draws sort.
 */
using System.Numerics;

namespace Engine;

/// <summary>A shader with named properties (floats, colours, vectors, textures) and a render queue.</summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// Names are case-sensitive and hold one value each: SetColor on a name that held a float
    /// replaces it, and GetFloat then returns 0.
    /// </summary>
    private readonly Dictionary<string, object> _properties = new(StringComparer.Ordinal);
    private int _renderQueue = -1;

    /// <summary>
    /// The null-conditional lets a null shader get past the base call to the check below.
    /// </summary>
    public Material(Shader shader) : base(shader?.Name)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    public Material(Material source) : base(source?.Name)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        _renderQueue = source._renderQueue;
        MainTexture = source.MainTexture;
        // Copies entries into a separate dictionary, so later sets on either material don't reach
        // the other; textures stay shared.
        foreach (var (k, v) in source._properties) _properties[k] = v;
    }

    public Shader Shader { get; set; }

    /// <summary>The queue the material draws in; reads the shader's queue until set (-1 goes back to it).</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader.RenderQueue;
        // Any negative value restores the shader's queue, while 0 counts as an override.
        set => _renderQueue = value;
    }

    public Texture2D? MainTexture { get; set; }

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public IEnumerable<string> PropertyNames => _properties.Keys;

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    public void SetFloat(string name, float value) => _properties[name] = value;

    public float GetFloat(string name) => _properties.TryGetValue(name, out var v) && v is float f ? f : 0f;

    public void SetColor(string name, Color value) => _properties[name] = value;

    /// <summary>
    /// A missing name or a value of another type gives white, which leaves a tint neutral.
    /// </summary>
    public Color GetColor(string name) => _properties.TryGetValue(name, out var v) && v is Color c ? c : Color.White;

    public void SetVector(string name, Vector4 value) => _properties[name] = value;

    public Vector4 GetVector(string name) => _properties.TryGetValue(name, out var v) && v is Vector4 x ? x : default;

    public void SetTexture(string name, Texture2D? value)
    {
        if (name == "_MainTex") MainTexture = value;
        // Null removes the entry, so HasProperty turns false for that name.
        if (value is null) _properties.Remove(name);
        else _properties[name] = value;
    }

    public Texture2D? GetTexture(string name) =>
        name == "_MainTex" ? MainTexture : _properties.TryGetValue(name, out var v) ? v as Texture2D : null;
}
