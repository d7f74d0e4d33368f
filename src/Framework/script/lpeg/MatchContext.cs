/*
 * Executes a compiled pattern program over subject bytes and hands the resulting capture list to
 * the value-making half of the class. Match sets up the fields, lets Run interpret instructions
 * until End or the last failure, and then calls PushResults. Run keeps one stack for both choice
 * points and call returns, and undoes captures on failure simply by lowering their count.
 * Match-time captures are the exception: RunTime calls script code during the run and parks its
 * extra results on the Lua stack, so dropping those entries must also pop their slots through
 * DropRuntime.
 */
using System.Runtime.CompilerServices;

namespace Tambric;

/// <summary>
/// The parsing machine: runs a program over a subject in Lua's memory with a backtrack stack and a capture
/// list that are kept between matches. Capture values are made into Lua values once the match succeeded
/// (match-time captures excepted). A context serves one match at a time; a nested match takes another.
/// </summary>
internal sealed unsafe partial class MatchContext
{
    /// <summary>
    /// Equals 16777216, a size that doubling from 32 reaches exactly, so GrowCaps can test the
    /// array length alone.
    /// </summary>
    private const int MaxCaptures = 1 << 24;

    // Values of match-time captures are kept on the Lua stack up to this stack index.
    private const int MaxRuntimeTop = short.MaxValue;

    // Captures inside captures, as deep as their values are made.
    private const int MaxNesting = 200;

    /// <summary>
    /// A choice point holds where to resume, the subject position and the capture count. A call
    /// frame uses only Pc and marks itself with Pos -1.
    /// </summary>
    private struct Bt
    {
        public int Pc;
        public int Pos;
        public int Cap;
    }

    /// <summary>
    /// Len is -1 while a capture is open and otherwise its length in bytes; Close entries carry 0.
    /// Info indexes the program's capture table, except for match-time values, where it is their
    /// first Lua stack slot and Count says how many there are. Count is not written for other kinds
    /// and may hold an old number.
    /// </summary>
    private struct Cap
    {
        public int Pos;
        public int Len;
        public CapKind Kind;
        public int Info;
        public int Count;
    }

    private Bt[] _stack = new Bt[32];
    private Cap[] _caps = new Cap[32];
    /// <summary>
    /// Match-time entries now in the capture list. While it is zero, backtracking avoids scanning
    /// the dropped entries.
    /// </summary>
    private int _rtCount;
    /// <summary>
    /// Not reset by Match, so many short matches in a row also reach the budget check.
    /// </summary>
    private int _fails;

    private IntPtr _l;
    private LpegState _state = null!;
    private Program _prog = null!;
    private byte* _s;
    private int _len;
    private int _kt;
    private int _argTop;
    /// <summary>
    /// Highest stack top that Lua has already granted; zero forces a fresh check at the start of a
    /// match.
    /// </summary>
    private int _room;

    /// <summary>
    /// Matches from <paramref name="init"/> (0-based). On success pushes the results and returns their count;
    /// on failure returns 0 with nothing pushed. <paramref name="kt"/> is the stack index of the pattern's
    /// value table; arguments 4 up to <paramref name="argTop"/> are the extra arguments.
    /// </summary>
    public int Match(LpegState state, IntPtr l, Program prog, byte* s, int len, int init, int kt, int argTop, int maxStack)
    {
        _state = state;
        _l = l;
        _prog = prog;
        _s = s;
        _len = len;
        _kt = kt;
        _argTop = argTop;
        _rtCount = 0;
        _depth = 0;
        _room = 0;
        try
        {
            int end = Run(init, maxStack, out int capTop);
            // Run has already popped what match-time captures kept, so the stack is as it was on
            // entry.
            if (end < 0) return 0;
            return PushResults(capTop, end);
        }
        finally
        {
            // The context outlives the match, so pointers into Lua's memory and references to the
            // caller's objects are cleared, also after an exception.
            _l = IntPtr.Zero;
            _state = null!;
            _prog = null!;
            _s = null;
            // Arrays grown by an unusually large match are replaced by small ones, so one such
            // match does not hold the memory for good.
            if (_caps.Length > 1 << 20) _caps = new Cap[32];
            if (_stack.Length > 1 << 16) _stack = new Bt[32];
            if (_bufCap > 1 << 20)
            {
                _buf = (byte*)System.Runtime.InteropServices.NativeMemory.Realloc(_buf, 256);
                _bufCap = 256;
            }
        }
    }

    /// <summary>
    /// A set is 256 bits in four 64-bit words. Byte 65 is looked up in word 1, bit 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool InSet(ulong* set, int c) => (set[c >> 6] >> (c & 63) & 1) != 0;

    /// <summary>The end position of the match, or -1.</summary>
    private int Run(int init, int maxStack, out int capTop)
    {
        byte* s = _s;
        int len = _len;
        int pos = init, pc = 0, sp = 0, ct = 0;
        // Locals mirror the fields for speed. Whenever a grow method replaces an array, the local
        // has to take the new one, or writes would go to the old copy.
        var stack = _stack;
        // The smaller of array size and allowed depth, so a push needs one comparison for both.
        int limit = Math.Min(stack.Length, maxStack);
        var caps = _caps;
        var capInfo = _prog.Caps;
        fixed (Instr* code = _prog.Code)
        fixed (ulong* sets = _prog.Sets)
        fixed (byte* strs = _prog.Strings)
        {
            while (true)
            {
                Instr* i = code + pc;
                switch (i->Op)
                {
                    case Op.Any:
                        if (len - pos >= i->Aux)
                        {
                            pos += i->Aux;
                            pc++;
                            continue;
                        }

                        goto Fail;
                    case Op.Char:
                        if (pos < len && s[pos] == i->Aux)
                        {
                            pos++;
                            pc++;
                            continue;
                        }

                        goto Fail;
                    case Op.Set:
                        if (pos < len && InSet(sets + i->Aux, s[pos]))
                        {
                            pos++;
                            pc++;
                            continue;
                        }

                        goto Fail;
                    case Op.Str:
                    {
                        // Target holds the literal's length and Aux its offset in the string pool.
                        int n = i->Target;
                        if (len - pos >= n && new ReadOnlySpan<byte>(s + pos, n).SequenceEqual(new ReadOnlySpan<byte>(strs + i->Aux, n)))
                        {
                            pos += n;
                            pc++;
                            continue;
                        }

                        goto Fail;
                    }

                    case Op.Utf:
                    {
                        // Aux and Target are the lowest and highest code point accepted.
                        int n = Utf8At(s + pos, len - pos, i->Aux, i->Target);
                        if (n > 0)
                        {
                            pos += n;
                            pc++;
                            continue;
                        }

                        goto Fail;
                    }

                    // The test instructions only look ahead: they consume nothing and jump to
                    // Target on a mismatch, which spares a choice entry and a trip through Fail.
                    case Op.TestAny:
                        pc = pos < len ? pc + 1 : i->Target;
                        continue;
                    case Op.TestChar:
                        pc = pos < len && s[pos] == i->Aux ? pc + 1 : i->Target;
                        continue;
                    case Op.TestSet:
                        pc = pos < len && InSet(sets + i->Aux, s[pos]) ? pc + 1 : i->Target;
                        continue;
                    case Op.Span:
                    {
                        ulong* set = sets + i->Aux;
                        while (pos < len && InSet(set, s[pos])) pos++;
                        // Zero matching bytes are fine too, so a span cannot fail.
                        pc++;
                        continue;
                    }

                    case Op.Behind:
                        // Refuses to step back past the start of the subject.
                        if (pos >= i->Aux)
                        {
                            pos -= i->Aux;
                            pc++;
                            continue;
                        }

                        goto Fail;
                    case Op.Ret:
                        // The top entry must be the frame of the matching call, so choices made
                        // inside the rule have to be gone by now.
                        pc = stack[--sp].Pc;
                        continue;
                    case Op.End:
                        capTop = ct;
                        return pos;
                    case Op.Choice:
                        if (sp == limit) stack = GrowStack(sp, maxStack, out limit);
                        // Saves all that Fail needs to resume at the alternative as if nothing
                        // since had matched.
                        stack[sp].Pc = i->Target;
                        stack[sp].Pos = pos;
                        stack[sp].Cap = ct;
                        sp++;
                        pc++;
                        continue;
                    case Op.Jmp:
                        pc = i->Target;
                        continue;
                    case Op.Call:
                        if (sp == limit) stack = GrowStack(sp, maxStack, out limit);
                        stack[sp].Pc = pc + 1;
                        // Makes the backtracking loop pass over this frame, so a failure inside a
                        // rule also leaves the rule.
                        stack[sp].Pos = -1;
                        sp++;
                        pc = i->Target;
                        continue;
                    case Op.Commit:
                        // Drops the choice but keeps position and captures: what matched since is
                        // now settled.
                        sp--;
                        pc = i->Target;
                        continue;
                    case Op.PartialCommit:
                        // Moves the existing choice up to the present point, so a loop can repeat
                        // without pushing an entry each turn.
                        stack[sp - 1].Pos = pos;
                        stack[sp - 1].Cap = ct;
                        pc = i->Target;
                        continue;
                    case Op.BackCommit:
                        // The end of an and-predicate: back to where it started, without its captures.
                        sp--;
                        pos = stack[sp].Pos;
                        if (_rtCount > 0 && ct > stack[sp].Cap) DropRuntime(stack[sp].Cap, ct);
                        ct = stack[sp].Cap;
                        pc = i->Target;
                        continue;
                    case Op.FailTwice:
                        // Discards the newest choice first, so the failure resumes at the one
                        // beneath it.
                        sp--;
                        goto Fail;
                    case Op.Fail:
                        goto Fail;
                    case Op.OpenCapture:
                        if (ct == caps.Length) caps = GrowCaps();
                        caps[ct].Pos = pos;
                        caps[ct].Len = -1;
                        caps[ct].Kind = capInfo[i->Aux].Kind;
                        caps[ct].Info = i->Aux;
                        ct++;
                        pc++;
                        continue;
                    case Op.CloseCapture:
                        // If the last entry is still open, it is the capture being closed. Opened
                        // at 2 and closed at 5, it gets length 3 and needs no Close entry.
                        if (caps[ct - 1].Len == -1)
                        {
                            // Nothing nested: the open entry becomes a full capture.
                            caps[ct - 1].Len = pos - caps[ct - 1].Pos;
                        }
                        else
                        {
                            if (ct == caps.Length) caps = GrowCaps();
                            caps[ct].Pos = pos;
                            caps[ct].Len = 0;
                            caps[ct].Kind = CapKind.Close;
                            ct++;
                        }

                        pc++;
                        continue;
                    case Op.FullCapture:
                        if (ct == caps.Length) caps = GrowCaps();
                        // The text was consumed before this instruction, so the start lies Target
                        // bytes back.
                        caps[ct].Pos = pos - i->Target;
                        caps[ct].Len = i->Target;
                        caps[ct].Kind = capInfo[i->Aux].Kind;
                        caps[ct].Info = i->Aux;
                        ct++;
                        pc++;
                        continue;
                    case Op.CloseRunTime:
                    {
                        bool ok = RunTime(ref pos, ref ct);
                        // RunTime may have grown the list, which replaces the array behind the
                        // field.
                        caps = _caps;
                        if (!ok) goto Fail;
                        pc++;
                        continue;
                    }
                    default:
                        throw new InvalidOperationException("bad instruction " + i->Op);
                }

            Fail:
                // Backtracking is where a match can take exponential time: the call's budget is looked at here.
                if ((++_fails & 4095) == 0 && _state.Env.OverBudget) throw new LpegError(_state.Env.BudgetMessage);
                // Call frames are thrown away until a choice turns up; with an empty stack the
                // match has failed for good.
                do
                {
                    if (sp == 0)
                    {
                        if (_rtCount > 0) DropRuntime(0, ct);
                        capTop = 0;
                        return -1;
                    }

                    sp--;
                }
                while (stack[sp].Pos == -1);

                pos = stack[sp].Pos;
                pc = stack[sp].Pc;
                // Runs before ct is lowered, as the entries between the two counts tell which
                // stack slots to free.
                if (_rtCount > 0 && ct > stack[sp].Cap) DropRuntime(stack[sp].Cap, ct);
                ct = stack[sp].Cap;
            }
        }
    }

    /// <summary>The length of the UTF-8 code point at p when it is well formed and within [lo, hi], else 0.</summary>
    private static int Utf8At(byte* p, int left, int lo, int hi)
    {
        if (left <= 0) return 0;
        int c = p[0], n, cp;
        if (c < 0x80)
        {
            n = 1;
            cp = c;
        }
        else if (c < 0xC2)
        {
            // Bytes 80 to BF only continue a character, and C0 and C1 could only start overlong
            // forms.
            return 0;
        }
        else if (c < 0xE0)
        {
            n = 2;
            cp = c & 0x1F;
        }
        else if (c < 0xF0)
        {
            n = 3;
            cp = c & 0x0F;
        }
        else if (c < 0xF5)
        {
            n = 4;
            cp = c & 0x07;
        }
        else
        {
            // Lead bytes from F5 up would exceed the largest code point, 10FFFF.
            return 0;
        }

        // A character cut off by the end of the subject does not match, and the bytes past the end
        // are not read.
        if (left < n) return 0;
        for (int k = 1; k < n; k++)
        {
            int b = p[k];
            if ((b & 0xC0) != 0x80) return 0;
            // Each continuation byte adds six bits. For E2 82 AC, cp goes from 2 to 130 to 8364,
            // which is 20AC in hex.
            cp = (cp << 6) | (b & 0x3F);
        }

        // Overlong forms are refused: the shortest form is the only one.
        if (Analysis.Utf8Length(cp) != n || cp > 0x10FFFF) return 0;
        return cp >= lo && cp <= hi ? n : 0;
    }

    private Bt[] GrowStack(int sp, int maxStack, out int limit)
    {
        if (sp >= maxStack) throw new LpegError("backtrack stack overflow (current limit is " + maxStack + ")");
        // Doubles but stops at the allowed depth: with a maximum of 400 the sizes run 32, 64, 128,
        // 256, 400.
        if (sp == _stack.Length) Array.Resize(ref _stack, Math.Min(_stack.Length * 2, maxStack));
        limit = Math.Min(_stack.Length, maxStack);
        return _stack;
    }

    private Cap[] GrowCaps()
    {
        if (_caps.Length >= MaxCaptures) throw new LpegError("too many captures");
        Array.Resize(ref _caps, _caps.Length * 2);
        return _caps;
    }

    /// <summary>Pops the values kept for match-time captures among the entries being dropped.</summary>
    private void DropRuntime(int from, int to)
    {
        // Values of later captures lie above those of earlier ones, so cutting the stack just
        // below the lowest slot found removes all the dropped ones at once.
        int min = int.MaxValue, n = 0;
        for (int k = from; k < to; k++)
        {
            if (_caps[k].Kind == CapKind.RtValues)
            {
                n++;
                min = Math.Min(min, _caps[k].Info);
            }
        }

        if (n == 0) return;
        _rtCount -= n;
        LuaApi.SetTop(_l, min - 1);
    }

    /// <summary>Calls the function of the match-time capture that just closed; false when it refuses the match.</summary>
    private bool RunTime(ref int pos, ref int ct)
    {
        // Walks back to the open entry that belongs to this close. Depth counts Close entries
        // passed, so inner captures are stepped over whole.
        int open = ct - 1;
        for (int depth = 0; ; open--)
        {
            if (_caps[open].Kind == CapKind.Close) depth++;
            else if (_caps[open].Len == -1 && depth-- == 0) break;
        }

        int start = _caps[open].Pos;
        long key = _prog.Caps[_caps[open].Info].Key;
        // Notes the values kept by match-time captures inside this one: how many entries, and the
        // lowest slot they use.
        int minRt = int.MaxValue, nestedRt = 0;
        for (int k = open + 1; k < ct; k++)
        {
            if (_caps[k].Kind == CapKind.RtValues)
            {
                nestedRt++;
                minRt = Math.Min(minRt, _caps[k].Info);
            }
        }

        // The temporary Close gives PushNested its end. ct is not advanced, so the entry vanishes
        // by itself once the call is done.
        if (ct == _caps.Length) GrowCaps();
        _caps[ct].Pos = pos;
        _caps[ct].Len = 0;
        _caps[ct].Kind = CapKind.Close;

        EnsureStack(4);
        int baseTop = LuaApi.GetTop(_l);
        // The function receives stack slot 2, the 1-based current position and then the nested
        // values, or the matched text if there are none.
        LuaApi.RawGetI(_l, _kt, key);
        LuaApi.PushValue(_l, 2);
        LuaApi.PushInteger(_l, pos + 1);
        int at = open;
        int n = PushNested(ref at, true, out _);
        if (CallScript(n + 2, LuaApi.MultRet) != 0) throw new LpegRaise();

        int r = LuaApi.GetTop(_l) - baseTop;
        int first = baseTop + 1;
        // The capture and all inside it leave the list whatever the answer was, so the slots of
        // nested match-time values must be freed here; later backtracking no longer sees them.
        ct = open;
        _rtCount -= nestedRt;
        bool ok = false;
        int newPos = pos;
        // No result at all refuses the match, just as nil and false do; true accepts it at the
        // current position.
        if (r > 0)
        {
            switch (LuaApi.Type(_l, first))
            {
                case LuaApi.TNil:
                    break;
                case LuaApi.TBoolean:
                    ok = LuaApi.ToBoolean(_l, first) != 0;
                    break;
                case LuaApi.TNumber:
                {
                    int isNum;
                    long v = LuaApi.ToIntegerX(_l, first, &isNum);
                    // The returned position is 1-based and may not go back or leave the subject:
                    // at offset 3 of a 5-byte subject, 4 to 6 are accepted.
                    if (isNum == 0 || v - 1 < pos || v - 1 > _len) throw new LpegError("invalid position returned by match-time capture");
                    newPos = (int)(v - 1);
                    ok = true;
                    break;
                }

                default:
                    throw new LpegError("invalid return value from match-time capture (a " + LuaApi.TypeName(_l, first) + ")");
            }
        }

        // Nested kept values are dead after the call, so this one's results may take over their
        // slots from the lowest up.
        int keepFrom = nestedRt > 0 ? minRt : first;
        if (!ok || r <= 1)
        {
            LuaApi.SetTop(_l, keepFrom - 1);
            if (!ok) return false;
        }
        else
        {
            // The sum is the stack index of the last value to keep.
            if (keepFrom + r - 2 >= MaxRuntimeTop) throw new LpegError("too many results in match-time capture");
            // Brings the first result, which only steered the match, to the top to be popped; the
            // extra ones close up from first.
            LuaApi.Rotate(_l, first, -1);
            LuaApi.Pop(_l, 1);
            if (keepFrom < first)
            {
                // Swaps the extra results beneath the dead slots, which are then cut. With
                // keepFrom 10, first 14 and r 3, slots 14 and 15 move to 10 and 11 and the top
                // becomes 11.
                LuaApi.Rotate(_l, keepFrom, r - 1);
                LuaApi.SetTop(_l, keepFrom + r - 2);
            }

            // One entry replaces the whole capture. It spans the text up to the new position and
            // points at the kept values, which PushOne copies later.
            _caps[ct].Pos = start;
            _caps[ct].Len = newPos - start;
            _caps[ct].Kind = CapKind.RtValues;
            _caps[ct].Info = keepFrom;
            _caps[ct].Count = r - 1;
            ct++;
            _rtCount++;
        }

        pos = newPos;
        return true;
    }

    /// <summary>Calls the function below its arguments on the stack, protected; non-zero when it raised an error (on top).</summary>
    private int CallScript(int nargs, int nresults) => _state.CallScript(_l, nargs, nresults);

    /// <summary>Room for n more values on the Lua stack; checked with Lua in steps, so most calls stay here.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureStack(int n)
    {
        if (LuaApi.GetTop(_l) + n > _room) GrowRoom(n);
    }

    // What lua_checkstack grants holds for the rest of the match's C call (the stack never shrinks below it).
    private void GrowRoom(int n)
    {
        int top = LuaApi.GetTop(_l);
        // Asking for 256 at a time keeps the native check rare, even when captures push one value
        // each.
        int want = Math.Max(n, 256);
        if (LuaApi.CheckStack(_l, want) == 0)
        {
            // Near Lua's stack limit the large step may be refused while the exact need still
            // fits, so that is tried before giving up.
            want = n;
            if (LuaApi.CheckStack(_l, n) == 0) throw new LpegError("too many captures");
        }

        _room = top + want;
    }
}
