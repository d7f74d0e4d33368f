namespace Engine;

/// <summary>A named shader. The renderer knows shaders by name; content refers to them by name too.</summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> s_known = new(StringComparer.Ordinal);

    public Shader(string name, int renderQueue = 2000) : base(name) => RenderQueue = renderQueue;

    /// <summary>The default render queue of materials using it.</summary>
    public int RenderQueue { get; }

    /// <summary>The running shader of that name: one registered, else a built-in one made on first use.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_known)
        {
            if (s_known.TryGetValue(name, out var s) && !s.IsDestroyed) return s;
            if (!BuiltIn.Contains(name)) return null;
            s = new Shader(name, name.Contains("Transparent", StringComparison.Ordinal) ? 3000 : 2000);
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
        "Diffuse", "Unlit/Texture", "Unlit/Transparent", "Unlit/Transparent Colored", "Sprites/Default", "UI/Default",
    };

    internal override void DestroyNow()
    {
        lock (s_known)
        {
            if (s_known.TryGetValue(Name, out var s) && ReferenceEquals(s, this)) s_known.Remove(Name);
        }

        base.DestroyNow();
    }
}
