/*
 * Walks the flat capture list left by the matcher and turns it into Lua values. PushResults hands
 * each entry to Push, whose worker PushOne picks a case by kind and recurses through PushNested
 * for what lies inside; each of these moves the index past what it consumed. A capture with nested
 * entries is an open entry with length -1, its children and a Close entry, while one without
 * children is a single entry with its length filled in. String and substitution captures go
 * through the Append methods into one shared native buffer, used like a stack: a nested build
 * starts at the current length and the length is put back afterwards. Errors leave by exception,
 * and Match resets the state that matters before the next run.
 */
namespace Tambric;

// Capture values: the capture list of a successful match (or the nested part of a match-time capture)
// turned into Lua values on the stack. Strings made by substitution and string captures are built in one
// byte buffer and pushed once.
internal sealed unsafe partial class MatchContext
{
    /// <summary>
    /// Indices of the direct children of the string captures being formatted. Nested formats share
    /// the list, each using the part from its own mark up.
    /// </summary>
    private readonly List<int> _items = [];
    // Outside the managed heap, so a large substitution is given back at once and realloc can grow it in place.
    private byte* _buf = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc(256);
    private int _bufCap = 256;

    /// <summary>
    /// The collector does not know about the native buffer, so it has to be released when the
    /// context itself is collected.
    /// </summary>
    ~MatchContext() => System.Runtime.InteropServices.NativeMemory.Free(_buf);
    /// <summary>
    /// Bytes in use. An inner string is built above this point, so it leaves the unfinished outer
    /// one untouched.
    /// </summary>
    private int _bufLen;
    /// <summary>
    /// Current nesting of Push calls. An exception skips the decrement, which is why Match sets it
    /// back to zero.
    /// </summary>
    private int _depth;
    /// <summary>
    /// Runs on across matches; only its low eight bits are looked at, to ask for heap room on each
    /// 256th push.
    /// </summary>
    private int _pushes;

    private int PushResults(int capTop, int end)
    {
        int n = 0;
        for (int i = 0; i < capTop;)
        {
            // An accumulator changes the value before it in place, so it adds nothing to n; n
            // tells it whether such a value exists.
            if (_caps[i].Kind == CapKind.Accum) Accumulate(ref i, n);
            else n += Push(ref i);
        }

        // A match without values returns the position after it, 1-based: a match ending at offset
        // 3 returns 4.
        if (n == 0)
        {
            EnsureStack(1);
            LuaApi.PushInteger(_l, end + 1);
            return 1;
        }

        return n;
    }

    /// <summary>
    /// The subject offset where an entry ends: a Close entry sits at its end, while a full entry
    /// needs its length added. Not meant for an open entry, whose length is -1.
    /// </summary>
    private int EndOf(int i) => _caps[i].Kind == CapKind.Close ? _caps[i].Pos : _caps[i].Pos + _caps[i].Len;

    private void PushSub(int start, int end)
    {
        // Only text above 4096 bytes asks for heap room by itself; smaller pieces are covered by
        // the periodic check in Push.
        if (end - start > 4096) ScriptCallContext.EnsureRoom(end - start);
        LuaApi.PushLString(_l, _s + start, (nuint)(end - start));
    }

    private ref readonly CapInfo Info(int i) => ref _prog.Caps[_caps[i].Info];

    private void PushValue(long key)
    {
        // A raw read on anything but a table is undefined in Lua, so the slot is checked before
        // each read.
        if (LuaApi.Type(_l, _kt) != LuaApi.TTable) throw new InvalidOperationException("pattern values are missing");
        LuaApi.RawGetI(_l, _kt, key);
    }

    /// <summary>Moves past the capture at i without making its values.</summary>
    private void Skip(ref int i)
    {
        // A full entry or a Close takes one slot, so one step is enough.
        if (_caps[i].Len >= 0 || _caps[i].Kind == CapKind.Close)
        {
            i++;
            return;
        }

        // Depth counts inner captures still open. For open, open, Close, Close at 0 to 3, the
        // Close at 2 lowers depth from 1 to 0 and the one at 3 ends the walk with i at 4.
        int depth = 0;
        for (i++; ; i++)
        {
            if (_caps[i].Kind == CapKind.Close)
            {
                if (depth-- == 0)
                {
                    i++;
                    return;
                }
            }
            else if (_caps[i].Len == -1)
            {
                depth++;
            }
        }
    }

    /// <summary>
    /// Pushes the values of the captures nested in the capture at i and moves past it; with <paramref name="whole"/>
    /// the matched text stands in when they give no value.
    /// </summary>
    private int PushNested(ref int i, bool whole, out int end)
    {
        int start = _caps[i].Pos;
        int n = 0;
        if (_caps[i].Len >= 0)
        {
            end = start + _caps[i].Len;
            i++;
        }
        else
        {
            // The index moves only through the calls in the body, as a child may span many
            // entries.
            for (i++; _caps[i].Kind != CapKind.Close;)
            {
                if (_caps[i].Kind == CapKind.Accum) Accumulate(ref i, n);
                else n += Push(ref i);
            }

            end = _caps[i].Pos;
            i++;
        }

        if (whole && n == 0)
        {
            EnsureStack(1);
            PushSub(start, end);
            n = 1;
        }

        return n;
    }

    /// <summary>Pushes the values of the capture at i and moves past it.</summary>
    private int Push(ref int i)
    {
        // The limit turns deep capture nesting into an ordinary pattern error before recursion
        // runs away.
        if (++_depth > MaxNesting) throw new LpegError("subcapture nesting too deep");
        // The values made for a script count towards its heap: past the limit the match is refused.
        if ((++_pushes & 255) == 0) ScriptCallContext.EnsureRoom(0);
        int n = PushOne(ref i);
        _depth--;
        return n;
    }

    private int PushOne(ref int i)
    {
        Analysis.StackGuard();
        // Enough for the few slots a case uses itself; cases that push a variable number ask
        // again.
        EnsureStack(8);
        // The reference stays on the entry that i named on arrival, even after the calls below
        // have moved i.
        ref readonly var c = ref _caps[i];
        switch (c.Kind)
        {
            case CapKind.Position:
                LuaApi.PushInteger(_l, c.Pos + 1);
                Skip(ref i);
                return 1;
            case CapKind.Const:
            {
                // The constants lie under consecutive keys, so Key 5 with Aux 3 pushes the values
                // at 5, 6 and 7; Aux 0 pushes nothing.
                var info = Info(i);
                EnsureStack(info.Aux);
                for (int k = 0; k < info.Aux; k++) PushValue(info.Key + k);
                Skip(ref i);
                return info.Aux;
            }

            case CapKind.Arg:
            {
                int arg = Info(i).Aux;
                // Extra arguments start at stack index 4, so argument 1 is slot 4 and is absent
                // when _argTop is 3.
                if (3 + arg > _argTop) throw new LpegError("reference to absent extra argument #" + arg);
                LuaApi.PushValue(_l, 3 + arg);
                Skip(ref i);
                return 1;
            }

            case CapKind.RtValues:
            {
                // Here Info is a Lua stack index, not an index into the capture table. The values
                // are copied, not moved, because a back reference or a format string may read the
                // entry again.
                int count = c.Count, from = c.Info;
                EnsureStack(count);
                for (int k = 0; k < count; k++) LuaApi.PushValue(_l, from + k);
                i++;
                return count;
            }

            case CapKind.Backref:
            {
                // The search starts just before i, so it has to run before i moves. The local g
                // walks through the group while i steps over the reference alone.
                int g = FindGroup(i, Info(i).Key);
                i++;
                return PushNested(ref g, true, out _);
            }

            case CapKind.Simple when c.Len >= 0:
                PushSub(c.Pos, c.Pos + c.Len);
                i++;
                return 1;
            case CapKind.Simple:
            {
                int start = c.Pos;
                // The whole text must come before the nested values, but its end is known only
                // after they are walked. The nil holds the slot until Replace fills it.
                LuaApi.PushNil(_l);
                int slot = LuaApi.GetTop(_l);
                int n = PushNested(ref i, false, out int end);
                PushSub(start, end);
                LuaApi.Replace(_l, slot);
                return n + 1;
            }

            case CapKind.Group:
                // A named group gives no value here; it is reached through a back reference or as
                // a field of a table capture.
                if (Info(i).Key != 0)
                {
                    Skip(ref i);
                    return 0;
                }

                return PushNested(ref i, true, out _);
            case CapKind.Table:
                PushTable(ref i);
                return 1;
            case CapKind.Function:
            {
                // Taken before the function is pushed. The call consumes the function and its
                // arguments, so what lies above this level is its results, possibly none.
                int top = LuaApi.GetTop(_l);
                PushValue(Info(i).Key);
                int n = PushNested(ref i, true, out _);
                if (CallScript(n, LuaApi.MultRet) != 0) throw new LpegRaise();
                return LuaApi.GetTop(_l) - top;
            }

            case CapKind.Query:
                return PushQuery(ref i);
            case CapKind.Num:
            {
                int want = Info(i).Aux;
                int top = LuaApi.GetTop(_l);
                int n = PushNested(ref i, true, out _);
                // Selecting value 0 means the nested captures run but give nothing.
                if (want == 0)
                {
                    LuaApi.SetTop(_l, top);
                    return 0;
                }

                if (want > n) throw new LpegError("no capture '" + want + "'");
                // With top 10, three values and want 2, slot 12 is copied to 11 and the top is cut
                // to 11, leaving the second value alone.
                LuaApi.Copy(_l, top + want, top + 1);
                LuaApi.SetTop(_l, top + 1);
                return 1;
            }

            case CapKind.String:
            case CapKind.Subst:
            {
                // Everything from here up belongs to this string. The finally block gives it back
                // on failure too, so an enclosing build finds its own bytes at the end of the
                // buffer.
                int mark = _bufLen;
                try
                {
                    if (c.Kind == CapKind.String) AppendStringCap(ref i);
                    else AppendSubst(ref i);
                    // The buffer and the string made from it are both held at once.
                    ScriptCallContext.EnsureRoom((long)_bufLen - mark + _bufCap);
                    LuaApi.PushLString(_l, _buf + mark, (nuint)(_bufLen - mark));
                }
                finally
                {
                    _bufLen = mark;
                }

                return 1;
            }

            case CapKind.Fold:
                PushFold(ref i);
                return 1;
            case CapKind.Accum:
                // Callers that have a previous value test for this kind before calling Push, so
                // reaching this case means there is none.
                throw new LpegError("no previous value for accumulator capture");
            default:
                throw new InvalidOperationException("unexpected capture " + c.Kind);
        }
    }

    /// <summary>The accumulator capture at i: the value on top (the one before it) becomes f(value, its values).</summary>
    private void Accumulate(ref int i, int before)
    {
        if (before == 0) throw new LpegError("no previous value for accumulator capture");
        EnsureStack(4);
        // The function goes beneath the previous value, which makes that value its first argument.
        // The single result lands in the same slot, so the caller's count of values stays right.
        int prev = LuaApi.GetTop(_l);
        PushValue(Info(i).Key);
        LuaApi.Insert(_l, prev);
        int n = PushNested(ref i, true, out _);
        if (CallScript(n + 1, 1) != 0) throw new LpegRaise();
    }

    private void PushTable(ref int i)
    {
        if (_caps[i].Len >= 0)
        {
            LuaApi.CreateTable(_l, 0, 0);
            i++;
            return;
        }

        // Only a size hint: a child can give several values or none, so the stores below still
        // compare with it.
        int room = CountNested(i);
        // The table's array is made at once: it needs its room in the scripts' heap first.
        if (room > 1024) ScriptCallContext.EnsureRoom(16L * room);
        LuaApi.CreateTable(_l, room, 0);
        int t = LuaApi.GetTop(_l);
        long k = 0;
        for (i++; _caps[i].Kind != CapKind.Close;)
        {
            if (_caps[i].Kind == CapKind.Simple && _caps[i].Len >= 0)
            {
                // The common item: matched text, one value.
                PushSub(_caps[i].Pos, _caps[i].Pos + _caps[i].Len);
                // Keys up to room exist in the array part already. With room 2, keys 1 and 2 are
                // stored in place and key 3 takes the call that may grow the table.
                if (k < room) LuaApi.RawSetIInPlace(_l, t, ++k);
                else LuaApi.RawSetI(_l, t, ++k);
                i++;
            }
            else if (_caps[i].Kind == CapKind.Group && Info(i).Key != 0)
            {
                // The key goes first because RawSet expects it beneath the value.
                PushValue(Info(i).Key);
                if (LuaApi.Type(_l, -1) == LuaApi.TNumber)
                {
                    int isNum;
                    double d = LuaApi.ToNumberX(_l, -1, &isNum);
                    if (double.IsNaN(d)) throw new LpegError("table index is NaN");
                }

                int n = PushNested(ref i, true, out _);
                // A field holds one value, so only the first is kept.
                if (n > 1) LuaApi.Pop(_l, n - 1);
                LuaApi.RawSet(_l, t);
            }
            else if (_caps[i].Kind == CapKind.Accum)
            {
                if (k == 0) throw new LpegError("no previous value for accumulator capture");
                // The previous value has already left the stack for the table, so it is fetched,
                // updated and stored again under the same key.
                LuaApi.RawGetI(_l, t, k);
                Accumulate(ref i, 1);
                LuaApi.RawSetI(_l, t, k);
            }
            else
            {
                int n = Push(ref i);
                // Each store pops the top value, so the last one goes first: with k = 2 and three
                // values, keys 5, 4 and 3 are filled in that order.
                for (int j = n; j >= 1; j--)
                {
                    if (k + j <= room) LuaApi.RawSetIInPlace(_l, t, k + j);
                    else LuaApi.RawSetI(_l, t, k + j);
                }
                k += n;
            }
        }

        i++;
    }

    /// <summary>How many captures the open capture at i holds directly (a size hint for its table).</summary>
    private int CountNested(int i)
    {
        int n = 0, depth = 0;
        for (int j = i + 1; ; j++)
        {
            if (_caps[j].Kind == CapKind.Close)
            {
                // Capped at 1048576 so that a huge capture list does not reserve an equally huge
                // array at once.
                if (depth-- == 0) return Math.Min(n, 1 << 20);
            }
            else
            {
                if (depth == 0) n++;
                if (_caps[j].Len == -1) depth++;
            }
        }
    }

    private int PushQuery(ref int i)
    {
        // Read before PushNested, which moves i past this entry.
        long key = Info(i).Key;
        int top = LuaApi.GetTop(_l);
        int n = PushNested(ref i, true, out _);
        // Only the first nested value serves as the lookup key.
        if (n > 1) LuaApi.SetTop(_l, top + 1);
        PushValue(key);
        LuaApi.Insert(_l, top + 1);
        // table, key
        if (LuaApi.GetMetatable(_l, top + 1) == 0)
        {
            // No metatable means nothing was pushed, so the key is still on top and is replaced by
            // its value.
            LuaApi.RawGet(_l, top + 1);
        }
        else
        {
            // An index with metamethods runs protected through the module's helper.
            LuaApi.Pop(_l, 1);
            LpegState.PushIndexHelper(_l);
            // The helper goes beneath table and key, which become its two arguments.
            LuaApi.Insert(_l, top + 1);
            if (CallScript(2, 1) != 0) throw new LpegRaise();
        }

        // The raw path leaves table and value, the protected one just the value. Copying the top
        // down to top + 1 and cutting there brings both to a single value.
        LuaApi.Copy(_l, -1, top + 1);
        LuaApi.SetTop(_l, top + 1);
        if (LuaApi.Type(_l, -1) == LuaApi.TNil)
        {
            // A missing entry counts as no value, so the enclosing capture may treat it as empty.
            LuaApi.SetTop(_l, top);
            return 0;
        }

        return 1;
    }

    private void PushFold(ref int i)
    {
        long fn = Info(i).Key;
        if (_caps[i].Len >= 0) throw new LpegError("no initial value");
        i++;
        int top = LuaApi.GetTop(_l);
        if (_caps[i].Kind == CapKind.Close) throw new LpegError("no initial value");
        int n = Push(ref i);
        if (n == 0) throw new LpegError("no initial value");
        // Only the first value of the first capture seeds the fold; the rest are dropped.
        LuaApi.SetTop(_l, top + 1);
        while (_caps[i].Kind != CapKind.Close)
        {
            EnsureStack(4);
            PushValue(fn);
            // The function slides beneath the running value at top + 1, and its one result takes
            // that slot again for the next round. A capture without values still causes a call,
            // with the running value alone.
            LuaApi.Insert(_l, top + 1);
            int m = Push(ref i);
            if (CallScript(m + 1, 1) != 0) throw new LpegRaise();
        }

        i++;
    }

    /// <summary>The most recent complete group named like the back reference at <paramref name="at"/>, outside other complete captures.</summary>
    private int FindGroup(int at, long key)
    {
        // Goes backwards, so the nearest earlier group wins over older ones of the same name.
        for (int j = at - 1; j >= 0; j--)
        {
            if (_caps[j].Kind == CapKind.Close)
            {
                // Back to the open entry of this complete capture: what it holds is out of reach.
                for (int depth = 0; ; )
                {
                    j--;
                    if (_caps[j].Kind == CapKind.Close) depth++;
                    else if (_caps[j].Len == -1 && depth-- == 0) break;
                }
            }
            else if (_caps[j].Len == -1)
            {
                // An enclosing capture, still open at the reference: not complete.
                continue;
            }

            // The kind is tested before Info is followed, because a match-time entry stores a
            // stack index there. Key 0 means the group has no name.
            if (_caps[j].Kind == CapKind.Group && Info(j).Key is long name and not 0 && SameValue(name, key)) return j;
        }

        PushValue(key);
        string shown = LpegState.Display(_l, -1);
        LuaApi.Pop(_l, 1);
        throw new LpegError("back reference '" + shown + "' not found");
    }

    private bool SameValue(long a, long b)
    {
        // Equal keys need no lookup. Different keys can still hold equal names, so the values are
        // then compared raw, without metamethods.
        if (a == b) return true;
        EnsureStack(2);
        PushValue(a);
        PushValue(b);
        bool same = LuaApi.RawEqual(_l, -1, -2) != 0;
        LuaApi.Pop(_l, 2);
        return same;
    }

    private void Append(byte* p, int n)
    {
        if (_bufLen + n > _bufCap)
        {
            // Doubles, or takes the exact need when that is more: from 256 with 250 used, 10 more
            // bytes give 512 and 1000 more give 1250.
            long size = Math.Max((long)_bufCap * 2, (long)_bufLen + n);
            // The bound keeps the size within int, so the cast further down cannot wrap.
            if (size > Array.MaxLength) throw new LpegError("string too long");
            // Substitutions and string captures are built for a script: the buffer needs room in its heap.
            ScriptCallContext.EnsureRoom(size);
            _buf = (byte*)System.Runtime.InteropServices.NativeMemory.Realloc(_buf, (nuint)size);
            _bufCap = (int)size;
        }

        new ReadOnlySpan<byte>(p, n).CopyTo(new Span<byte>(_buf + _bufLen, n));
        _bufLen += n;
    }

    private void AppendSub(int start, int end) => Append(_s + start, end - start);

    /// <summary>Appends the one string the capture at i stands for; false when it gives no value.</summary>
    private bool AppendOne(ref int i, string what)
    {
        // Both kinds write straight to the end of the buffer, which avoids making a Lua string
        // just to copy it back.
        switch (_caps[i].Kind)
        {
            case CapKind.String:
                AppendStringCap(ref i);
                return true;
            case CapKind.Subst:
                AppendSubst(ref i);
                return true;
        }

        int top = LuaApi.GetTop(_l);
        int n = Push(ref i);
        // Nothing was pushed in this case, so the stack is already back at its old height.
        if (n == 0) return false;
        int t = LuaApi.Type(_l, top + 1);
        // Only the first value is used, and it must be a string or a number; a number is appended
        // in its text form.
        if (t != LuaApi.TString && t != LuaApi.TNumber) throw new LpegError("invalid " + what + " value (a " + LuaApi.TypeName(_l, top + 1) + ")");
        LuaApi.TryGetBytes(_l, top + 1, out byte* p, out int len);
        Append(p, len);
        // The value is dropped after the append, since p points into the string that this slot
        // keeps alive.
        LuaApi.SetTop(_l, top);
        return true;
    }

    private void AppendSubst(ref int i)
    {
        int start = _caps[i].Pos;
        if (_caps[i].Len >= 0)
        {
            AppendSub(start, start + _caps[i].Len);
            i++;
            return;
        }

        // First subject byte not copied yet. For abc with a capture on b giving X, a is copied, X
        // appended, curr becomes 2 and c follows at the end, making aXc.
        int curr = start;
        for (i++; _caps[i].Kind != CapKind.Close;)
        {
            int next = _caps[i].Pos;
            AppendSub(curr, next);
            // After the call i - 1 is the last entry of the child, so EndOf gives where its text
            // stops. A child without a value leaves curr at its start, and its text is copied
            // unchanged later.
            if (AppendOne(ref i, "replacement")) curr = EndOf(i - 1);
            else curr = next;
        }

        AppendSub(curr, _caps[i].Pos);
        i++;
    }

    private void AppendStringCap(ref int i)
    {
        int start = _caps[i].Pos;
        long fmtKey = Info(i).Key;
        int mark = _items.Count;
        try
        {
            FormatString(ref i, start, fmtKey, mark);
        }
        finally
        {
            // Gives back this format's part of the shared list even when a nested capture throws.
            _items.RemoveRange(mark, _items.Count - mark);
        }
    }

    private void FormatString(ref int i, int start, long fmtKey, int mark)
    {
        int end;
        if (_caps[i].Len >= 0)
        {
            end = start + _caps[i].Len;
            i++;
        }
        else
        {
            int j = i + 1;
            while (_caps[j].Kind != CapKind.Close)
            {
                // Skip jumps over what the child holds, so the list receives direct children only,
                // in order.
                _items.Add(j);
                Skip(ref j);
            }

            end = _caps[j].Pos;
            i = j + 1;
        }

        EnsureStack(2);
        PushValue(fmtKey);
        // The format string stays in this slot for the whole loop because f points into it;
        // AppendOne returns the stack to this height each time it succeeds.
        int fmtIndex = LuaApi.GetTop(_l);
        LuaApi.TryGetBytes(_l, fmtIndex, out byte* f, out int flen);
        for (int k = 0; k < flen; k++)
        {
            byte b = f[k];
            if (b != (byte)'%')
            {
                // The run up to the next '%' at once.
                int next = new ReadOnlySpan<byte>(f + k, flen - k).IndexOf((byte)'%');
                int run = next < 0 ? flen - k : next;
                Append(f + k, run);
                // One less than the run, as the loop's own increment adds the last step.
                k += run - 1;
                continue;
            }

            if (k + 1 >= flen)
            {
                // A percent sign at the very end has nothing to select and is copied as it is.
                Append(&b, 1);
                continue;
            }

            byte d = f[++k];
            if (d < (byte)'0' || d > (byte)'9')
            {
                // After a percent sign, a character that is not a digit stands for itself, so two
                // percent signs give one.
                Append(&d, 1);
                continue;
            }

            int index = d - '0';
            int count = _items.Count - mark;
            // Index 0 is the whole text, and so is index 1 when there are no nested captures.
            if (index == 0 || (index == 1 && count == 0))
            {
                AppendSub(start, end);
            }
            else if (index > count)
            {
                throw new LpegError("invalid capture index (" + index + " in replacement string)");
            }
            else
            {
                // With mark 3, index 2 reads _items[4]. The local copy is what moves, so the same
                // capture can be used several times in one format.
                int at = _items[mark + index - 1];
                if (!AppendOne(ref at, "capture")) throw new LpegError("no values in capture index " + index);
            }
        }

        LuaApi.SetTop(_l, fmtIndex - 1);
    }
}
