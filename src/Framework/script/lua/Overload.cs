/*
 * Binds one reflected method or constructor to the Lua stack. The constructor splits the .NET
 * parameters into those a script passes and those the bridge supplies, and describes the former in
 * arrays indexed by argument position. MethodGroup checks the count or compares Score results to
 * choose an overload, then calls Invoke, which compiles an expression tree on first use and keeps
 * the delegate. If a reader throws LuaArgException, Explain goes over the same arguments again to
 * name the bad one. Score, Explain and Compile have to agree on which parameters take a Lua
 * position, so a change to that rule belongs in all of them.
 */
using System.Linq.Expressions;
using System.Reflection;
using KeraLua;

namespace Tambric;

/// <summary>Calls one method or constructor from the Lua stack: arguments read and results pushed by a compiled body.</summary>
internal sealed class Overload
{
    /// <summary>
    /// Returns how many results were pushed. The script's arguments lie at stack indexes argBase to
    /// top, so a call without arguments has top equal to argBase - 1.
    /// </summary>
    public delegate int Invoker(KeraLuaEnv env, Lua l, int argBase, int top);

    private readonly Type _owner;
    private readonly MethodBase? _method;
    /// <summary>
    /// Runs parallel to _luaNames, _notNull, _outSlot and _luaKinds: entry i describes the argument
    /// at stack index argBase + i. A trailing params array is kept out of them and described by
    /// _paramsElem and _paramsKind.
    /// </summary>
    private readonly Type[] _luaTypes;
    private readonly string[] _luaNames = [];
    private readonly bool[] _notNull = [];
    private readonly bool[] _outSlot = [];
    private readonly LuaMarshal.Kind[] _luaKinds;
    private readonly bool _hasParams;
    private readonly Type? _paramsElem;
    private readonly LuaMarshal.Kind _paramsKind;
    /// <summary>
    /// Null until the first Invoke, except for a struct's default constructor, which sets it at
    /// once because it has no method to compile.
    /// </summary>
    private Invoker? _invoker;

    /// <summary>
    /// With <paramref name="outSlots"/>, each out parameter takes a place in the Lua call too (any value, ignored),
    /// as scripts written against the by-reference form pass one: <c>GetResourceFullPath(url, false, nil, true)</c>.
    /// </summary>
    public Overload(Type owner, MethodBase method, bool outSlots = false)
    {
        _owner = owner;
        _method = method;
        UsesOutSlots = outSlots;
        // Reflection reports an instance constructor as not static, so it is excluded by type;
        // otherwise the call would look for a self object that does not exist yet.
        IsInstance = !method.IsStatic && method is not ConstructorInfo;
        // The bridge fills in an ILuaEnv parameter itself, so it takes no place in the call. For
        // (ILuaEnv env, string a, out int b) a script passes one value, or two with outSlots.
        var luaParams = method.GetParameters().Where(p => p.ParameterType != typeof(ILuaEnv) && (outSlots || !p.IsOut)).ToList();
        if (luaParams.Count > 0 && luaParams[^1].IsDefined(typeof(ParamArrayAttribute)))
        {
            _hasParams = true;
            _paramsElem = luaParams[^1].ParameterType.GetElementType()!;
            _paramsKind = LuaMarshal.KindOf(_paramsElem);
            // The lists below then hold fixed parameters only; the array's values are scored one
            // by one against its element type.
            luaParams.RemoveAt(luaParams.Count - 1);
        }

        _outSlot = [.. luaParams.Select(p => p.IsOut)];
        _luaTypes = [.. luaParams.Select(p => p.IsOut ? typeof(object) : Strip(p.ParameterType))];
        _notNull = [.. luaParams.Select(p => !p.IsOut && RefusesNil(p))];
        _luaNames = [.. luaParams.Select(p => p.Name ?? "?")];
        OutCount = method.GetParameters().Count(p => p.IsOut);
        OwnerName = ScriptExports.LuaPath(method.DeclaringType ?? owner);
        _luaKinds = [.. _luaTypes.Select(LuaMarshal.KindOf)];
        MaxArgs = _hasParams ? int.MaxValue : luaParams.Count;
        // An "in" parameter is by reference too and counts as a result. bool TryGet(string key,
        // out int value) gives 1 + 1 = 2, and a void method with only by-value parameters gives 0.
        ResultCount = (method is MethodInfo { ReturnType: var rt } && rt == typeof(void) ? 0 : 1)
            + method.GetParameters().Count(p => p.ParameterType.IsByRef);
        // An out slot has to be filled even when a parameter before it is optional, since only
        // position tells arguments apart. For slots (a, optional b, out c) two are required but
        // the out slot has index 2, so the minimum is max(2, 3) = 3. Without out slots
        // FindLastIndex gives -1 and the second term is 0.
        MinArgs = Math.Max(luaParams.Count(p => !p.IsOptional && !p.HasDefaultValue), luaParams.FindLastIndex(p => p.IsOut) + 1);
    }

    /// <summary>
    /// MinArgs and MaxArgs keep their default 0, so Score accepts only a call without arguments,
    /// and ResultCount keeps its initial 1.
    /// </summary>
    private Overload(Type structType)
    {
        _owner = structType;
        OwnerName = ScriptExports.LuaPath(structType);
        _luaTypes = [];
        _luaKinds = [];
        _invoker = (env, l, _, _) =>
        {
            LuaMarshal.PushObject(env, l, Activator.CreateInstance(structType));
            return 1;
        };
    }

    public bool IsInstance { get; }

    /// <summary>The method or constructor called (null for a struct's default constructor).</summary>
    public MethodBase? Method => _method;

    /// <summary>The parameters as a script passes them: name, type, whether it may be left out, and whether it is an out parameter's place.</summary>
    public IEnumerable<(string Name, Type Type, bool Optional, bool OutSlot, bool MayBeNil)> LuaParameters()
    {
        if (_method is null) yield break;
        foreach (var p in _method.GetParameters())
        {
            if (p.ParameterType == typeof(ILuaEnv) || (p.IsOut && !UsesOutSlots)) continue;
            // The params array has no single position, so callers learn of it through
            // ParamsElement.
            if (p.IsDefined(typeof(ParamArrayAttribute))) continue;
            yield return (p.Name ?? "arg", p.IsOut ? typeof(object) : Strip(p.ParameterType), p.IsOptional || p.HasDefaultValue, p.IsOut, MayBeNil(p));
        }
    }

    /// <summary>A reference-typed parameter or result declared as possibly null.</summary>
    public static bool MayBeNil(ParameterInfo p)
    {
        // Value types, Nullable<T> included, are settled here without a look at the annotations.
        if (Strip(p.ParameterType).IsValueType) return false;
        try
        {
            // The context is created per call because NullabilityInfoContext is not made for use
            // by several threads at once. Code without nullable annotations reports Unknown, which
            // gives false here.
            return new NullabilityInfoContext().Create(p).ReadState == NullabilityState.Nullable;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The element type of a trailing params array, or null.</summary>
    public Type? ParamsElement => _hasParams ? _paramsElem : null;

    /// <summary>What the call gives back in order: the result (unless void), then every ref or out parameter.</summary>
    public IEnumerable<(string Name, Type Type, bool MayBeNil)> LuaResults()
    {
        if (_method is MethodInfo { ReturnType: var rt } mi && rt != typeof(void)) yield return ("result", rt, MayBeNil(mi.ReturnParameter));
        if (_method is ConstructorInfo || _method is null) yield return ("result", _owner, false);
        if (_method is null) yield break;
        foreach (var p in _method.GetParameters())
        {
            // Declaration order matters: Compile pushes the by-reference values in the same order
            // after the result.
            if (p.ParameterType.IsByRef) yield return (p.Name ?? "arg", Strip(p.ParameterType), MayBeNil(p));
        }
    }

    /// <summary>The form whose out parameters take a place in the call (tried after the forms that leave them out).</summary>
    public bool UsesOutSlots { get; }

    /// <summary>Out parameters: not passed from Lua, returned after the result.</summary>
    public int OutCount { get; }

    /// <summary>The class path of the declaring class.</summary>
    public string OwnerName { get; } = string.Empty;

    /// <summary>The Lua-facing signature: "Name(type name, ...)".</summary>
    public string Signature()
    {
        var parts = _luaTypes.Select((t, i) => (_outSlot[i] ? "any" : LuaMarshal.Name(t)) + " " + _luaNames[i]).ToList();
        if (_hasParams) parts.Add(LuaMarshal.Name(_paramsElem!) + "...");
        // A constructor's reflected name is ".ctor", so the owning type's name is shown instead.
        return (_method?.Name is { } n && _method is not ConstructorInfo ? n : _owner.Name) + "(" + string.Join(", ", parts) + ")";
    }

    /// <summary>
    /// Forms a phrase that MethodGroup puts after the member's name: 1 and 1 give "takes 1
    /// argument", 1 and 3 give "takes 1 to 3 arguments", and a params array with two fixed
    /// parameters gives "takes at least 2 arguments".
    /// </summary>
    public string CountText() => MinArgs == MaxArgs ? "takes " + MinArgs + " argument" + (MinArgs == 1 ? string.Empty : "s")
        : MaxArgs == int.MaxValue ? "takes at least " + MinArgs + " arguments" : "takes " + MinArgs + " to " + MaxArgs + " arguments";

    /// <summary>Why the arguments do not fit: the first parameter whose value is of the wrong kind, else the reader's message.</summary>
    public string Explain(KeraLuaEnv env, Lua l, int argBase, int top, string message)
    {
        // The first pass repeats the test that Score makes, because a group with a single overload
        // calls it without scoring. Numbers in the message count script arguments from 1, so
        // supplied parameters do not shift them.
        for (int i = 0; i < _luaTypes.Length; i++)
        {
            int idx = argBase + i;
            if (idx > top) break;
            if (_outSlot[i]) continue;
            if ((_notNull[i] && l.IsNil(idx)) || LuaMarshal.Score(env, l, idx, _luaKinds[i], _luaTypes[i]) == 0)
            {
                return "parameter " + (i + 1) + " '" + _luaNames[i] + "' expects " + LuaMarshal.Name(_luaTypes[i]) + ", got " + LuaMarshal.TypeNameAt(env, l, idx);
            }
        }

        // A value can be of a fitting kind and still be refused by its reader, so the second pass
        // reads each argument again and adds the parameter's name to the first refusal.
        for (int i = 0; i < _luaTypes.Length; i++)
        {
            if (argBase + i > top) break;
            if (_outSlot[i]) continue;
            try
            {
                LuaMarshal.ReadObject(env, l, argBase + i, _luaTypes[i]);
            }
            catch (LuaArgException e)
            {
                return "parameter " + (i + 1) + " '" + _luaNames[i] + "' " + e.Message;
            }
        }

        // Neither pass looks at values for the params array, so an error there keeps the reader's
        // own message.
        return message;
    }

    public int MinArgs { get; }

    public int MaxArgs { get; }

    /// <summary>Values pushed on success: the result (unless void) and every ref or out parameter.</summary>
    public int ResultCount { get; } = 1;

    public static Overload DefaultStruct(Type t) => new(t);

    /// <summary>
    /// Keeps out signatures that a compiled body cannot carry: open generics have no concrete type
    /// to read, and ref structs such as Span&lt;T&gt; and pointers cannot be boxed into an object.
    /// Generic methods therefore have to be closed before they are tested here.
    /// </summary>
    public static bool IsBindable(MethodBase m)
    {
        if (m.IsGenericMethodDefinition || m.ContainsGenericParameters) return false;
        if (m is MethodInfo mi && (mi.ReturnType.IsByRefLike || mi.ReturnType.IsPointer || mi.ReturnType.IsByRef)) return false;
        if (m.IsDefined(typeof(ObsoleteAttribute))) return false;
        if (!BridgePolicy.Allows(m)) return false;
        foreach (var p in m.GetParameters())
        {
            // A by-reference parameter is judged by its element type, so ref int passes as int,
            // while a by-reference return is refused above.
            var t = Strip(p.ParameterType);
            if (t.IsByRefLike || t.IsPointer || t.ContainsGenericParameters) return false;
        }

        return true;
    }

    private static Type Strip(Type t) => t.IsByRef ? t.GetElementType()! : t;

    /// <summary>A class-typed parameter declared without null (nil for it is a script's mistake, named by the bridge).</summary>
    private static bool RefusesNil(ParameterInfo p)
    {
        var t = Strip(p.ParameterType);
        if (t.IsValueType || p.IsOptional || p.HasDefaultValue || t == typeof(object)) return false;
        try
        {
            // Only a declared NotNull refuses nil. An Unknown state, as in code without
            // annotations, lets nil through to the reader.
            return new NullabilityInfoContext().Create(p).ReadState == NullabilityState.NotNull;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Total fit of the arguments from <paramref name="argBase"/> to <paramref name="top"/>, or -1.</summary>
    public int Score(KeraLuaEnv env, Lua l, int argBase, int top)
    {
        // With argBase 2 and top 4 this is 3 arguments.
        int n = top - argBase + 1;
        if (n < MinArgs || n > MaxArgs) return -1;
        // Starting at 1 keeps a matching call without arguments above zero. Two arguments that
        // score 3 and 2 give 1 + 3 + 2 = 6.
        int total = 1;
        for (int i = 0; i < _luaTypes.Length; i++)
        {
            int idx = argBase + i;
            // Left-out optional parameters add nothing to the fit.
            if (idx > top) break;
            // An out slot takes any value at the lowest fit, and nil for a parameter that refuses
            // it counts as no fit, which rejects the whole overload.
            int s = _outSlot[i] ? 1 : _notNull[i] && l.IsNil(idx) ? 0 : LuaMarshal.Score(env, l, idx, _luaKinds[i], _luaTypes[i]);
            if (s == 0) return -1;
            total += s;
        }

        if (_hasParams)
        {
            for (int idx = argBase + _luaTypes.Length; idx <= top; idx++)
            {
                int s = LuaMarshal.Score(env, l, idx, _paramsKind, _paramsElem!);
                // A lone table in the params position is let through even if it does not fit the
                // element type. For (int a, params string[] rest), the call (5, {}) has n = 2 = 1
                // + 1 and passes with a fit of 1 for the table; with a second extra argument, each
                // one has to fit by itself.
                if (s == 0 && !(n == _luaTypes.Length + 1 && l.Type(idx) == LuaType.Table)) return -1;
                total += Math.Max(s, 1);
            }
        }

        return total;
    }

    /// <summary>
    /// Compiling waits for the first call, so overloads that are only scored or listed never pay
    /// for it.
    /// </summary>
    public int Invoke(KeraLuaEnv env, Lua l, int argBase, int top) => (_invoker ??= Compile())(env, l, argBase, top);

    public override string ToString() => _method?.ToString() ?? _owner.Name + "()";

    /// <summary>
    /// Builds the body in the order reads, call, pushes, count. The arguments are read before the
    /// target method runs, so a LuaArgException from a reader leaves the method uncalled.
    /// </summary>
    private Invoker Compile()
    {
        var method = _method!;
        var env = Expression.Parameter(typeof(KeraLuaEnv), "env");
        var l = Expression.Parameter(typeof(Lua), "l");
        var argBase = Expression.Parameter(typeof(int), "argBase");
        var top = Expression.Parameter(typeof(int), "top");
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        var args = new List<Expression>();
        var byRefs = new List<ParameterExpression>();
        // Counts only parameters that take a Lua position, skipping the same ones the constructor
        // left out; if the two disagreed, later arguments would be read from the wrong index.
        int luaIndex = 0;
        foreach (var p in method.GetParameters())
        {
            var pt = Strip(p.ParameterType);
            if (pt == typeof(ILuaEnv) && !p.ParameterType.IsByRef)
            {
                args.Add(Expression.Convert(env, typeof(ILuaEnv)));
                continue;
            }

            if (p.IsOut)
            {
                // The slot's value is passed over without being read; the increment keeps the
                // parameters after it in place.
                if (UsesOutSlots) luaIndex++;
                var local = Expression.Variable(pt, p.Name);
                locals.Add(local);
                byRefs.Add(local);
                args.Add(local);
                continue;
            }

            var idx = Expression.Add(argBase, Expression.Constant(luaIndex++));
            Expression value;
            if (p.IsDefined(typeof(ParamArrayAttribute)))
            {
                // GetMethod by name alone needs exactly one public method of that name: a second
                // overload in LuaMarshal would make it throw.
                var read = Expression.Call(typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.ReadParams))!, env, l, idx, top,
                    Expression.Constant(pt.GetElementType()!, typeof(Type)));
                value = Expression.Convert(read, pt);
            }
            else
            {
                value = LuaMarshal.ReadExpr(pt, env, l, idx);
                // The default applies only when the argument lies beyond top. An explicit nil in
                // that position still goes to the reader.
                if (p.IsOptional || p.HasDefaultValue) value = Expression.Condition(Expression.LessThanOrEqual(idx, top), value, DefaultOf(p, pt));
                else if (RefusesNil(p)) value = Expression.Block(Expression.Call(typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.RefuseNil))!, env, l, idx,
                    Expression.Constant(pt, typeof(Type))), value);
            }

            if (p.ParameterType.IsByRef)
            {
                var local = Expression.Variable(pt, p.Name);
                locals.Add(local);
                byRefs.Add(local);
                // The local gives the callee a variable to write to, and the value it holds after
                // the call is pushed as a result.
                body.Add(Expression.Assign(local, value));
                args.Add(local);
            }
            else
            {
                args.Add(value);
            }
        }

        Expression call;
        Type resultType;
        if (method is ConstructorInfo ctor)
        {
            call = Expression.New(ctor, args);
            resultType = _owner;
        }
        else
        {
            var mi = (MethodInfo)method;
            // A static method, extension methods among them, has no self; an extension's object is
            // read as its first ordinary argument.
            Expression? self = IsInstance
                ? Expression.Convert(Expression.Call(typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.ReadSelf))!, env, l,
                    Expression.Constant(method.DeclaringType!, typeof(Type))), method.DeclaringType!)
                : null;
            call = Expression.Call(self, mi, args);
            resultType = mi.ReturnType;
        }

        int count = 0;
        if (resultType == typeof(void))
        {
            body.Add(call);
        }
        else
        {
            // The call is nested in the push, so it runs here and the by-reference locals below
            // already hold what it wrote.
            body.Add(LuaMarshal.PushExpr(resultType, env, l, call));
            count++;
        }

        foreach (var local in byRefs)
        {
            body.Add(LuaMarshal.PushExpr(local.Type, env, l, local));
            count++;
        }

        // The count is fixed at compile time: a bool method with one out parameter returns 2.
        body.Add(Expression.Constant(count));
        return Expression.Lambda<Invoker>(Expression.Block(typeof(int), locals, body), env, l, argBase, top).Compile();
    }

    private static Expression DefaultOf(ParameterInfo p, Type t)
    {
        var dv = p.HasDefaultValue ? p.DefaultValue : null;
        // Reflection gives null for a default such as "Vector2 v = default", and an optional
        // parameter need not have a value at all; both become default(T). Otherwise the constant
        // is converted, for example int 5 to int? for "int? n = 5".
        if (dv is null || dv is DBNull || dv is Missing) return Expression.Default(t);
        return Expression.Convert(Expression.Constant(dv), t);
    }
}
