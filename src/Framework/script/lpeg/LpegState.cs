using System.Runtime.InteropServices;
using CFunction = KeraLua.LuaFunction;

namespace Tambric;

/// <summary>
/// The "lpeg" module of one Lua environment: the patterns its userdata stand for, the C functions behind
/// the module's Lua wrappers, and the match contexts. Every C function catches everything and answers
/// with the failure marker (own errors) or the raise marker (a script function's error value); the Lua
/// wrappers raise them.
/// </summary>
internal sealed unsafe partial class LpegState(KeraLuaEnv env)
{
    internal static readonly IntPtr ErrTag = 0x4C50;
    internal static readonly IntPtr RaiseTag = 0x4C51;

    private const int UserDataSize = 8;
    private const int Magic = 0x4C504547;

    // Constants, functions and names one pattern may carry.
    private const int MaxValues = ushort.MaxValue;

    private readonly KeraLuaEnv _env = env;

    /// <summary>The environment the module belongs to.</summary>
    internal KeraLuaEnv Env => _env;
    private readonly List<LpegPattern?> _patterns = [null];
    private readonly Stack<int> _free = new();
    private readonly Stack<MatchContext> _contexts = new();
    private long _nextValue = 1;
    private int _maxStack = 400;

    private static ReadOnlySpan<byte> MetaName => "lpeg-pattern\0"u8;

    private static ReadOnlySpan<byte> IndexName => "lpeg-index\0"u8;

    /// <summary>The C functions by the names the Lua side knows them.</summary>
    public IEnumerable<(string Name, CFunction Fn)> Functions()
    {
        yield return ("init", Guarded(Init));
        yield return ("gc", Collect);
        yield return ("P", Guarded(P));
        yield return ("B", Guarded(B));
        yield return ("R", Guarded(R));
        yield return ("S", Guarded(S));
        yield return ("utfR", Guarded(UtfR));
        yield return ("V", Guarded(V));
        yield return ("C", Guarded(l => Capture(l, CapKind.Simple, "C")));
        yield return ("Cs", Guarded(l => Capture(l, CapKind.Subst, "Cs")));
        yield return ("Ct", Guarded(l => Capture(l, CapKind.Table, "Ct")));
        yield return ("Cg", Guarded(Cg));
        yield return ("Cp", Guarded(Cp));
        yield return ("Cc", Guarded(Cc));
        yield return ("Carg", Guarded(Carg));
        yield return ("Cb", Guarded(Cb));
        yield return ("Cf", Guarded(l => WithFunction(l, "Cf", false)));
        yield return ("Cmt", Guarded(l => WithFunction(l, "Cmt", true)));
        yield return ("div", Guarded(Div));
        yield return ("mod", Guarded(Mod));
        yield return ("add", Guarded(Choice));
        yield return ("mul", Guarded(Seq));
        yield return ("sub", Guarded(Diff));
        yield return ("unm", Guarded(l => Unary(l, false)));
        yield return ("len", Guarded(l => Unary(l, true)));
        yield return ("pow", Guarded(Rep));
        yield return ("match", Guarded(Match));
        yield return ("setmaxstack", Guarded(SetMaxStack));
        yield return ("locale", Guarded(Locale));
    }

    private static CFunction Guarded(Func<IntPtr, int> body) => l =>
    {
        try
        {
            Analysis.ResetBudget();
            return body(l);
        }
        catch (Exception e)
        {
            return Failure(l, e);
        }
    };

    private static int Failure(IntPtr l, Exception e)
    {
        try
        {
            if (e is LpegRaise)
            {
                LuaApi.PushLightUserData(l, RaiseTag);
                LuaApi.Insert(l, -2);
                return 2;
            }

            string message = e switch
            {
                LpegError or ScriptMemoryException => e.Message,
                InsufficientExecutionStackException => "pattern too complex",
                OutOfMemoryException => "not enough memory",
                _ => "lpeg: " + e.GetType().Name + ": " + e.Message,
            };
            LuaApi.CheckStack(l, 2);
            LuaApi.PushLightUserData(l, ErrTag);
            LuaApi.PushString(l, message);
            return 2;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    private long NewValue(int count = 1)
    {
        long id = _nextValue;
        _nextValue += count;
        return id;
    }

    private int Init(IntPtr l)
    {
        fixed (byte* name = MetaName)
        fixed (byte* index = IndexName)
        {
            LuaApi.PushValue(l, 1);
            LuaApi.SetField(l, LuaApi.RegistryIndex, name);
            LuaApi.PushValue(l, 2);
            LuaApi.SetField(l, LuaApi.RegistryIndex, index);
        }

        return 0;
    }

    /// <summary>Pushes the Lua function that indexes a table with its metamethods (run protected).</summary>
    internal static void PushIndexHelper(IntPtr l)
    {
        fixed (byte* index = IndexName)
        {
            LuaApi.GetField(l, LuaApi.RegistryIndex, index);
        }
    }

    private int Collect(IntPtr l)
    {
        try
        {
            // Only a full userdata of our size is read: a script may hand anything to a metamethod it reaches.
            if (LuaApi.Type(l, 1) != LuaApi.TUserData || LuaApi.RawLen(l, 1) != UserDataSize) return 0;
            IntPtr p = LuaApi.ToUserData(l, 1);
            if (p == IntPtr.Zero || Marshal.ReadInt32(p, 4) != Magic) return 0;
            int slot = Marshal.ReadInt32(p);
            if (slot <= 0 || slot >= _patterns.Count || _patterns[slot] is null) return 0;
            _patterns[slot] = null;
            _free.Push(slot);
            Marshal.WriteInt32(p, 0);
        }
        catch (Exception e)
        {
            Orvex.Log.Error("lpeg pattern release failed: {0}", e.Message);
        }

        return 0;
    }

    /// <summary>The pattern of a pattern userdata at the index, or null.</summary>
    private LpegPattern? PatternAt(IntPtr l, int index)
    {
        if (LuaApi.Type(l, index) != LuaApi.TUserData) return null;
        IntPtr p;
        fixed (byte* name = MetaName)
        {
            p = LuaApi.TestUData(l, index, name);
        }

        if (p == IntPtr.Zero || LuaApi.RawLen(l, index) != UserDataSize || Marshal.ReadInt32(p, 4) != Magic) return null;
        int slot = Marshal.ReadInt32(p);
        return slot > 0 && slot < _patterns.Count ? _patterns[slot] : null;
    }

    /// <summary>Pushes a new pattern userdata for the tree; <paramref name="kt"/> is the stack index of its value table or 0.</summary>
    private int PushPattern(IntPtr l, PNode node, int kt, int count)
    {
        if (count > MaxValues) throw new LpegError("too many Lua values in pattern");
        LuaApi.CheckStack(l, 4);
        int slot;
        var pattern = new LpegPattern(node, kt != 0, count);
        if (_free.TryPop(out slot)) _patterns[slot] = pattern;
        else
        {
            _patterns.Add(pattern);
            slot = _patterns.Count - 1;
        }

        IntPtr p = LuaApi.NewUserData(l, UserDataSize, 1);
        Marshal.WriteInt32(p, slot);
        Marshal.WriteInt32(p, 4, Magic);
        fixed (byte* name = MetaName)
        {
            LuaApi.GetField(l, LuaApi.RegistryIndex, name);
        }

        LuaApi.SetMetatable(l, -2);
        if (kt != 0)
        {
            LuaApi.PushValue(l, kt);
            LuaApi.SetIUserValue(l, -2, 1);
        }

        return 1;
    }

    /// <summary>A new value table on the stack holding the entries of the given ones (0 for none); its index.</summary>
    private static int NewValues(IntPtr l, int a = 0, int b = 0)
    {
        LuaApi.CheckStack(l, 4);
        LuaApi.CreateTable(l, 0, 0);
        int t = LuaApi.GetTop(l);
        CopyValues(l, a, t);
        CopyValues(l, b, t);
        return t;
    }

    private static void CopyValues(IntPtr l, int from, int to)
    {
        if (from == 0) return;
        LuaApi.PushNil(l);
        while (LuaApi.Next(l, from) != 0)
        {
            LuaApi.PushValue(l, -2);
            LuaApi.Insert(l, -2);
            LuaApi.RawSet(l, to);
        }
    }

    /// <summary>The value table of a pattern made of two operands: shared when only one has values.</summary>
    private static int JoinValues(IntPtr l, int a, int b)
    {
        if (a == 0) return b;
        if (b == 0 || LuaApi.RawEqual(l, a, b) != 0) return a;
        return NewValues(l, a, b);
    }

    /// <summary>A readable form of a Lua value for messages (names of rules and groups).</summary>
    internal static string Display(IntPtr l, int index)
    {
        switch (LuaApi.Type(l, index))
        {
            case LuaApi.TString:
                return LuaApi.ToStringValue(l, index) ?? string.Empty;
            case LuaApi.TNumber:
            {
                LuaApi.PushValue(l, index);
                string s = LuaApi.ToStringValue(l, -1) ?? string.Empty;
                LuaApi.Pop(l, 1);
                return s;
            }

            case LuaApi.TBoolean:
                return LuaApi.ToBoolean(l, index) != 0 ? "true" : "false";
            default:
                return "(a " + LuaApi.TypeName(l, index) + ")";
        }
    }

    internal static LpegError ArgError(int arg, string fn, string what) => new("bad argument #" + arg + " to '" + fn + "' (" + what + ")");

    private static LpegError TypeError(IntPtr l, int arg, string fn, string expected)
    {
        string got = LuaApi.Type(l, arg) == LuaApi.TNone ? "no value" : LuaApi.TypeName(l, arg);
        return ArgError(arg, fn, expected + " expected, got " + got);
    }

    private static long CheckInteger(IntPtr l, int arg, string fn)
    {
        int isNum;
        long n = LuaApi.ToIntegerX(l, arg, &isNum);
        if (isNum != 0) return n;
        if (LuaApi.Type(l, arg) == LuaApi.TNumber) throw ArgError(arg, fn, "number has no integer representation");
        throw TypeError(l, arg, fn, "number");
    }

    private static void CheckFunction(IntPtr l, int arg, string fn)
    {
        if (LuaApi.Type(l, arg) != LuaApi.TFunction) throw TypeError(l, arg, fn, "function");
    }

    private static ReadOnlySpan<byte> CheckString(IntPtr l, int arg, string fn)
    {
        if (!LuaApi.TryGetBytes(l, arg, out byte* p, out int n)) throw TypeError(l, arg, fn, "string");
        return new ReadOnlySpan<byte>(p, n);
    }
}
