using System.Globalization;
using System.Reflection;
using System.Text;

namespace Tambric;

/// <summary>
/// Writes the scripts' API for editors: Lua language-server annotation files (---@meta) for every exported
/// class, the value kinds and the built-in modules, and a luacheck configuration whose globals are the exported
/// ones. Everything comes from the tables the bridge binds from (<see cref="ScriptExports"/> through the
/// bridge's own type adapters, <see cref="LuaValueKinds"/>, <see cref="ScriptModules"/>), so the files say what
/// a script really reaches. Regenerate with <c>dotnet run --project src/ContentTool -- lua-api --out docs/lua-api</c>.
/// </summary>
public static class LuaApiWriter
{
    public const string Command = "dotnet run --project src/ContentTool -- lua-api --out docs/lua-api";

    /// <summary>The name of the generated luacheck configuration in the output folder.</summary>
    public const string LuacheckConfig = ".luacheckrc";

    private static readonly HashSet<string> s_keywords =
    [
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil",
        "not", "or", "repeat", "return", "then", "true", "until", "while",
    ];

    private static readonly (string Method, string Op)[] s_operators =
    [
        ("__add", "add"), ("__sub", "sub"), ("__mul", "mul"), ("__div", "div"), ("__mod", "mod"), ("__unm", "unm"),
    ];

    /// <summary>Every file by its name in the output folder, with its text.</summary>
    public static SortedDictionary<string, string> Files()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Extension methods join the classes they extend once their class is exported, as in an environment.
        foreach (var t in ScriptExports.Classes) TypeAdapter.RegisterExtensions(t);
        var classes = AllClasses();
        foreach (var group in classes.GroupBy(c => Root(c.Path)).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var sb = Header(null);
            var defined = new HashSet<string>(StringComparer.Ordinal);
            if (group.Key.Length == 0)
            {
                sb.Append("---Returns the class table of a class table (what the framework takes where it expects a class).\n");
                sb.Append("---@param class table\n---@return table\nfunction typeof(class) end\n\n");
            }

            var entries = group.Select(c => (c.Path, (Action<StringBuilder>)(b => WriteClass(b, c.Type, c.Path)))).ToList();
            if (group.Key == "Engine") entries.AddRange(LuaValueKinds.All.Select(k => (k.Path, (Action<StringBuilder>)(b => WriteValueKind(b, k)))));
            foreach (var (path, write) in entries.OrderBy(e => e.Path, StringComparer.Ordinal))
            {
                DefineParents(sb, path, defined);
                write(sb);
                defined.Add(path);
            }

            files[(group.Key.Length == 0 ? "globals" : group.Key) + ".lua"] = sb.ToString();
        }

        foreach (var module in ScriptModules.All) files[module.Name + ".lua"] = ModuleFile(module);
        files[LuacheckConfig] = Luacheck(classes);
        return files;
    }

    /// <summary>Writes the files into the folder and removes generated files it no longer makes; returns how many were written.</summary>
    public static int Write(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        var files = Files();
        foreach (var old in Directory.GetFiles(folder, "*.lua"))
        {
            if (!files.ContainsKey(Path.GetFileName(old))) File.Delete(old);
        }

        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text, new UTF8Encoding(false));
        return files.Count;
    }

    private static HashSet<Type> Reachable => s_reachable ??= [.. AllClasses().Select(c => c.Type)];

    private static HashSet<Type>? s_reachable;

    /// <summary>Every class a script reaches by path: the exported classes and their public nested classes, value kinds excepted.</summary>
    internal static List<(Type Type, string Path)> AllClasses()
    {
        var result = new Dictionary<string, Type>(StringComparer.Ordinal);
        var queue = new Queue<Type>(ScriptExports.Classes.Where(t => !LuaValues.IsValue(t)));
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            var path = ScriptExports.LuaPath(t);
            if (!result.TryAdd(path, t)) continue;
            if (t.IsEnum) continue;
            foreach (var nested in TypeAdapter.Get(t).Nested.Values)
            {
                if (!BridgePolicy.IsForbidden(nested) && !LuaValues.IsValue(nested)) queue.Enqueue(nested);
            }
        }

        return [.. result.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Value, kv.Key))];
    }

    private static string Root(string path) => path.Contains('.', StringComparison.Ordinal) ? path[..path.IndexOf('.', StringComparison.Ordinal)] : string.Empty;

    private static StringBuilder Header(string? module)
    {
        var sb = new StringBuilder();
        sb.Append(module is null ? "---@meta\n" : "---@meta " + module + "\n");
        sb.Append("-- Generated from the framework's export tables by `").Append(Command).Append("`; do not edit.\n\n");
        return sb;
    }

    private static void DefineParents(StringBuilder sb, string path, HashSet<string> defined)
    {
        var parts = path.Split('.');
        for (int i = 1; i < parts.Length; i++)
        {
            var prefix = string.Join('.', parts[..i]);
            if (defined.Add(prefix)) sb.Append(prefix).Append(" = {}\n\n");
        }
    }

    private static bool IsName(string s) =>
        s.Length > 0 && (char.IsAsciiLetter(s[0]) || s[0] == '_') && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') && !s_keywords.Contains(s);

    private static string ParamName(string s) => IsName(s) ? s : s + "_";

    private static string FieldName(string s) => IsName(s) ? s : "[\"" + s + "\"]";

    // ---- classes

    private static void WriteClass(StringBuilder sb, Type type, string path)
    {
        if (type.IsEnum)
        {
            sb.Append("---@enum ").Append(path).Append('\n').Append(path).Append(" = {\n");
            foreach (var name in Enum.GetNames(type))
            {
                var value = Convert.ToInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
                sb.Append("    ").Append(FieldName(name)).Append(" = ").Append(value.ToString(CultureInfo.InvariantCulture)).Append(",\n");
            }

            sb.Append("}\n\n");
            return;
        }

        var a = TypeAdapter.Get(type);
        sb.Append("---@class ").Append(path);
        if (ExportedBase(type) is { } baseType) sb.Append(" : ").Append(ScriptExports.LuaPath(baseType));
        sb.Append('\n');
        if (a.Constructors is { } ctors)
        {
            foreach (var o in ctors.Overloads) sb.Append("---@overload ").Append(FunType(o, path, dropFirst: false)).Append('\n');
        }

        foreach (var (meta, op) in s_operators)
        {
            if (!a.Operators.TryGetValue(meta, out var group)) continue;
            foreach (var o in group.Overloads)
            {
                var ps = o.LuaParameters().ToList();
                var result = Results(o);
                if (op == "unm") sb.Append("---@operator unm: ").Append(result).Append('\n');
                else if (ps.Count == 2 && ps[0].Type.IsAssignableFrom(type)) sb.Append("---@operator ").Append(op).Append('(').Append(LuaType(ps[1].Type, true)).Append("): ").Append(result).Append('\n');
            }
        }

        foreach (var (name, m) in a.StaticMembers.OrderBy(kv => kv.Key, StringComparer.Ordinal)) Field(sb, name, m, "static");
        foreach (var (name, m) in a.InstanceMembers.OrderBy(kv => kv.Key, StringComparer.Ordinal)) Field(sb, name, m, null);
        foreach (var (name, nested) in a.Nested.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (!BridgePolicy.IsForbidden(nested) && !LuaValues.IsValue(nested) && !a.StaticMembers.ContainsKey(name))
            {
                sb.Append("---@field ").Append(FieldName(name)).Append(' ').Append(ScriptExports.LuaPath(nested)).Append(" # nested class\n");
            }
        }

        sb.Append(path).Append(" = {}\n\n");
        foreach (var (name, group) in a.StaticMethods.OrderBy(kv => kv.Key, StringComparer.Ordinal)) Function(sb, path, name, group, ".", false);
        foreach (var (name, group) in a.InstanceMethods.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (!a.StaticMethods.ContainsKey(name)) Function(sb, path, name, group, ":", false);
        }

        foreach (var (name, group) in a.ExtensionMethods.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (!a.StaticMethods.ContainsKey(name) && !a.InstanceMethods.ContainsKey(name)) Function(sb, path, name, group, ":", true);
        }

        foreach (var (name, ev) in a.StaticEvents.Concat(a.InstanceEvents).OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            bool isStatic = a.StaticEvents.ContainsKey(name);
            sb.Append("---Adds ('+') or removes ('-') a handler of the event.\n");
            sb.Append("---@param op \"+\"|\"-\"\n---@param handler ").Append(LuaType(ev.EventHandlerType!, true)).Append('\n');
            Declare(sb, path, name, isStatic ? "." : ":", "op, handler");
        }
    }

    private static Type? ExportedBase(Type type)
    {
        for (var b = type.BaseType; b is not null && b != typeof(object); b = b.BaseType)
        {
            if (ScriptExports.Classes.Contains(b)) return b;
        }

        return null;
    }

    private static void Field(StringBuilder sb, string name, MemberAccessor m, string? note)
    {
        var notes = new List<string>();
        if (note is not null) notes.Add(note);
        if (!m.CanWrite) notes.Add("read-only");
        if (!m.CanRead) notes.Add("write-only");
        sb.Append("---@field ").Append(FieldName(name)).Append(' ').Append(Maybe(LuaType(m.Type, false), MayBeNil(m.Member)));
        if (notes.Count > 0) sb.Append(" # ").Append(string.Join(", ", notes));
        sb.Append('\n');
    }

    private static bool MayBeNil(MemberInfo member)
    {
        try
        {
            var ctx = new NullabilityInfoContext();
            var info = member switch
            {
                PropertyInfo p when !p.PropertyType.IsValueType => ctx.Create(p),
                FieldInfo f when !f.FieldType.IsValueType => ctx.Create(f),
                _ => null,
            };
            return info?.ReadState == NullabilityState.Nullable;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    private static void Function(StringBuilder sb, string path, string name, MethodGroup group, string sep, bool extension)
    {
        var first = group.Overloads[0];
        var ps = first.LuaParameters().Skip(extension ? 1 : 0).ToList();
        var names = new List<string>();
        foreach (var p in ps)
        {
            var pn = ParamName(p.Name);
            names.Add(pn);
            sb.Append("---@param ").Append(pn).Append(p.Optional ? "? " : " ").Append(p.OutSlot ? "any" : Maybe(LuaType(p.Type, true), p.MayBeNil)).Append('\n');
        }

        if (first.ParamsElement is { } elem)
        {
            names.Add("...");
            sb.Append("---@param ... ").Append(LuaType(elem, true)).Append('\n');
        }

        foreach (var (rn, rt, nil) in first.LuaResults()) sb.Append("---@return ").Append(Maybe(LuaType(rt, false), nil)).Append(' ').Append(ParamName(rn)).Append('\n');
        var seen = new HashSet<string>(StringComparer.Ordinal) { FunType(first, null, extension) };
        foreach (var o in group.Overloads.Skip(1))
        {
            var fun = FunType(o, null, extension);
            if (seen.Add(fun)) sb.Append("---@overload ").Append(fun).Append('\n');
        }

        Declare(sb, path, name, sep, string.Join(", ", names));
    }

    private static void Declare(StringBuilder sb, string path, string name, string sep, string parameters)
    {
        if (IsName(name)) sb.Append("function ").Append(path).Append(sep).Append(name).Append('(').Append(parameters).Append(") end\n\n");
        else sb.Append(path).Append("[\"").Append(name).Append("\"] = function(").Append(sep == ":" ? "self" + (parameters.Length > 0 ? ", " : "") : "").Append(parameters).Append(") end\n\n");
    }

    /// <summary>The overload as a function type; a method's own object comes first when called with a colon, so it is left out of an overload on the class.</summary>
    private static string FunType(Overload o, string? resultPath, bool dropFirst)
    {
        var parts = o.LuaParameters().Skip(dropFirst ? 1 : 0)
            .Select(p => ParamName(p.Name) + (p.Optional ? "?" : "") + ": " + (p.OutSlot ? "any" : Maybe(LuaType(p.Type, true), p.MayBeNil))).ToList();
        if (o.ParamsElement is { } elem) parts.Add("...: " + LuaType(elem, true));
        var results = resultPath ?? Results(o);
        return "fun(" + string.Join(", ", parts) + ")" + (results.Length > 0 ? ": " + results : "");
    }

    private static string Results(Overload o) => string.Join(", ", o.LuaResults().Select(r => Maybe(LuaType(r.Type, false), r.MayBeNil)));

    /// <summary>The type, or nil too when the framework declares the value as possibly null.</summary>
    private static string Maybe(string type, bool mayBeNil) =>
        // A function type is left as it is: a "?" after it would read as its result's.
        !mayBeNil || type is "any" or "nil" || type.EndsWith('?') || type.StartsWith("fun(", StringComparison.Ordinal) ? type : type.Contains('|', StringComparison.Ordinal) ? type + "|nil" : type + "?";

    /// <summary>The annotation type of a framework type as it crosses the bridge.</summary>
    internal static string LuaType(Type t, bool parameter, int depth = 0)
    {
        if (t == typeof(void)) return "nil";
        if (t == typeof(object)) return "any";
        if (t == typeof(bool)) return "boolean";
        if (t == typeof(string) || t == typeof(char) || t == typeof(byte[]) || t == typeof(ScriptBytes)) return "string";
        if (t.IsEnum) return "integer";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "number";
        if (LuaMarshal.KindOf(t) == LuaMarshal.Kind.Integer) return "integer";
        if (LuaValues.IsValue(t)) return LuaValues.LuaPath(t) + (parameter ? "|number[]" : string.Empty);
        if (t == typeof(Type)) return "table";
        if (t == typeof(LuaTable)) return "table";
        if (t == typeof(LuaFunction)) return "function";
        if (Nullable.GetUnderlyingType(t) is { } u) return LuaType(u, parameter, depth) + "?";
        if (BridgePolicy.IsForbidden(t)) return "nil";
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            if (depth > 1 || t == typeof(Delegate) || t == typeof(MulticastDelegate) || t.GetMethod("Invoke") is not { } invoke) return "function";
            var ps = invoke.GetParameters().Select(p => ParamName(p.Name ?? "arg") + ": " + LuaType(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType, false, depth + 1));
            var ret = invoke.ReturnType == typeof(void) ? string.Empty : ": " + LuaType(invoke.ReturnType, true, depth + 1);
            return "fun(" + string.Join(", ", ps) + ")" + ret;
        }

        if (Reachable.Contains(t)) return ScriptExports.LuaPath(t);

        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return parameter ? "table|userdata" : "userdata";
        for (var b = t.BaseType; b is not null && b != typeof(object); b = b.BaseType)
        {
            if (Reachable.Contains(b)) return ScriptExports.LuaPath(b);
        }

        return t.IsValueType || t.IsInterface || t.IsClass ? "userdata" : "any";
    }

    // ---- value kinds

    private static void WriteValueKind(StringBuilder sb, LuaValueKinds.Kind k)
    {
        sb.Append("---A plain Lua table with the kind's shared metatable; it crosses the bridge by value.\n");
        sb.Append("---@class ").Append(k.Path).Append('\n');
        sb.Append("---@overload ").Append(k.Constructor).Append('\n');
        foreach (var op in k.Operators)
        {
            sb.Append("---@operator ").Append(op.Name).Append(op.Name == "unm" ? ": " : string.Empty).Append(op.Type).Append('\n');
        }

        foreach (var f in k.Fields)
        {
            sb.Append("---@field ").Append(f).Append(" number\n");
            sb.Append("---@field ").Append(LuaValueKinds.FrameworkName(f)).Append(" number # the same field as ").Append(f).Append('\n');
        }

        foreach (var c in k.Computed) sb.Append("---@field ").Append(c.Name).Append(' ').Append(c.Type).Append(" # computed, read-only\n");
        foreach (var c in k.Constants)
        {
            sb.Append("---@field ").Append(c).Append(' ').Append(k.Path).Append(" # a new value each read\n");
            var upper = LuaValueKinds.FrameworkName(c);
            if (!k.Constants.Contains(upper)) sb.Append("---@field ").Append(upper).Append(' ').Append(k.Path).Append(" # the same as ").Append(c).Append('\n');
        }

        sb.Append("---@field new ").Append(k.Constructor).Append('\n');
        foreach (var m in k.Methods) sb.Append("---@field ").Append(m.Name).Append(' ').Append(m.Type).Append('\n');
        sb.Append(k.Path).Append(" = {}\n\n");
    }

    // ---- modules

    private static string ModuleFile(ScriptModules.Module module)
    {
        var sb = Header(module.Name);
        var local = module.Name.Replace('.', '_');
        if (module.ObjectClass is { } cls)
        {
            sb.Append("---A pattern; its methods are the module's functions (p:match(s)).\n---@class ").Append(cls).Append('\n');
            foreach (var op in module.ObjectOperators ?? [])
            {
                sb.Append("---@operator ").Append(op.Name).Append(op.Type.StartsWith('(') ? string.Empty : ": ").Append(op.Type).Append('\n');
            }

            foreach (var e in module.Entries.Where(e => e.Type.StartsWith("fun(", StringComparison.Ordinal)))
            {
                sb.Append("---@field ").Append(e.Name).Append(' ').Append(e.Type).Append('\n');
            }

            sb.Append("local pattern = {}\n\n");
        }

        sb.Append("---").Append(module.Doc).Append('\n');
        sb.Append("---@class ").Append(module.Name).Append("_module\n");
        foreach (var e in module.Entries)
        {
            sb.Append("---@field ").Append(e.Name).Append(' ').Append(e.Type);
            if (e.Doc.Length > 0) sb.Append(" # ").Append(e.Doc);
            sb.Append('\n');
        }

        sb.Append("local ").Append(local).Append(" = {}\n\n");
        sb.Append("return ").Append(local).Append('\n');
        return sb.ToString();
    }

    // ---- luacheck

    private static string Luacheck(List<(Type Type, string Path)> classes)
    {
        // Globals as luacheck's nested field tables: a typo in a class or static member is a warning.
        var root = new Node();
        foreach (var (type, path) in classes) Class(root.At(path), type);
        foreach (var k in LuaValueKinds.All)
        {
            var node = root.At(k.Path);
            foreach (var name in k.Constants.Concat(k.Constants.Select(LuaValueKinds.FrameworkName)).Concat(k.Methods.Select(m => m.Name)).Append("new"))
            {
                node.Child(name);
            }
        }

        root.Child("typeof");
        var sb = new StringBuilder();
        sb.Append("-- Generated from the framework's export tables by `").Append(Command).Append("`; do not edit.\n");
        sb.Append("-- luacheck --config docs/lua-api/.luacheckrc content/Lua\n");
        sb.Append("std = \"lua54\"\n");
        sb.Append("-- Long lines are the scripts' own style (tables of layout figures).\n");
        sb.Append("max_line_length = false\n");
        sb.Append("-- A method keeps its colon form when it does not use its object.\n");
        sb.Append("self = false\n");
        sb.Append("-- Gone from the scripts' sandbox.\n");
        sb.Append("not_globals = { \"io\", \"dofile\", \"loadfile\" }\n");
        sb.Append("read_globals = {\n");
        foreach (var (name, child) in root.Children.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            sb.Append("    ").Append(FieldName(name)).Append(" = ");
            child.Write(sb, 1);
            sb.Append(",\n");
        }

        sb.Append("}\n");
        return sb.ToString();
    }

    private static void Class(Node node, Type type)
    {
        if (type.IsEnum)
        {
            foreach (var name in Enum.GetNames(type)) node.Child(name);
            return;
        }

        var a = TypeAdapter.Get(type);
        foreach (var name in a.StaticMethods.Keys.Concat(a.StaticEvents.Keys)) node.Child(name);
        foreach (var (name, m) in a.StaticMembers)
        {
            // The value's own fields are not known here. A member holding an object stays writable for luacheck, as
            // a script sets the object's fields through it; a number, text or value member is read-only unless settable.
            var child = node.Child(name);
            child.Open = true;
            child.ReadOnly = !m.CanWrite && (m.Type.IsPrimitive || m.Type.IsEnum || m.Type == typeof(string) || LuaValues.IsValue(m.Type));
        }

        foreach (var (name, nested) in a.Nested)
        {
            if (!BridgePolicy.IsForbidden(nested)) node.Child(name);
        }
    }

    private sealed class Node
    {
        public Dictionary<string, Node> Children { get; } = new(StringComparer.Ordinal);

        /// <summary>A value whose own fields are not known here (an object, a number): any field of it is allowed.</summary>
        public bool Open { get; set; }

        public bool ReadOnly { get; set; }

        public Node Child(string name)
        {
            if (!Children.TryGetValue(name, out var n)) Children[name] = n = new Node();
            return n;
        }

        public Node At(string path)
        {
            var n = this;
            foreach (var part in path.Split('.')) n = n.Child(part);
            return n;
        }

        public void Write(StringBuilder sb, int depth)
        {
            var options = new List<string>();
            if (Open && !ReadOnly) options.Add("read_only = false");
            if (Open) options.Add("other_fields = true");
            if (Children.Count == 0)
            {
                sb.Append("{ ").Append(string.Join(", ", options)).Append(" }");
                return;
            }

            var pad = new string(' ', 4 * (depth + 1));
            sb.Append("{\n");
            foreach (var o in options) sb.Append(pad).Append(o).Append(",\n");
            sb.Append(pad).Append("fields = {\n");
            foreach (var (name, child) in Children.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                sb.Append(pad).Append("    ").Append(FieldName(name)).Append(" = ");
                child.Write(sb, depth + 2);
                sb.Append(",\n");
            }

            sb.Append(pad).Append("},\n").Append(new string(' ', 4 * depth)).Append('}');
        }
    }
}
