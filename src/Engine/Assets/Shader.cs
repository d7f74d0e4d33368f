namespace Engine;

/// <summary>
/// A named shader: its GLSL programs (content shaders carry them; built-in ones are the window's), how it blends,
/// and the default render queue of its materials. The renderer knows shaders by name; content refers to them by
/// name too.
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> s_known = new(StringComparer.Ordinal);

    public Shader(string name, int renderQueue = 2000) : this(name, renderQueue, renderQueue > MeshDraw.OpaqueQueueMax ? ShaderBlend.Alpha : ShaderBlend.Opaque) { }

    public Shader(string name, int renderQueue, ShaderBlend blend, string? vertexSource = null, string? fragmentSource = null) : base(name)
    {
        RenderQueue = renderQueue;
        Blend = blend;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    /// <summary>The default render queue of materials using it.</summary>
    public int RenderQueue { get; }

    public ShaderBlend Blend { get; }

    private CullMode? _cull;

    /// <summary>The side of triangles not drawn: as set, else back faces for opaque shaders and none for blended ones.</summary>
    public CullMode Cull
    {
        get => _cull ?? (Blend == ShaderBlend.Opaque ? CullMode.Back : CullMode.Off);
        set => _cull = value;
    }

    /// <summary>
    /// GLSL 330 vertex program, or null for the standard one. Programs see the attributes <c>vertexPosition</c>,
    /// <c>vertexTexCoord</c>, <c>vertexColor</c> and <c>vertexNormal</c>, the uniforms <c>mvp</c>, <c>texture0</c>
    /// (the main texture) and <c>colDiffuse</c>, and the material's properties as uniforms of the same names.
    /// </summary>
    public string? VertexSource { get; }

    /// <summary>GLSL 330 fragment program, or null for a built-in shader (the window supplies it by name).</summary>
    public string? FragmentSource { get; }

    /// <summary>The running shader of that name: one registered, else a built-in one made on first use.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_known)
        {
            if (s_known.TryGetValue(name, out var s) && !s.IsDestroyed) return s;
            if (!BuiltIn.Contains(name)) return null;
            var blend = BuiltInBlend(name);
            s = new Shader(name, blend == ShaderBlend.Opaque ? 2000 : 3000, blend);
            s_known[name] = s;
            return s;
        }
    }

    /// <summary>Makes a shader findable by name (shaders loaded from content register themselves).</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        lock (s_known) s_known[shader.Name] = shader;
    }

    /// <summary>Shader names every renderer provides.</summary>
    public static IReadOnlySet<string> BuiltIn { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        "Diffuse", "Mobile/Diffuse", "Unlit/Texture", "Unlit/Color", "Unlit/Transparent", "Unlit/Transparent Colored",
        "Sprites/Default", "UI/Default", "Particles/Additive", "Mobile/Particles/Additive",
    };

    /// <summary>How a built-in shader blends: transparent, sprite and UI shaders by alpha, particle ones additively.</summary>
    public static ShaderBlend BuiltInBlend(string name) =>
        name.Contains("Additive", StringComparison.Ordinal) ? ShaderBlend.Additive
        : name.Contains("Transparent", StringComparison.Ordinal) || name is "Sprites/Default" or "UI/Default" ? ShaderBlend.Alpha
        : ShaderBlend.Opaque;

    internal override void DestroyNow()
    {
        lock (s_known)
        {
            if (s_known.TryGetValue(Name, out var s) && ReferenceEquals(s, this)) s_known.Remove(Name);
        }

        base.DestroyNow();
    }
}
