/*
 * Turns a reflected field or property into a getter and a setter that work directly on the Lua
 * stack. The constructor records type and access flags; the delegates are compiled from expression
 * trees at first use and then cached. Members of a LuaValues kind cross as several numbers, other
 * types as one value through LuaMarshal. Setters on struct instances use reflection instead of a
 * compiled body.
 */
using System.Linq.Expressions;
using System.Reflection;
using KeraLua;

namespace Tambric;

/// <summary>Reads and writes one field or property from the Lua stack (self at 1 for instance members).</summary>
internal sealed class MemberAccessor
{
    /// <summary>
    /// Returns the number of values pushed: 1 for an ordinary member, 3 for a Vector3.
    /// </summary>
    public delegate int Getter(KeraLuaEnv env, Lua l);

    public delegate void Setter(KeraLuaEnv env, Lua l, int valueIndex);

    private Getter? _get;
    private Setter? _set;

    public MemberAccessor(MemberInfo member)
    {
        Member = member;
        switch (member)
        {
            case FieldInfo f:
                Type = f.FieldType;
                IsStatic = f.IsStatic;
                CanRead = true;
                // Readonly fields and constants are excluded.
                CanWrite = !f.IsInitOnly && !f.IsLiteral;
                break;
            case PropertyInfo p:
                Type = p.PropertyType;
                // Falls back to the setter for a write-only property, which has no getter to ask.
                IsStatic = (p.GetMethod ?? p.SetMethod)!.IsStatic;
                CanRead = p.GetMethod is { IsPublic: true };
                CanWrite = p.SetMethod is { IsPublic: true } && !IsInitOnly(p);
                break;
            default:
                throw new ArgumentException("not a field or property", nameof(member));
        }
    }

    public MemberInfo Member { get; }

    /// <summary>The value kind of the member's type (see <see cref="LuaValues"/>), or -1: such members cross as numbers.</summary>
    public int ValueKind => LuaValues.IndexOf(Type);

    /// <summary>The member as scripts name it: class path and name.</summary>
    public string Display => ScriptExports.LuaPath(Member.DeclaringType!) + "." + Member.Name;

    public Type Type { get; }

    public bool IsStatic { get; }

    public bool CanRead { get; }

    public bool CanWrite { get; }

    /// <summary>
    /// Such types cannot be boxed or have no concrete form, so they cannot cross as objects.
    /// </summary>
    public static bool IsBindable(Type t) => !t.IsByRefLike && !t.IsPointer && !t.ContainsGenericParameters;

    /// <summary>
    /// An init accessor is an ordinary setter in reflection apart from this modifier on its return
    /// parameter. It is matched by name.
    /// </summary>
    private static bool IsInitOnly(PropertyInfo p) =>
        p.SetMethod!.ReturnParameter.GetRequiredCustomModifiers().Any(m => m.FullName == "System.Runtime.CompilerServices.IsExternalInit");

    /// <summary>
    /// Does not test CanRead itself.
    /// </summary>
    public int Get(KeraLuaEnv env, Lua l) => (_get ??= CompileGet())(env, l);

    /// <summary>
    /// For a value kind, valueIndex is the first of several slots.
    /// </summary>
    public void Set(KeraLuaEnv env, Lua l, int valueIndex) => (_set ??= CompileSet())(env, l, valueIndex);

    /// <summary>
    /// Null is what expression trees expect as the target of a static member.
    /// </summary>
    private Expression? Self(ParameterExpression env, ParameterExpression l)
    {
        if (IsStatic) return null;
        var owner = Member.DeclaringType!;
        return Expression.Convert(Expression.Call(typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.ReadSelf))!, env, l,
            Expression.Constant(owner, typeof(Type))), owner);
    }

    private Getter CompileGet()
    {
        var env = Expression.Parameter(typeof(KeraLuaEnv), "env");
        var l = Expression.Parameter(typeof(Lua), "l");
        var access = Expression.MakeMemberAccess(Self(env, l), Member);
        if (ValueKind >= 0)
        {
            // The exact parameter types select the overload; its count becomes the getter's
            // result.
            var push = typeof(LuaValues).GetMethod("PushFields", [typeof(Lua), Type])!;
            return Expression.Lambda<Getter>(Expression.Call(push, l, access), env, l).Compile();
        }

        var body = Expression.Block(LuaMarshal.PushExpr(Type, env, l, access), Expression.Constant(1));
        return Expression.Lambda<Getter>(body, env, l).Compile();
    }

    private Setter CompileSet()
    {
        if (!IsStatic && Member.DeclaringType!.IsValueType)
        {
            // A boxed struct is changed in place through reflection.
            return (env, l, idx) =>
            {
                // The boxed object itself must be passed to SetValue: a compiled conversion to the
                // struct type would unbox a copy, and the write would be lost.
                var self = LuaMarshal.ReadSelf(env, l, Member.DeclaringType!);
                object? value = ValueKind >= 0 ? LuaValues.ReadFieldsBoxed(env, l, idx, Type) : LuaMarshal.ReadObject(env, l, idx, Type);
                if (Member is FieldInfo f) f.SetValue(self, value);
                else ((PropertyInfo)Member).SetValue(self, value);
            };
        }

        var envP = Expression.Parameter(typeof(KeraLuaEnv), "env");
        var lP = Expression.Parameter(typeof(Lua), "l");
        var idxP = Expression.Parameter(typeof(int), "idx");
        var target = Expression.MakeMemberAccess(Self(envP, lP), Member);
        var read = ValueKind >= 0
            ? Expression.Call(typeof(LuaValues).GetMethod("ReadFields" + Type.Name)!, envP, lP, idxP)
            : LuaMarshal.ReadExpr(Type, envP, lP, idxP);
        // The assignment yields a value, which the void Setter delegate discards.
        var assign = Expression.Assign(target, read);
        return Expression.Lambda<Setter>(assign, envP, lP, idxP).Compile();
    }
}
