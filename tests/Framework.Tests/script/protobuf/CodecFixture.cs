using Google.Protobuf;
using Google.Protobuf.Reflection;
using Tambric;

namespace Framework.Tests.Script.Protobuf;

/// <summary>An environment with "protobuf.c" loaded with the test messages (taken from their generated C#), and hex helpers in Lua.</summary>
internal static class CodecFixture
{
    public const string Helpers = """
        pb = require 'protobuf.c'
        function hex(s) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end
        function unhex(h) return (h:gsub('%x%x', function(x) return string.char(tonumber(x, 16)) end)) end
        """;

    public static KeraLuaEnv NewEnv(bool load = true)
    {
        // Fuzzing loops run in one call: more than the shipped budget on a slow machine.
        var env = new KeraLuaEnv(RelaxedLimits.Value);
        ProtoFastCalls.Register(env);
        env.DoString(Helpers, "=helpers");
        if (load)
        {
            var r = env.DoString("return pb.load(...)", "=load", [DescriptorSet(Codec3Reflection.Descriptor, Protobuf2.Codec2Reflection.Descriptor)]);
            if (r[0] is not true) throw new InvalidOperationException("the test descriptors did not load: " + r[1]);
        }

        return env;
    }

    /// <summary>A descriptor set of the files and their imports, imports first.</summary>
    public static byte[] DescriptorSet(params FileDescriptor[] files)
    {
        var set = new FileDescriptorSet();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(FileDescriptor f)
        {
            if (!seen.Add(f.Name)) return;
            foreach (var d in f.Dependencies) Add(d);
            set.File.Add(FileDescriptorProto.Parser.ParseFrom(f.SerializedData));
        }

        foreach (var f in files) Add(f);
        return set.ToByteArray();
    }

    public static string Hex(IMessage m) => Convert.ToHexStringLower(m.ToByteArray());

    /// <summary>Runs the chunk (helpers loaded) and returns its results.</summary>
    public static object?[] Run(this KeraLuaEnv env, string chunk, params object?[] args) => env.DoString(chunk, "=test", args);
}
