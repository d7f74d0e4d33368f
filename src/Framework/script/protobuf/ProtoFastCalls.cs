using System.Runtime.InteropServices;
using System.Text;
using Google.Protobuf;
using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Tambric;

/// <summary>
/// "protobuf.c"'s encode and decode as C functions on the Lua stack: the type name is found by its Lua string,
/// the table is read where it lies, the bytes are read from and made into Lua strings, and the decoded table is
/// left on the stack, with no managed value made per call. Any other call (other argument kinds, an unknown type)
/// goes to the exported functions, which answer exactly as before.
/// </summary>
internal static unsafe class ProtoFastCalls
{
    private static readonly IntPtr PassTag = 0x5042;

    private const string Source = """
        local load, rawEncode, rawDecode, PASS, rawset = ...
        return function(...)
          local m = load(...)
          local encode, decode = m.encode, m.decode
          rawset(m, 'encode', function(name, data, extra, ...)
            if extra == nil then
              local a, b = rawEncode(name, data)
              if a ~= PASS then return a, b end
            end
            return encode(name, data, extra, ...)
          end)
          rawset(m, 'decode', function(name, data, extra, ...)
            if extra == nil then
              local a, b = rawDecode(name, data)
              if a ~= PASS then return a, b end
            end
            return decode(name, data, extra, ...)
          end)
          return m
        end
        """;

    /// <summary>
    /// Makes <c>require "protobuf.c"</c> give the module in the environment, its encode and decode called without the
    /// bridge's conversions. (Not on <see cref="LuaProtobuf"/>: every public static there is a function of the module.)
    /// </summary>
    public static void Register(ILuaEnv env)
    {
        ArgumentNullException.ThrowIfNull(env);
        env.AddBuildin("protobuf.c", typeof(LuaProtobuf));
        if (env is KeraLuaEnv native) Install(native);
    }

    /// <summary>Wraps the loader of "protobuf.c" (registered already) so that the module it gives has the fast calls.</summary>
    private static void Install(KeraLuaEnv env)
    {
        var lua = env.State;
        int top = lua.GetTop();
        try
        {
            lua.GetGlobal("package");
            lua.GetField(-1, "preload");
            int preload = lua.GetTop();
            if (lua.LoadString(Source, "=protobuf.c") != LuaStatus.OK) throw new LuaException(lua.ToString(-1, false));
            lua.GetField(preload, "protobuf.c");
            var state = LuaProtobuf.StateOf(env);
            lua.PushCFunction(env.Keep(l => Encode(env, state, l)));
            lua.PushCFunction(env.Keep(l => Decode(env, state, l)));
            lua.PushLightUserData(PassTag);
            lua.PushCFunction(env.Keep(l =>
            {
                var t = env.StateOf(l);
                t.SetTop(3);
                t.RawSet(1);
                return 0;
            }));
            if (lua.PCall(5, 1, 0) != LuaStatus.OK) throw new LuaException(lua.ToString(-1, false));
            lua.SetField(preload, "protobuf.c");
        }
        finally
        {
            lua.SetTop(top);
        }
    }

    // encode(name, table or nil): the bytes and nil, or nil and the reason.
    private static int Encode(KeraLuaEnv env, ProtoLuaState state, IntPtr l)
    {
        try
        {
            return EncodeCall(env, state, l);
        }
        catch (Exception e) when (e is not ProtoException)
        {
            // Anything unexpected: the exported function answers (nothing was changed).
            return Pass(l);
        }
    }

    // decode(name, bytes): the table and nil, or nil and the reason.
    private static int Decode(KeraLuaEnv env, ProtoLuaState state, IntPtr l)
    {
        try
        {
            return DecodeCall(env, state, l);
        }
        catch (Exception e) when (e is not ProtoException)
        {
            return Pass(l);
        }
    }

    private static int EncodeCall(KeraLuaEnv env, ProtoLuaState state, IntPtr l)
    {
        var lua = new RawLua(env.StateOf(l));
        var kind = lua.Type(2);
        if (lua.GetTop() > 2 || (kind != LuaType.Table && kind != LuaType.Nil)) return Pass(l);
        if (Find(state, lua) is not { } message) return Pass(l);
        try
        {
            state.Encoder.EncodeToString(state, lua, message, kind == LuaType.Table ? 2 : 0);
            lua.PushNil();
        }
        catch (ProtoException e)
        {
            lua.PushNil();
            lua.PushString(e.Message);
        }

        return 2;
    }

    private static int DecodeCall(KeraLuaEnv env, ProtoLuaState state, IntPtr l)
    {
        var lua = new RawLua(env.StateOf(l));
        if (lua.GetTop() > 2 || lua.Type(2) != LuaType.String) return Pass(l);
        if (Find(state, lua) is not { } message) return Pass(l);
        var bytes = LuaStrings.Peek(lua.Handle, 2, out var pointer);
        try
        {
            state.Decoder.DecodeOnStack(state, lua, message, (byte*)pointer, bytes.Length);
            lua.PushNil();
        }
        catch (ProtoException e)
        {
            lua.PushNil();
            lua.PushString(e.Message);
        }
        catch (InvalidProtocolBufferException e)
        {
            lua.PushNil();
            lua.PushString(message.FullName + ": " + e.Message);
        }

        return 2;
    }

    private static int Pass(IntPtr l)
    {
        LuaApi.PushLightUserData(l, PassTag);
        return 1;
    }

    // The message type named by the string at 1, or null (the exported function then answers).
    private static ProtoMessage? Find(ProtoLuaState state, RawLua lua)
    {
        if (lua.Type(1) != LuaType.String) return null;
        var name = LuaStrings.Peek(lua.Handle, 1, out var pointer);
        var cache = state.NameCache;
        if (cache.Schema != state.Schema)
        {
            cache.Entries.Clear();
            cache.LastPointer = IntPtr.Zero;
            cache.Schema = state.Schema;
        }

        if (pointer == cache.LastPointer && name.SequenceEqual(cache.Last.Name)) return cache.Last.Message;
        if (cache.Entries.TryGetValue(pointer, out var known) && name.SequenceEqual(known.Name))
        {
            (cache.LastPointer, cache.Last) = (pointer, known);
            return known.Message;
        }

        var text = Encoding.UTF8.GetString(name);
        if (!state.Schema.MessageTypes.TryGetValue(text.StartsWith('.') ? text[1..] : text, out var message)) return null;
        if (cache.Entries.Count >= 256) cache.Entries.Clear();
        cache.Entries[pointer] = cache.Last = (name.ToArray(), message);
        cache.LastPointer = pointer;
        return message;
    }

    /// <summary>Message types by the address of the Lua string that named them (its bytes compared on every hit).</summary>
    internal sealed class Names
    {
        public ProtoSchema? Schema;
        public readonly Dictionary<IntPtr, (byte[] Name, ProtoMessage Message)> Entries = [];

        // The last one found, looked at first.
        public IntPtr LastPointer;
        public (byte[] Name, ProtoMessage Message) Last = ([], null!);
    }
}
