using Google.Protobuf;
using KeraLua;

namespace Tambric;

/// <summary>
/// The codec's state in one Lua environment: the loaded types, the options, and a Lua table in the registry
/// holding every field name as a Lua string (slots 1..n) and every enum's two-way table, so that encoding and
/// decoding push names and look enum names up without making managed strings.
/// </summary>
internal sealed class ProtoLuaState
{
    private readonly Dictionary<string, ByteString> _files = new(StringComparer.Ordinal);
    private int _tableRef;

    public ProtoLuaState(KeraLuaEnv env)
    {
        Env = env;
        var l = env.State;
        l.NewTable();
        ResultRef = l.Ref(LuaRegistry.Index);
        Result = new LuaTable(env, ResultRef);
        RebuildTable();
    }

    public KeraLuaEnv Env { get; }

    public ProtoSchema Schema { get; private set; } = ProtoSchema.Empty;

    public ProtoOptions Options;

    /// <summary>The registry slot through which a decoded table goes back to the bridge (it holds the last one).</summary>
    public int ResultRef { get; }

    /// <summary>The handle of <see cref="ResultRef"/>, returned by every decode: no handle is made per call.</summary>
    public LuaTable Result { get; }

    public ProtoEncoder Encoder { get; } = new();

    public ProtoDecoder Decoder { get; } = new();

    /// <summary>Message types by the Lua strings that named them, for the fast calls.</summary>
    public ProtoFastCalls.Names NameCache { get; } = new();

    /// <summary>Adds the files of a descriptor set (a file of the same name is replaced) and rebuilds every type.</summary>
    /// <exception cref="ArgumentException">The descriptors are invalid or an import is missing; nothing changes.</exception>
    public void Load(byte[] descriptorSet)
    {
        var incoming = ProtoSchema.ReadSet(descriptorSet);
        var merged = new Dictionary<string, ByteString>(_files, StringComparer.Ordinal);
        foreach (var (name, bytes) in incoming) merged[name] = bytes;
        var schema = ProtoSchema.Build(merged);
        _files.Clear();
        foreach (var (name, bytes) in merged) _files[name] = bytes;
        Schema = schema;
        RebuildTable();
    }

    public void Clear()
    {
        _files.Clear();
        Schema = ProtoSchema.Empty;
        RebuildTable();
    }

    /// <summary>Pushes the names-and-enums table.</summary>
    public void PushTable(Lua l) => l.RawGetInteger(LuaRegistry.Index, _tableRef);

    /// <summary>Pushes the names-and-enums table (a raw read, with no GC transition).</summary>
    public void PushTable(RawLua l) => l.RawGetInteger((int)LuaRegistry.Index, _tableRef);

    private void RebuildTable()
    {
        var l = Env.State;
        int top = l.GetTop();
        var schema = Schema;
        l.CreateTable(schema.Names.Count + schema.EnumTypes.Count, 0);
        int t = l.GetTop();
        for (int i = 0; i < schema.Names.Count; i++)
        {
            l.PushString(schema.Names[i]);
            l.RawSetInteger(t, i + 1);
        }

        foreach (var e in schema.EnumTypes.Values)
        {
            l.CreateTable(0, e.Values.Count * 2);
            foreach (var (name, number) in e.Values)
            {
                l.PushString(name);
                l.PushInteger(number);
                l.RawSet(-3);
            }

            foreach (var (number, name) in e.ByNumber)
            {
                l.PushString(name);
                l.RawSetInteger(-2, number);
            }

            l.RawSetInteger(t, e.TableSlot);
        }

        if (_tableRef != 0)
        {
            l.RawSetInteger(LuaRegistry.Index, _tableRef);
        }
        else
        {
            _tableRef = l.Ref(LuaRegistry.Index);
        }

        l.SetTop(top);
    }
}
