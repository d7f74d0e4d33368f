using System.Runtime.InteropServices;
using KeraLua;

namespace Tambric;

/// <summary>
/// The string library's pattern functions (find, match, gmatch, gsub) with the meaning of Lua 5.4's, in
/// managed code so that one call can be stopped: a pathological pattern backtracks for exponential time
/// inside a single C call, where no hook reaches. The matcher looks at the call's budget every few thousand
/// steps, and what gsub builds counts towards the scripts' heap before it is made into a string.
/// </summary>
internal sealed unsafe class LuaPatterns(KeraLuaEnv env)
{
    private const int MaxCaptures = 32;
    private const int MaxCalls = 200;
    private const int CapUnfinished = -1;
    private const int CapPosition = -2;
    private const int StepsPerCheck = 4096;

    /// <summary>Marks an error value raised by a script function called from gsub, passed on as it is.</summary>
    public static readonly IntPtr RaiseTag = 0x5052;

    /// <summary>The Lua side: wrappers that raise the C functions' failures, installed over the string library.</summary>
    public const string Source = """
local ERR, RAISE, find, match, gmatch, gsub = ...
local error = error

local function pass(a, ...)
  if a == ERR then error((...), 2) end
  if a == RAISE then error((...), 0) end
  return a, ...
end

string.find = function(...) return pass(find(...)) end
string.match = function(...) return pass(match(...)) end
string.gsub = function(...) return pass(gsub(...)) end
string.gmatch = function(...)
  local step = pass(gmatch(...))
  return function() return pass(step()) end
end
""";

    private sealed class PatternError(string message) : Exception(message);

    private sealed class ScriptError : Exception;

    private struct Capture
    {
        public int Init;
        public int Len;
    }

    // One match: subject and pattern are read in Lua's own memory (both are arguments of the running call).
    private sealed class State
    {
        public byte* Src;
        public int SrcLen;
        public byte* Pat;
        public int PatLen;
        public int Level;
        public int Depth;
        public int Steps;
        public readonly Capture[] Captures = new Capture[MaxCaptures];
    }

    private readonly State _state = new();
    private int _busy;

    public IEnumerable<(string Name, KeraLua.LuaFunction Fn)> Functions() =>
        [("find", Find), ("match", Match), ("gmatch", GMatch), ("gsub", GSub)];

    private int Find(IntPtr l)
    {
        try
        {
            return FindAux(l, true);
        }
        catch (Exception e) when (e is PatternError or ScriptError or ScriptMemoryException)
        {
            return Failure(l, e);
        }
    }

    private int Match(IntPtr l)
    {
        try
        {
            return FindAux(l, false);
        }
        catch (Exception e) when (e is PatternError or ScriptError or ScriptMemoryException)
        {
            return Failure(l, e);
        }
    }

    private static int Failure(IntPtr l, Exception e)
    {
        if (e is ScriptError)
        {
            // The error value is on top of the stack.
            LuaApi.PushLightUserData(l, RaiseTag);
            LuaApi.Insert(l, -2);
            return 2;
        }

        return Fail(l, e.Message);
    }

    private static int Fail(IntPtr l, string message)
    {
        LuaApi.PushLightUserData(l, KeraLuaEnv.ErrTag);
        LuaApi.PushString(l, message);
        return 2;
    }

    // A state of its own for a call made while another match runs (a gsub function calling find).
    private State Take()
    {
        if (_busy++ == 0) return _state;
        return new State();
    }

    private static byte* CheckString(IntPtr l, int arg, string fn, out int len)
    {
        if (!LuaApi.TryGetBytes(l, arg, out var p, out len))
        {
            throw new PatternError("bad argument #" + arg + " to 'string." + fn + "' (string expected, got " + ArgType(l, arg) + ")");
        }

        return p;
    }

    private static string ArgType(IntPtr l, int arg) => LuaApi.Type(l, arg) == LuaApi.TNone ? "no value" : LuaApi.TypeName(l, arg);

    private long OptInteger(IntPtr l, int arg, string fn, long fallback)
    {
        int t = LuaApi.Type(l, arg);
        if (t is LuaApi.TNone or LuaApi.TNil) return fallback;
        var lua = env.StateOf(l);
        if (lua.IsInteger(arg)) return lua.ToInteger(arg);
        if (t == LuaApi.TNumber || t == LuaApi.TString)
        {
            double d = lua.ToNumber(arg);
            if (lua.IsNumber(arg) && Math.Floor(d) == d && d >= long.MinValue && d < 9.2233720368547758e18) return (long)d;
            if (lua.IsNumber(arg)) throw new PatternError("bad argument #" + arg + " to 'string." + fn + "' (number has no integer representation)");
        }

        throw new PatternError("bad argument #" + arg + " to 'string." + fn + "' (number expected, got " + ArgType(l, arg) + ")");
    }

    // 0-based start from a 1-based (or negative) Lua position, as string.find reads it.
    private static long StartOf(long pos, int len)
    {
        if (pos > 0) return pos - 1;
        if (pos == 0) return 0;
        if (pos < -(long)len) return 0;
        return len + pos;
    }

    private int FindAux(IntPtr l, bool find)
    {
        string fn = find ? "find" : "match";
        byte* s = CheckString(l, 1, fn, out int ls);
        byte* p = CheckString(l, 2, fn, out int lp);
        long init = StartOf(OptInteger(l, 3, fn, 1), ls);
        if (init > ls)
        {
            LuaApi.PushNil(l);
            return 1;
        }

        if (find && (env.StateOf(l).ToBoolean(4) || NoSpecials(p, lp)))
        {
            int at = IndexOf(s + init, ls - (int)init, p, lp);
            if (at < 0)
            {
                LuaApi.PushNil(l);
                return 1;
            }

            LuaApi.PushInteger(l, init + at + 1);
            LuaApi.PushInteger(l, init + at + lp);
            return 2;
        }

        var ms = Take();
        try
        {
            Prepare(ms, s, ls, p, lp);
            bool anchor = lp > 0 && p[0] == '^';
            int pi = anchor ? 1 : 0;
            int s1 = (int)init;
            do
            {
                ms.Level = 0;
                ms.Depth = MaxCalls;
                int e = DoMatch(ms, s1, pi);
                if (e >= 0)
                {
                    if (find)
                    {
                        LuaApi.PushInteger(l, s1 + 1);
                        LuaApi.PushInteger(l, e);
                        return PushCaptures(l, ms, -1, 0) + 2;
                    }

                    return PushCaptures(l, ms, s1, e);
                }
            }
            while (s1++ < ms.SrcLen && !anchor);
        }
        finally
        {
            _busy--;
        }

        LuaApi.PushNil(l);
        return 1;
    }

    private int GMatch(IntPtr l)
    {
        try
        {
            CheckString(l, 1, "gmatch", out int ls);
            CheckString(l, 2, "gmatch", out _);
            long init = StartOf(OptInteger(l, 3, "gmatch", 1), ls);
            if (init > ls) init = ls + 1;
            var lua = env.StateOf(l);
            lua.SetTop(2);
            lua.PushInteger(init);
            lua.PushInteger(-1);
            lua.PushCClosure(_gmatchStep ??= env.Keep(GMatchStep), 4);
            return 1;
        }
        catch (PatternError e)
        {
            return Fail(l, e.Message);
        }
    }

    private KeraLua.LuaFunction? _gmatchStep;

    // The iterator: upvalues subject, pattern, next start and the end of the last match.
    private int GMatchStep(IntPtr l)
    {
        try
        {
            return GMatchStepAux(l);
        }
        catch (Exception e) when (e is PatternError or ScriptError or ScriptMemoryException)
        {
            return Failure(l, e);
        }
    }

    private int GMatchStepAux(IntPtr l)
    {
        var lua = env.StateOf(l);
        LuaApi.TryGetBytes(l, Lua.UpValueIndex(1), out var s, out int ls);
        LuaApi.TryGetBytes(l, Lua.UpValueIndex(2), out var p, out int lp);
        int src = (int)lua.ToInteger(Lua.UpValueIndex(3));
        int last = (int)lua.ToInteger(Lua.UpValueIndex(4));
        var ms = Take();
        try
        {
            Prepare(ms, s, ls, p, lp);
            for (; src <= ls; src++)
            {
                ms.Level = 0;
                ms.Depth = MaxCalls;
                int e = DoMatch(ms, src, 0);
                if (e >= 0 && e != last)
                {
                    lua.PushInteger(e);
                    lua.Replace(Lua.UpValueIndex(3));
                    lua.PushInteger(e);
                    lua.Replace(Lua.UpValueIndex(4));
                    return PushCaptures(l, ms, src, e);
                }
            }

            lua.PushInteger(ls + 1);
            lua.Replace(Lua.UpValueIndex(3));
            return 0;
        }
        finally
        {
            _busy--;
        }
    }

    private int GSub(IntPtr l)
    {
        try
        {
            return GSubAux(l);
        }
        catch (Exception e) when (e is PatternError or ScriptError or ScriptMemoryException)
        {
            return Failure(l, e);
        }
    }

    private int GSubAux(IntPtr l)
    {
        var lua = env.StateOf(l);
        byte* src = CheckString(l, 1, "gsub", out int srcl);
        byte* p = CheckString(l, 2, "gsub", out int lp);
        int tr = LuaApi.Type(l, 3);
        long maxS = OptInteger(l, 4, "gsub", srcl + 1L);
        if (tr is not (LuaApi.TNumber or LuaApi.TString or LuaApi.TFunction or LuaApi.TTable))
        {
            throw new PatternError("bad argument #3 to 'string.gsub' (string/function/table expected, got " + ArgType(l, 3) + ")");
        }

        bool anchor = lp > 0 && p[0] == '^';
        int pi = anchor ? 1 : 0;
        var ms = Take();
        var output = new ScriptBuffer();
        try
        {
            Prepare(ms, src, srcl, p, lp);
            int at = 0, last = -1;
            long n = 0;
            bool changed = false;
            while (n < maxS)
            {
                ms.Level = 0;
                ms.Depth = MaxCalls;
                int e = DoMatch(ms, at, pi);
                if (e >= 0 && e != last)
                {
                    n++;
                    changed |= AddValue(l, ms, output, at, e, tr);
                    at = last = e;
                }
                else if (at < ms.SrcLen)
                {
                    output.Add(src[at++]);
                }
                else
                {
                    break;
                }

                if (anchor) break;
            }

            if (!changed)
            {
                lua.PushCopy(1);
            }
            else
            {
                output.Add(new ReadOnlySpan<byte>(src + at, srcl - at));
                output.Push(l);
            }

            lua.PushInteger(n);
            return 2;
        }
        finally
        {
            output.Dispose();
            _busy--;
        }
    }

    private bool AddValue(IntPtr l, State ms, ScriptBuffer b, int s, int e, int tr)
    {
        var lua = env.StateOf(l);
        switch (tr)
        {
            case LuaApi.TFunction:
            {
                lua.PushCopy(3);
                int n = PushCaptures(l, ms, s, e);
                if (env.ProtectedCall(lua, n, 1, 0) != LuaStatus.OK) throw new ScriptError();
                break;
            }

            case LuaApi.TTable:
                PushOneCapture(l, ms, 0, s, e);
                lua.GetTable(3);
                break;
            default:
                AddString(l, ms, b, s, e);
                return true;
        }

        if (!lua.ToBoolean(-1))
        {
            lua.Pop(1);
            b.Add(new ReadOnlySpan<byte>(ms.Src + s, e - s));
            return false;
        }

        if (LuaApi.Type(l, -1) is not (LuaApi.TString or LuaApi.TNumber))
        {
            var type = LuaApi.TypeName(l, -1);
            lua.Pop(1);
            throw new PatternError("invalid replacement value (a " + type + ")");
        }

        LuaApi.TryGetBytes(l, -1, out var v, out int vl);
        b.Add(new ReadOnlySpan<byte>(v, vl));
        lua.Pop(1);
        return true;
    }

    private void AddString(IntPtr l, State ms, ScriptBuffer b, int s, int e)
    {
        LuaApi.TryGetBytes(l, 3, out var news, out int len);
        for (int i = 0; i < len; i++)
        {
            byte c = news[i];
            if (c != '%')
            {
                b.Add(c);
                continue;
            }

            i++;
            byte d = i < len ? news[i] : (byte)0;
            if (d == '%')
            {
                b.Add(d);
            }
            else if (d == '0')
            {
                b.Add(new ReadOnlySpan<byte>(ms.Src + s, e - s));
            }
            else if (d >= '1' && d <= '9')
            {
                PushOneCapture(l, ms, d - '1', s, e);
                var lua = env.StateOf(l);
                if (lua.IsInteger(-1))
                {
                    b.Add(System.Text.Encoding.ASCII.GetBytes(lua.ToInteger(-1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
                }
                else
                {
                    LuaApi.TryGetBytes(l, -1, out var cap, out int capLen);
                    b.Add(new ReadOnlySpan<byte>(cap, capLen));
                }

                lua.Pop(1);
            }
            else
            {
                throw new PatternError("invalid use of '%' in replacement string");
            }
        }
    }

    private static void Prepare(State ms, byte* s, int ls, byte* p, int lp)
    {
        ms.Src = s;
        ms.SrcLen = ls;
        ms.Pat = p;
        ms.PatLen = lp;
        ms.Steps = 0;
    }

    private static bool NoSpecials(byte* p, int lp)
    {
        for (int i = 0; i < lp; i++)
        {
            if ("^$*+?.([%-"u8.IndexOf(p[i]) >= 0) return false;
        }

        return true;
    }

    // A plain search. A long pattern can cost its length at every place of the subject: that work is counted
    // and the budget looked at, as for matching.
    private int IndexOf(byte* s, int ls, byte* p, int lp)
    {
        if (lp == 0) return 0;
        if (lp > ls) return -1;
        var subject = new ReadOnlySpan<byte>(s, ls);
        var pattern = new ReadOnlySpan<byte>(p, lp);
        if (lp <= 64) return subject.IndexOf(pattern);
        long work = 0;
        int at = 0, last = ls - lp;
        while (at <= last)
        {
            int i = subject[at..(last + 1)].IndexOf(p[0]);
            if (i < 0) return -1;
            at += i;
            if (subject.Slice(at + 1, lp - 1).SequenceEqual(pattern[1..])) return at;
            work += lp;
            if (work > 1 << 22)
            {
                work = 0;
                if (env.OverBudget) throw new PatternError(env.BudgetMessage);
            }

            at++;
        }

        return -1;
    }

    private int PushCaptures(IntPtr l, State ms, int s, int e)
    {
        int n = ms.Level == 0 && s >= 0 ? 1 : ms.Level;
        if (!env.StateOf(l).CheckStack(n)) throw new PatternError("too many captures");
        for (int i = 0; i < n; i++) PushOneCapture(l, ms, i, s, e);
        return n;
    }

    private static void PushOneCapture(IntPtr l, State ms, int i, int s, int e)
    {
        if (i >= ms.Level)
        {
            if (i != 0) throw new PatternError("invalid capture index %" + (i + 1));
            PushSubject(l, ms, s, e - s);
            return;
        }

        int len = ms.Captures[i].Len;
        if (len == CapUnfinished) throw new PatternError("unfinished capture");
        if (len == CapPosition) LuaApi.PushInteger(l, ms.Captures[i].Init + 1);
        else PushSubject(l, ms, ms.Captures[i].Init, len);
    }

    // Captures are parts of the subject, which already lies in the heap: only their copies need the room.
    private static void PushSubject(IntPtr l, State ms, int at, int len)
    {
        if (len > 4096) ScriptCallContext.EnsureRoom(len + 32L);
        LuaApi.PushLString(l, ms.Src + at, (nuint)len);
    }

    private byte P(State ms, int p) => p < ms.PatLen ? ms.Pat[p] : (byte)0;

    private void Step(State ms)
    {
        if (++ms.Steps < StepsPerCheck) return;
        ms.Steps = 0;
        if (env.OverBudget) throw new PatternError(env.BudgetMessage);
    }

    private int CheckCapture(State ms, int l)
    {
        l -= '1';
        if (l < 0 || l >= ms.Level || ms.Captures[l].Len == CapUnfinished) throw new PatternError("invalid capture index %" + (l + 1));
        return l;
    }

    private static int CaptureToClose(State ms)
    {
        int level = ms.Level;
        for (level--; level >= 0; level--)
        {
            if (ms.Captures[level].Len == CapUnfinished) return level;
        }

        throw new PatternError("invalid pattern capture");
    }

    private int ClassEnd(State ms, int p)
    {
        byte c = P(ms, p++);
        if (c == '%')
        {
            if (p >= ms.PatLen) throw new PatternError("malformed pattern (ends with '%')");
            return p + 1;
        }

        if (c == '[')
        {
            if (P(ms, p) == '^') p++;
            do
            {
                if (p >= ms.PatLen) throw new PatternError("malformed pattern (missing ']')");
                if (ms.Pat[p++] == '%' && p < ms.PatLen) p++;
            }
            while (P(ms, p) != ']');
            return p + 1;
        }

        return p;
    }

    private static bool MatchClass(int c, int cl)
    {
        bool res;
        switch (cl | 0x20)
        {
            case 'a': res = IsAlpha(c); break;
            case 'c': res = c < 32 || c == 127; break;
            case 'd': res = c >= '0' && c <= '9'; break;
            case 'g': res = c > 32 && c < 127; break;
            case 'l': res = c >= 'a' && c <= 'z'; break;
            case 'p': res = c > 32 && c < 127 && !IsAlpha(c) && !(c >= '0' && c <= '9'); break;
            case 's': res = c == ' ' || (c >= 9 && c <= 13); break;
            case 'u': res = c >= 'A' && c <= 'Z'; break;
            case 'w': res = IsAlpha(c) || (c >= '0' && c <= '9'); break;
            case 'x': res = (c >= '0' && c <= '9') || ((c | 0x20) >= 'a' && (c | 0x20) <= 'f'); break;
            case 'z': res = c == 0; break;
            default: return cl == c;
        }

        if (cl >= 'A' && cl <= 'Z') res = !res;
        return res;
    }

    private static bool IsAlpha(int c) => (c | 0x20) >= 'a' && (c | 0x20) <= 'z';

    private bool MatchBracketClass(State ms, int c, int p, int ec)
    {
        bool sig = true;
        if (P(ms, p + 1) == '^')
        {
            sig = false;
            p++;
        }

        while (++p < ec)
        {
            if (ms.Pat[p] == '%')
            {
                p++;
                if (MatchClass(c, P(ms, p))) return sig;
            }
            else if (P(ms, p + 1) == '-' && p + 2 < ec)
            {
                p += 2;
                if (ms.Pat[p - 2] <= c && c <= ms.Pat[p]) return sig;
            }
            else if (ms.Pat[p] == c)
            {
                return sig;
            }
        }

        return !sig;
    }

    private bool SingleMatch(State ms, int s, int p, int ep)
    {
        if (s >= ms.SrcLen) return false;
        int c = ms.Src[s];
        switch (ms.Pat[p])
        {
            case (byte)'.': return true;
            case (byte)'%': return MatchClass(c, P(ms, p + 1));
            case (byte)'[': return MatchBracketClass(ms, c, p, ep - 1);
            default: return ms.Pat[p] == c;
        }
    }

    private int MatchBalance(State ms, int s, int p)
    {
        if (p >= ms.PatLen - 1) throw new PatternError("malformed pattern (missing arguments to '%b')");
        if (s >= ms.SrcLen || ms.Src[s] != ms.Pat[p]) return -1;
        int b = ms.Pat[p], e = ms.Pat[p + 1];
        int cont = 1;
        while (++s < ms.SrcLen)
        {
            Step(ms);
            if (ms.Src[s] == e)
            {
                if (--cont == 0) return s + 1;
            }
            else if (ms.Src[s] == b)
            {
                cont++;
            }
        }

        return -1;
    }

    private int MaxExpand(State ms, int s, int p, int ep)
    {
        int i = 0;
        while (SingleMatch(ms, s + i, p, ep))
        {
            Step(ms);
            i++;
        }

        while (i >= 0)
        {
            int res = DoMatch(ms, s + i, ep + 1);
            if (res >= 0) return res;
            i--;
        }

        return -1;
    }

    private int MinExpand(State ms, int s, int p, int ep)
    {
        while (true)
        {
            int res = DoMatch(ms, s, ep + 1);
            if (res >= 0) return res;
            if (!SingleMatch(ms, s, p, ep)) return -1;
            s++;
        }
    }

    private int StartCapture(State ms, int s, int p, int what)
    {
        int level = ms.Level;
        if (level >= MaxCaptures) throw new PatternError("too many captures");
        ms.Captures[level].Init = s;
        ms.Captures[level].Len = what;
        ms.Level = level + 1;
        int res = DoMatch(ms, s, p);
        if (res < 0) ms.Level--;
        return res;
    }

    private int EndCapture(State ms, int s, int p)
    {
        int l = CaptureToClose(ms);
        ms.Captures[l].Len = s - ms.Captures[l].Init;
        int res = DoMatch(ms, s, p);
        if (res < 0) ms.Captures[l].Len = CapUnfinished;
        return res;
    }

    private int MatchCapture(State ms, int s, int l)
    {
        l = CheckCapture(ms, l);
        int len = ms.Captures[l].Len;
        if (ms.SrcLen - s >= len && new ReadOnlySpan<byte>(ms.Src + ms.Captures[l].Init, len).SequenceEqual(new ReadOnlySpan<byte>(ms.Src + s, len)))
        {
            return s + len;
        }

        return -1;
    }

    // The subject index just past the match of the pattern from p at s, or -1.
    private int DoMatch(State ms, int s, int p)
    {
        if (ms.Depth-- == 0) throw new PatternError("pattern too complex");
        Step(ms);
        while (true)
        {
            if (p >= ms.PatLen) break;
            switch (ms.Pat[p])
            {
                case (byte)'(':
                    s = P(ms, p + 1) == ')' ? StartCapture(ms, s, p + 2, CapPosition) : StartCapture(ms, s, p + 1, CapUnfinished);
                    goto done;
                case (byte)')':
                    s = EndCapture(ms, s, p + 1);
                    goto done;
                case (byte)'$' when p + 1 == ms.PatLen:
                    if (s != ms.SrcLen) s = -1;
                    goto done;
                case (byte)'%':
                    switch (P(ms, p + 1))
                    {
                        case (byte)'b':
                            s = MatchBalance(ms, s, p + 2);
                            if (s >= 0)
                            {
                                p += 4;
                                continue;
                            }

                            goto done;
                        case (byte)'f':
                        {
                            p += 2;
                            if (P(ms, p) != '[') throw new PatternError("missing '[' after '%f' in pattern");
                            int ep = ClassEnd(ms, p);
                            int previous = s == 0 ? 0 : ms.Src[s - 1];
                            int current = s < ms.SrcLen ? ms.Src[s] : 0;
                            if (!MatchBracketClass(ms, previous, p, ep - 1) && MatchBracketClass(ms, current, p, ep - 1))
                            {
                                p = ep;
                                continue;
                            }

                            s = -1;
                            goto done;
                        }

                        case >= (byte)'0' and <= (byte)'9':
                            s = MatchCapture(ms, s, P(ms, p + 1));
                            if (s >= 0)
                            {
                                p += 2;
                                continue;
                            }

                            goto done;
                    }

                    break;
            }

            // A single character class and its repetition, if any.
            int end = ClassEnd(ms, p);
            byte rep = P(ms, end);
            if (!SingleMatch(ms, s, p, end))
            {
                if (rep is (byte)'*' or (byte)'?' or (byte)'-')
                {
                    p = end + 1;
                    continue;
                }

                s = -1;
                goto done;
            }

            switch (rep)
            {
                case (byte)'?':
                {
                    int res = DoMatch(ms, s + 1, end + 1);
                    if (res >= 0)
                    {
                        s = res;
                        goto done;
                    }

                    p = end + 1;
                    continue;
                }

                case (byte)'+':
                    s = MaxExpand(ms, s + 1, p, end);
                    goto done;
                case (byte)'*':
                    s = MaxExpand(ms, s, p, end);
                    goto done;
                case (byte)'-':
                    s = MinExpand(ms, s, p, end);
                    goto done;
                default:
                    s++;
                    p = end;
                    continue;
            }
        }

        done:
        ms.Depth++;
        return s;
    }

    /// <summary>Bytes gsub builds, outside the managed heap and counted towards the scripts' limit as they grow.</summary>
    private sealed class ScriptBuffer : IDisposable
    {
        private byte* _data;
        private int _length;
        private int _capacity;
        private LuaHeap? _charged;

        public void Add(byte b)
        {
            if (_length == _capacity) Grow(1);
            _data[_length++] = b;
        }

        public void Add(ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length > _capacity - _length) Grow(bytes.Length);
            bytes.CopyTo(new Span<byte>(_data + _length, bytes.Length));
            _length += bytes.Length;
        }

        private void Grow(int more)
        {
            long want = Math.Max((long)_length + more, Math.Max(256, (long)_capacity * 2));
            if (want > int.MaxValue - 64) throw new PatternError("resulting string too large");
            var heap = ScriptCallContext.Charge(want - _capacity);
            _charged ??= heap;
            _data = (byte*)NativeMemory.Realloc(_data, (nuint)want);
            _capacity = (int)want;
        }

        public void Push(IntPtr l)
        {
            // The string Lua makes is a second copy: it needs the room too.
            ScriptCallContext.EnsureRoom(_length + 32L);
            LuaApi.PushLString(l, _data, (nuint)_length);
        }

        public void Dispose()
        {
            if (_data != null) NativeMemory.Free(_data);
            _charged?.Release(_capacity);
            _data = null;
            _capacity = 0;
        }
    }
}
