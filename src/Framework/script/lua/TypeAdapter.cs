/*
 * Builds and caches the tables through which scripts reach a .NET type. Get returns the cached
 * adapter or runs the constructor, which reflects over the type, narrows the result for closed
 * types and delegates, and turns methods into MethodGroups and fields and properties into
 * MemberAccessors. Generic methods pass through Close first. RegisterExtensions adds a static
 * class to a shared list and empties the cache, because an adapter fixes its extension methods
 * when it is built. Environments share the tables without a lock, so they have to stay unchanged
 * after construction.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tambric;

/// <summary>What the bridge knows of a framework type: its public members by name, shared by every environment.</summary>
internal sealed class TypeAdapter
{
    private static readonly ConcurrentDictionary<Type, TypeAdapter> s_cache = new();
    /// <summary>
    /// Guarded by a lock on the list itself.
    /// </summary>
    private static readonly List<Type> s_extensionClasses = [];

    private TypeAdapter(Type type)
    {
        Type = type;
        const BindingFlags inst = BindingFlags.Public | BindingFlags.Instance;
        // FlattenHierarchy adds the public static members of base classes, which reflection
        // otherwise leaves out.
        const BindingFlags stat = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        IsClosed = BridgePolicy.IsClosedLanguageType(type);
        var instMethods = type.GetMethods(inst);
        // The enumerator adapter: any enumerator steps through MoveNext, Current and Reset.
        bool isEnumerator = typeof(System.Collections.IEnumerator).IsAssignableFrom(type);
        if (IsClosed) instMethods = [.. instMethods.Where(m => BridgePolicy.BasicMembers.Contains(m.Name) || (isEnumerator && m.Name is "MoveNext" or "Reset"))];
        bool isDelegate = typeof(Delegate).IsAssignableFrom(type);
        // A callback shows only its call: its target and method are not for scripts.
        if (isDelegate) instMethods = [.. instMethods.Where(m => m.Name == "Invoke" || BridgePolicy.BasicMembers.Contains(m.Name))];
        bool closed = IsClosed || isDelegate;
        InstanceMethods = Groups(type, instMethods, false);
        StaticMethods = closed ? [] : Groups(type, type.GetMethods(stat), true);
        InstanceMembers = closed
            ? (isEnumerator && !isDelegate ? Members([.. type.GetProperties(inst).Where(p => p.Name == "Current")], []) : [])
            : Members(type.GetProperties(inst), type.GetFields(inst));
        // Enum constants are static fields to reflection and are left out of this table.
        StaticMembers = closed ? [] : Members(type.GetProperties(stat), type.GetFields(stat).Where(f => !type.IsEnum));
        Operators = OperatorGroups(type);
        // Reflection can list an event and the base event it hides under one name; grouping keeps
        // the first, where ToDictionary alone would throw on the duplicate key.
        InstanceEvents = (closed ? [] : type.GetEvents(inst)).GroupBy(e => e.Name).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        StaticEvents = (closed ? [] : type.GetEvents(stat)).GroupBy(e => e.Name).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        // Has to come after InstanceMethods is set, since Extensions consults it to let instance
        // methods win.
        ExtensionMethods = Extensions(type);
        // An event takes precedence over a field or property of the same name, so a name is found
        // in only one of the two tables.
        foreach (var name in InstanceEvents.Keys) InstanceMembers.Remove(name);
        foreach (var name in StaticEvents.Keys) StaticMembers.Remove(name);
        Nested = type.GetNestedTypes(BindingFlags.Public).Where(t => !t.IsGenericTypeDefinition)
            .ToDictionary(t => t.Name, t => t, StringComparer.Ordinal);
        // Static classes are abstract to reflection and drop out here too. Component types are
        // never given constructors for scripts.
        bool constructible = !type.IsAbstract && !type.IsEnum && !typeof(Delegate).IsAssignableFrom(type) && !type.IsGenericTypeDefinition
            && !typeof(Engine.Component).IsAssignableFrom(type);
        if (constructible)
        {
            var ctors = type.GetConstructors().Where(c => Overload.IsBindable(c) && (!IsClosed || c.GetParameters().Length == 0)).Select(c => new Overload(type, c)).ToList();
            // Reflection lists no constructor for a struct that declares none, yet it can be
            // created without arguments; this entry covers that call.
            if (type.IsValueType) ctors.Add(Overload.DefaultStruct(type));
            if (ctors.Count > 0) Constructors = new MethodGroup(type.Name, ctors);
        }
    }

    public Type Type { get; }

    /// <summary>A language-library type that is not exported: only the basic object operations are bound.</summary>
    public bool IsClosed { get; }

    /// <summary>Operator methods by Lua metamethod ("__add", "__lt", ...).</summary>
    public Dictionary<string, MethodGroup> Operators { get; }

    public Dictionary<string, MethodGroup> InstanceMethods { get; }

    public Dictionary<string, MethodGroup> StaticMethods { get; }

    public Dictionary<string, MemberAccessor> InstanceMembers { get; }

    /// <summary>Extension methods of registered classes that apply to the type, called with the object as first argument.</summary>
    public Dictionary<string, MethodGroup> ExtensionMethods { get; }

    public Dictionary<string, MemberAccessor> StaticMembers { get; }

    public Dictionary<string, EventInfo> InstanceEvents { get; }

    public Dictionary<string, EventInfo> StaticEvents { get; }

    public Dictionary<string, Type> Nested { get; }

    public MethodGroup? Constructors { get; }

    /// <summary>
    /// Threads that meet a new type together may each build an adapter, but GetOrAdd stores and
    /// returns just one of them.
    /// </summary>
    public static TypeAdapter Get(Type type) => s_cache.GetOrAdd(type, t => new TypeAdapter(t));

    /// <summary>Makes the extension methods of a static class callable as methods of the objects they extend.</summary>
    public static void RegisterExtensions(Type staticClass)
    {
        if (!staticClass.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false)) return;
        lock (s_extensionClasses)
        {
            if (s_extensionClasses.Contains(staticClass)) return;
            s_extensionClasses.Add(staticClass);
        }

        // Adapters built earlier lack the new methods, so they are dropped and rebuilt on the next
        // Get. One that a caller still holds keeps its old tables.
        s_cache.Clear();
    }

    private Dictionary<string, MethodGroup> Extensions(Type type)
    {
        Type[] classes;
        // Copying under the lock lets the slower reflection below run outside it.
        lock (s_extensionClasses) classes = [.. s_extensionClasses];
        // Closing comes first so that the receiver has a concrete type to test: Foo<T>(this T c)
        // where T : Component becomes Foo(Component) and then applies to every type assignable to
        // Component. An extension is dropped when the type has an instance method of that name,
        // whatever its parameters.
        var methods = CloseAll(classes.SelectMany(c => c.GetMethods(BindingFlags.Public | BindingFlags.Static)))
            .Where(m => m.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false) && Overload.IsBindable(m))
            .Where(m => m.GetParameters()[0].ParameterType.IsAssignableFrom(type) && !InstanceMethods.ContainsKey(m.Name));
        return methods.GroupBy(m => m.Name)
            .ToDictionary(g => g.Key, g => new MethodGroup(g.Key, g.Select(m => new Overload(m.DeclaringType!, m)).ToList()), StringComparer.Ordinal);
    }

    /// <summary>
    /// Lua evaluates a &gt; b as b &lt; a and a &gt;= b as b &lt;= a, so the two "less" operators
    /// serve all four comparisons.
    /// </summary>
    private static readonly (string Method, string Meta)[] s_operators =
    [
        ("op_Addition", "__add"), ("op_Subtraction", "__sub"), ("op_Multiply", "__mul"), ("op_Division", "__div"),
        ("op_Modulus", "__mod"), ("op_UnaryNegation", "__unm"), ("op_LessThan", "__lt"), ("op_LessThanOrEqual", "__le"),
    ];

    private static Dictionary<string, MethodGroup> OperatorGroups(Type type)
    {
        var result = new Dictionary<string, MethodGroup>(StringComparer.Ordinal);
        // Operators are special-name methods, which Groups skips, so they are collected here.
        // Without FlattenHierarchy only those declared by the type itself are found.
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Static);
        foreach (var (method, meta) in s_operators)
        {
            var overloads = methods.Where(m => m.Name == method && Overload.IsBindable(m)).Select(m => new Overload(type, m)).ToList();
            if (overloads.Count > 0) result[meta] = new MethodGroup(method, overloads);
        }

        return result;
    }

    /// <summary>
    /// A generic method whose type parameters all appear among its parameters, closed over their constraint
    /// (Spawn&lt;T&gt;(T template) where T : Component becomes Spawn(Component)); the arguments' runtime
    /// classes do the rest. Others stay unbound (null).
    /// </summary>
    private static MethodInfo? Close(MethodInfo m)
    {
        if (!m.IsGenericMethodDefinition) return m;
        var args = m.GetGenericArguments();
        var closed = new Type[args.Length];
        var parameters = m.GetParameters();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            var attrs = a.GenericParameterAttributes;
            // Refuses "where T : struct" and "where T : new()", which a base class, an interface
            // or object may not satisfy.
            if ((attrs & (System.Reflection.GenericParameterAttributes.NotNullableValueTypeConstraint
                | System.Reflection.GenericParameterAttributes.DefaultConstructorConstraint)) != 0) return null;
            // The type parameter has to be a parameter's whole type: Foo<T>(T x) qualifies,
            // Foo<T>(List<T> x) does not.
            if (!parameters.Any(p => p.ParameterType == a)) return null;
            var constraints = a.GetGenericParameterConstraints();
            // A constraint such as IComparable<T> refers back to a type parameter, so it names no
            // concrete type to close over.
            if (constraints.Any(c => c.ContainsGenericParameters)) return null;
            // A class constraint is preferred, then the first interface. "where T : class" lists
            // no constraint type and closes over object.
            closed[i] = constraints.FirstOrDefault(c => c.IsClass) ?? (constraints.Length == 0 ? typeof(object) : constraints[0]);
        }

        try
        {
            return m.MakeGenericMethod(closed);
        }
        catch (ArgumentException)
        {
            // The chosen type can still break another constraint: with two unrelated interfaces,
            // the first does not implement the second. Such a method stays unbound.
            return null;
        }
    }

    private static MethodInfo[] CloseAll(IEnumerable<MethodInfo> methods)
    {
        var list = new List<MethodInfo>();
        foreach (var m in methods)
        {
            if (Close(m) is { } c) list.Add(c);
        }

        return [.. list];
    }

    private static Dictionary<string, MethodGroup> Groups(Type type, MethodInfo[] methods, bool isStatic)
    {
        // Methods are closed before the hiding test, so that IsHidden compares concrete parameter
        // types.
        methods = CloseAll(methods);
        // The special-name test drops property and event accessors, which are reached through the
        // member and event tables.
        return methods.Where(m => !m.IsSpecialName && Overload.IsBindable(m) && !IsHidden(m, methods))
            .GroupBy(m => m.Name)
            .ToDictionary(g => g.Key, g => new MethodGroup(g.Key, [.. g.SelectMany(WithOutSlots)]), StringComparer.Ordinal);

        // A method with out parameters is callable both without them and with a place for each.
        IEnumerable<Overload> WithOutSlots(MethodInfo m)
        {
            yield return new Overload(type, m);
            if (m.GetParameters().Any(p => p.IsOut)) yield return new Overload(type, m, outSlots: true);
        }
    }

    /// <summary>A method hidden by one of the same name and parameters in a more derived class ("new").</summary>
    private static bool IsHidden(MethodInfo m, MethodInfo[] methods)
    {
        // Without this, a base method and its "new" replacement would fit the same arguments
        // equally well, and list order would decide. Return types are not compared: a derived int
        // Foo(int) hides a base void Foo(int), while Foo(string) stays.
        foreach (var other in methods)
        {
            if (other == m || other.Name != m.Name || !other.DeclaringType!.IsSubclassOf(m.DeclaringType!)) continue;
            if (other.GetParameters().Select(p => p.ParameterType).SequenceEqual(m.GetParameters().Select(p => p.ParameterType))) return true;
        }

        return false;
    }

    private static Dictionary<string, MemberAccessor> Members(PropertyInfo[] props, IEnumerable<FieldInfo> fields)
    {
        var result = new Dictionary<string, MemberAccessor>(StringComparer.Ordinal);
        // Fields go in first, so the property loop can compare each property with a field of the
        // same name.
        foreach (var f in fields)
        {
            if (MemberAccessor.IsBindable(f.FieldType) && BridgePolicy.AllowsMember(f.FieldType)) result.TryAdd(f.Name, new MemberAccessor(f));
        }

        foreach (var p in props)
        {
            // Indexers need arguments, which plain access by name cannot supply.
            if (p.GetIndexParameters().Length > 0 || !MemberAccessor.IsBindable(p.PropertyType) || !BridgePolicy.AllowsMember(p.PropertyType)) continue;
            // The most derived declaration wins (a property hidden with "new").
            if (result.TryGetValue(p.Name, out var existing) && existing.Member.DeclaringType!.IsSubclassOf(p.DeclaringType!)) continue;
            // Replaces an entry unless that entry comes from a more derived class, so the outcome
            // for a hidden property does not depend on the order in which reflection lists the
            // two.
            result[p.Name] = new MemberAccessor(p);
        }

        return result;
    }
}
