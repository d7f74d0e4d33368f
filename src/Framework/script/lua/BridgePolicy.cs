using System.Collections.Concurrent;
using System.Reflection;

namespace Tambric;

/// <summary>
/// What the bridge lets a script see. Reflection, assemblies, processes, the file system, the network and name
/// lookups, pointers and the native Lua state never cross: members of those types are not bound and such objects are pushed as nil
/// (a <see cref="Type"/> becomes the class table of an exported class, or nil). Objects of the language
/// library that are not exported show only ToString, Equals, GetHashCode and CompareTo; a callback shows only
/// Invoke; a file or folder entry arrives as its full path.
/// </summary>
internal static class BridgePolicy
{
    private static readonly ConcurrentDictionary<Type, bool> s_forbidden = new();
    private static readonly HashSet<Type> s_openGenerics =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(KeyValuePair<,>),
        typeof(Nullable<>), typeof(IList<>), typeof(IReadOnlyList<>), typeof(IEnumerable<>), typeof(IEnumerator<>),
        typeof(ICollection<>), typeof(IReadOnlyCollection<>), typeof(IDictionary<,>), typeof(IReadOnlyDictionary<,>),
    ];

    private static readonly HashSet<Type> s_openLanguageTypes =
    [
        typeof(object), typeof(string), typeof(DateTime), typeof(DateTimeOffset), typeof(TimeSpan), typeof(Guid), typeof(Version),
        typeof(Uri), typeof(System.Text.StringBuilder), typeof(System.Collections.IEnumerator), typeof(System.Collections.IEnumerable),
        typeof(Array), typeof(System.Collections.IList), typeof(System.Collections.IDictionary), typeof(System.Collections.ICollection),
    ];

    /// <summary>A type whose values or members never reach a script (arrays and generics by their parts).</summary>
    public static bool IsForbidden(Type t) => s_forbidden.GetOrAdd(t, Compute);

    private static bool Compute(Type t)
    {
        if (t.IsPointer || t == typeof(IntPtr) || t == typeof(UIntPtr)) return true;
        if (t.IsByRef || t.IsArray) return t.GetElementType() is { } e && IsForbidden(e);
        if (t.IsGenericType && t.GetGenericArguments().Any(a => a != typeof(Type) && IsForbidden(a))) return true;
        if (typeof(MemberInfo).IsAssignableFrom(t) && t != typeof(Type)) return true;
        if (typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t) || t == typeof(AppDomain)) return true;
        if (t == typeof(RuntimeTypeHandle) || t == typeof(RuntimeMethodHandle) || t == typeof(RuntimeFieldHandle)) return true;
        if (t == typeof(Delegate) || t == typeof(MulticastDelegate)) return false;
        // File entries reach scripts as their full path (a string), never as objects.
        if (typeof(System.IO.FileSystemInfo).IsAssignableFrom(t)) return false;
        var ns = t.Namespace ?? string.Empty;
        return ns == "KeraLua" || ns.StartsWith("KeraLua.", StringComparison.Ordinal)
            || ns.StartsWith("System.Reflection", StringComparison.Ordinal)
            || ns == "System.IO" || ns.StartsWith("System.IO.", StringComparison.Ordinal)
            || ns == "System.Diagnostics" || ns.StartsWith("System.Diagnostics.", StringComparison.Ordinal)
            || ns.StartsWith("System.Runtime", StringComparison.Ordinal)
            || ns.StartsWith("System.Security", StringComparison.Ordinal)
            || ns == "System.Threading" || ns.StartsWith("System.Threading.", StringComparison.Ordinal)
            || ns.StartsWith("System.Linq.Expressions", StringComparison.Ordinal)
            // No network and no name lookups but through the framework's own managers.
            || ns == "System.Net" || ns.StartsWith("System.Net.", StringComparison.Ordinal)
            || ns.StartsWith("Microsoft.", StringComparison.Ordinal)
            || t == typeof(Activator) || t == typeof(AppContext) || t == typeof(Environment) || t == typeof(GC);
    }

    /// <summary>A type of the language library that is not exported: only its basic object operations are bound.</summary>
    public static bool IsClosedLanguageType(Type t)
    {
        if (t.IsArray || t.IsEnum || typeof(Delegate).IsAssignableFrom(t)) return false;
        var ns = t.Namespace ?? string.Empty;
        if (!(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        if (s_openLanguageTypes.Contains(t) || ScriptExports.Classes.Contains(t)) return false;
        if (t.IsGenericType && s_openGenerics.Contains(t.GetGenericTypeDefinition())) return false;
        return true;
    }

    public static readonly HashSet<string> BasicMembers = new(StringComparer.Ordinal) { "ToString", "Equals", "GetHashCode", "CompareTo" };

    /// <summary>
    /// A method that may be bound: it returns nothing forbidden (a returned Type becomes a class table).
    /// Parameters do not matter: a script holds no forbidden object to pass.
    /// </summary>
    public static bool Allows(MethodBase m) => m is not MethodInfo mi || mi.ReturnType == typeof(Type) || !IsForbidden(mi.ReturnType);

    public static bool AllowsMember(Type memberType) => memberType == typeof(Type) || !IsForbidden(memberType);
}
