namespace Engine;

/// <summary>A named shader; the window backend maps known names to its programs.</summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> s_known = new(StringComparer.Ordinal);

    public Shader(string name, int renderQueue = 2000) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        RenderQueue = renderQueue;
    }

    /// <summary>The queue of materials made with this shader unless they set their own.</summary>
    public int RenderQueue { get; }

    /// <summary>The shader of a name; unknown names get a new shader in the transparent queue (3000).</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_known)
        {
            if (!s_known.TryGetValue(name, out var s)) s_known[name] = s = new Shader(name, 3000);
            return s;
        }
    }
}
