using System.Collections.Concurrent;
using System.Reflection;

namespace Tambric;

/// <summary>What the bridge knows of a framework type: its public members by name, shared by every environment.</summary>
internal sealed class TypeAdapter
{
    private static readonly ConcurrentDictionary<Type, TypeAdapter> s_cache = new();
    private static readonly List<Type> s_extensionClasses = [];

    private TypeAdapter(Type type)
    {
        Type = type;
        const BindingFlags inst = BindingFlags.Public | BindingFlags.Instance;
        const BindingFlags stat = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        InstanceMethods = Groups(type, type.GetMethods(inst), false);
        StaticMethods = Groups(type, type.GetMethods(stat), true);
        InstanceMembers = Members(type.GetProperties(inst), type.GetFields(inst));
        StaticMembers = Members(type.GetProperties(stat), type.GetFields(stat).Where(f => !type.IsEnum));
        InstanceEvents = type.GetEvents(inst).GroupBy(e => e.Name).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        StaticEvents = type.GetEvents(stat).GroupBy(e => e.Name).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        ExtensionMethods = Extensions(type);
        foreach (var name in InstanceEvents.Keys) InstanceMembers.Remove(name);
        foreach (var name in StaticEvents.Keys) StaticMembers.Remove(name);
        Nested = type.GetNestedTypes(BindingFlags.Public).Where(t => !t.IsGenericTypeDefinition)
            .ToDictionary(t => t.Name, t => t, StringComparer.Ordinal);
        bool constructible = !type.IsAbstract && !type.IsEnum && !typeof(Delegate).IsAssignableFrom(type) && !type.IsGenericTypeDefinition
            && !typeof(Engine.Component).IsAssignableFrom(type);
        if (constructible)
        {
            var ctors = type.GetConstructors().Where(Overload.IsBindable).Select(c => new Overload(type, c)).ToList();
            if (type.IsValueType) ctors.Add(Overload.DefaultStruct(type));
            if (ctors.Count > 0) Constructors = new MethodGroup(type.Name, ctors);
        }
    }

    public Type Type { get; }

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

        s_cache.Clear();
    }

    private Dictionary<string, MethodGroup> Extensions(Type type)
    {
        Type[] classes;
        lock (s_extensionClasses) classes = [.. s_extensionClasses];
        var methods = classes.SelectMany(c => c.GetMethods(BindingFlags.Public | BindingFlags.Static))
            .Where(m => m.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false) && Overload.IsBindable(m))
            .Where(m => m.GetParameters()[0].ParameterType.IsAssignableFrom(type) && !InstanceMethods.ContainsKey(m.Name));
        return methods.GroupBy(m => m.Name)
            .ToDictionary(g => g.Key, g => new MethodGroup(g.Key, g.Select(m => new Overload(m.DeclaringType!, m)).ToList()), StringComparer.Ordinal);
    }

    private static Dictionary<string, MethodGroup> Groups(Type type, MethodInfo[] methods, bool isStatic)
    {
        return methods.Where(m => !m.IsSpecialName && Overload.IsBindable(m) && !IsHidden(m, methods))
            .GroupBy(m => m.Name)
            .ToDictionary(g => g.Key, g => new MethodGroup(g.Key, g.Select(m => new Overload(type, m)).ToList()), StringComparer.Ordinal);
    }

    /// <summary>A method hidden by one of the same name and parameters in a more derived class ("new").</summary>
    private static bool IsHidden(MethodInfo m, MethodInfo[] methods)
    {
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
        foreach (var f in fields)
        {
            if (MemberAccessor.IsBindable(f.FieldType)) result.TryAdd(f.Name, new MemberAccessor(f));
        }

        foreach (var p in props)
        {
            if (p.GetIndexParameters().Length > 0 || !MemberAccessor.IsBindable(p.PropertyType)) continue;
            // The most derived declaration wins (a property hidden with "new").
            if (result.TryGetValue(p.Name, out var existing) && existing.Member.DeclaringType!.IsSubclassOf(p.DeclaringType!)) continue;
            result[p.Name] = new MemberAccessor(p);
        }

        return result;
    }
}
