using System.Numerics;
using Raylib_cs;
using RShader = Raylib_cs.Shader;

namespace Engine.RaylibBackend;

/// <summary>
/// Compiles and caches the GPU program of each shader: content shaders from their GLSL, built-in ones from the
/// programs here. A program that does not compile is reported once with the shader's name and replaced by the
/// fallback, a magenta and black check that cannot be mistaken for the intended look.
/// </summary>
internal sealed class RaylibShaders : IDisposable
{
    /// <summary>The standard vertex program: world-space positions in, the frame's matrices from the pass.</summary>
    public const string StandardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragWorld = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse * _Color;
        }
        """;

    // Lambert light from a fixed direction over the face normal (from the world position's derivatives).
    public const string DiffuseFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            float light = 0.55 + 0.45 * abs(dot(n, normalize(vec3(0.3, 1.0, -0.4))));
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse * _Color;
            finalColor = vec4(c.rgb * light, c.a);
        }
        """;

    public const string FallbackFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            bool odd = mod(floor(gl_FragCoord.x / 8.0) + floor(gl_FragCoord.y / 8.0), 2.0) >= 1.0;
            finalColor = odd ? vec4(1.0, 0.0, 1.0, 1.0) : vec4(0.0, 0.0, 0.0, 1.0);
        }
        """;

    private readonly Dictionary<Engine.Shader, Program> _programs = new(ReferenceEqualityComparer.Instance);
    private Program? _fallback;

    /// <summary>Names of shaders whose programs did not compile (each reported once).</summary>
    public IReadOnlyCollection<string> Failed => _failed;

    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    /// <summary>The compiled program of a shader, compiling it on first use.</summary>
    public Program Get(Engine.Shader shader)
    {
        if (_programs.TryGetValue(shader, out var p)) return p;
        p = Compile(shader);
        _programs[shader] = p;
        return p;
    }

    /// <summary>True when the shader needs a program of its own (content GLSL), false when raylib's default draws it (2D built-ins).</summary>
    public static bool HasOwnProgram(Engine.Shader shader) => shader.FragmentSource is not null;

    private Program Compile(Engine.Shader shader)
    {
        string vs = shader.VertexSource ?? StandardVertex;
        string fs = shader.FragmentSource ?? BuiltInFragment(shader.Name);
        var (stage, message) = FailedStage(vs, fs);
        if (stage is not null)
        {
            if (_failed.Add(shader.Name))
            {
                Debug.LogError($"Shader '{shader.Name}': the {stage} program does not compile; it draws with the fallback shader. {message}".TrimEnd());
            }

            return Fallback();
        }

        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            if (_failed.Add(shader.Name)) Debug.LogError($"Shader '{shader.Name}': the programs do not link; it draws with the fallback shader.");
            return Fallback();
        }

        return new Program(s, shader.Name);
    }

    private Program Fallback()
    {
        if (_fallback is not null) return _fallback;
        _fallback = new Program(Raylib.LoadShaderFromMemory(StandardVertex, FallbackFragment), "fallback");
        return _fallback;
    }

    private static string BuiltInFragment(string name) => name is "Diffuse" or "Mobile/Diffuse" ? DiffuseFragment : UnlitFragment;

    // Compiles each stage on its own to tell which one fails, with what the compiler said (raylib's log while compiling).
    private static unsafe (string? Stage, string Message) FailedStage(string vs, string fs)
    {
        lock (s_captured)
        {
            s_captured.Clear();
            Raylib.SetTraceLogCallback(&Capture);
            try
            {
                if (!CompilesAs(vs, 0x8B31)) return ("vertex", string.Join(" ", s_captured));
                if (!CompilesAs(fs, 0x8B30)) return ("fragment", string.Join(" ", s_captured));
                return (null, "");
            }
            finally
            {
                Raylib.SetTraceLogCallback(null);
            }
        }
    }

    private static readonly List<string> s_captured = [];

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe void Capture(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (level >= (int)TraceLogLevel.Warning) s_captured.Add(line.Trim());
    }

    private static unsafe bool CompilesAs(string code, int type)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(code + "\0");
        fixed (byte* p = bytes) return Rlgl.CompileShader((sbyte*)p, type) != 0;
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
        {
            if (!ReferenceEquals(p, _fallback)) Raylib.UnloadShader(p.Shader);
        }

        if (_fallback is not null) Raylib.UnloadShader(_fallback.Shader);
        _programs.Clear();
        _fallback = null;
    }

    /// <summary>A compiled program with its uniform locations and what was last set on it.</summary>
    internal sealed class Program(RShader shader, string name)
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
        private readonly Dictionary<string, UniformKind> _set = new(StringComparer.Ordinal);
        private readonly List<string> _stale = [];

        public RShader Shader { get; } = shader;

        public string Name { get; } = name;

        /// <summary>Uploads a material's properties; properties an earlier material set and this one lacks go back to their defaults.</summary>
        public void Apply(Engine.Material material, Func<Texture2D, Raylib_cs.Texture2D> upload)
        {
            foreach (var kv in _set) _stale.Add(kv.Key);
            foreach (var kv in material.Colors)
            {
                var c = kv.Value;
                SetVec4(kv.Key, new Vector4(c.R, c.G, c.B, c.A), UniformKind.Color);
            }

            foreach (var kv in material.Floats) SetFloat(kv.Key, kv.Value);
            foreach (var kv in material.Vectors) SetVec4(kv.Key, kv.Value, UniformKind.Vector);
            foreach (var kv in material.Textures)
            {
                if (kv.Key == "_MainTex" || kv.Value is null) continue;
                int loc = Location(kv.Key);
                if (loc < 0) continue;
                Raylib.SetShaderValueTexture(Shader, loc, upload(kv.Value));
                Mark(kv.Key, UniformKind.Texture);
            }

            if (!material.HasProperty("_Color")) SetVec4("_Color", Vector4.One, UniformKind.Color);
            // The time of the frame, for shaders that move by themselves: (t / 20, t, 2t, 3t) in seconds.
            float t = Time.TimeSinceStartup;
            int timeLoc = Location("_Time");
            if (timeLoc >= 0) Raylib.SetShaderValue(Shader, timeLoc, new Vector4(t / 20, t, t * 2, t * 3), ShaderUniformDataType.Vec4);
            // Setting a default marks it, which takes it off the list: walked from the end.
            for (int i = _stale.Count - 1; i >= 0; i--)
            {
                var name = _stale[i];
                if (!_set.TryGetValue(name, out var kind)) continue;
                switch (kind)
                {
                    case UniformKind.Float: SetFloat(name, 0); break;
                    case UniformKind.Color: SetVec4(name, Vector4.One, kind); break;
                    case UniformKind.Vector: SetVec4(name, Vector4.Zero, kind); break;
                }
            }

            _stale.Clear();
        }

        private void SetFloat(string name, float value)
        {
            int loc = Location(name);
            if (loc < 0) return;
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
            Mark(name, UniformKind.Float);
        }

        private void SetVec4(string name, Vector4 value, UniformKind kind)
        {
            int loc = Location(name);
            if (loc < 0) return;
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
            Mark(name, kind);
        }

        private void Mark(string name, UniformKind kind)
        {
            _set[name] = kind;
            _stale.Remove(name);
        }

        private int Location(string name)
        {
            if (_locations.TryGetValue(name, out int loc)) return loc;
            loc = Raylib.GetShaderLocation(Shader, name);
            _locations[name] = loc;
            return loc;
        }
    }

    internal enum UniformKind
    {
        Float,
        Color,
        Vector,
        Texture,
    }
}
