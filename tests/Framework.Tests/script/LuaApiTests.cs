/*
 * Checks the Lua annotation files from several sides: the files on disk against LuaApiWriter's
 * output, that output against the surface lists and the bridge's bindings, its syntax with
 * luac5.4, and the value kinds and modules against a running Lua environment. Declared parses the
 * annotation text into class names with their members, which the coverage test then searches. Most
 * tests collect their findings in a list and assert at the end, so one run shows them together.
 * RepoRoot, Tool and RunTool also serve other tests.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Tambric;

namespace Framework.Tests.Script;

/// <summary>
/// The editor annotations in docs/lua-api: as the writer makes them now (not stale), naming every class and
/// member of the strict surface lists and everything the bridge binds, valid Lua, and the value kinds and
/// modules declared exactly as the live environment has them.
/// </summary>
[Collection("Host")]
public sealed partial class LuaApiTests
{
    /// <summary>
    /// Walks up from the test binaries to the nearest folder that holds Mirel.sln, and throws when
    /// it passes the drive's root without finding one.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Mirel.sln"))) return d.FullName;
        }

        throw new InvalidOperationException("Mirel.sln not found above " + AppContext.BaseDirectory);
    }

    private static string ApiFolder => Path.Combine(RepoRoot(), "docs", "lua-api");

    [Fact]
    public void The_committed_files_are_what_the_writer_makes_from_the_export_tables()
    {
        var files = LuaApiWriter.Files();
        var stale = new List<string>();
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(ApiFolder, name);
            // The comparison is exact, so a difference in line ends alone also counts as stale.
            if (!File.Exists(path)) stale.Add(name + ": missing");
            else if (File.ReadAllText(path) != text) stale.Add(name + ": differs");
        }

        // The loop above cannot notice a file that the writer has stopped making, so this one goes
        // the other way, from disk to writer.
        foreach (var path in Directory.GetFiles(ApiFolder, "*.lua"))
        {
            if (!files.ContainsKey(Path.GetFileName(path))) stale.Add(Path.GetFileName(path) + ": no longer made");
        }

        Assert.True(stale.Count == 0, "docs/lua-api is stale (" + string.Join("; ", stale) + "); run " + LuaApiWriter.Command);
    }

    /// <summary>
    /// Matches two forms. "function A.B.Run(" gives owner A.B and member Run in groups 1 and 2,
    /// since the first group takes as much as it can. A["end"] = function gives A and end in groups
    /// 3 and 4, a form that also allows names Lua reserves.
    /// </summary>
    [GeneratedRegex(@"^function ([\w.]+)[.:](\w+)\(|^([\w.]+)\[""([^""]+)""\] = function")]
    private static partial Regex FunctionLine();

    /// <summary>Every class (and enumeration) the files declare, with the names of its fields and functions.</summary>
    private static Dictionary<string, HashSet<string>> Declared(IEnumerable<string> texts)
    {
        var classes = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var text in texts)
        {
            HashSet<string>? current = null;
            bool inEnum = false;
            foreach (var raw in text.Split('\n'))
            {
                var line = raw.TrimEnd();
                if (line.StartsWith("---@class ", StringComparison.Ordinal) || line.StartsWith("---@enum ", StringComparison.Ordinal))
                {
                    var name = line.Split(' ')[1];
                    current = classes.TryGetValue(name, out var known) ? known : classes[name] = new HashSet<string>(StringComparer.Ordinal);
                    inEnum = line.StartsWith("---@enum ", StringComparison.Ordinal);
                    continue;
                }

                if (line.StartsWith("---@field ", StringComparison.Ordinal) && current is not null)
                {
                    // Trims the bracket form as well: ["end"] becomes end.
                    current.Add(line.Split(' ')[1].Trim('[', ']', '"'));
                    continue;
                }

                if (inEnum && current is not null && line.StartsWith("    ", StringComparison.Ordinal) && line.Contains(" = ", StringComparison.Ordinal))
                {
                    // An entry such as "    Red = 1," gives Red. Only lines indented by four
                    // spaces inside an enumeration count.
                    current.Add(line.Trim().Split(' ')[0]);
                    continue;
                }

                // A line with just the closing brace ends the enumeration, so later indented
                // assignments are not taken for entries.
                inEnum = inEnum && line != "}";
                var m = FunctionLine().Match(line);
                if (m.Success)
                {
                    var owner = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[3].Value;
                    var member = m.Groups[2].Success ? m.Groups[2].Value : m.Groups[4].Value;
                    // A function is filed under the owner named in its own line, not under the
                    // current class. An owner without a class tag gets an entry here.
                    if (!classes.TryGetValue(owner, out var set)) classes[owner] = set = new HashSet<string>(StringComparer.Ordinal);
                    set.Add(member);
                }
            }
        }

        return classes;
    }

    [Fact]
    public void Every_class_and_member_of_the_surface_lists_and_of_the_bridge_is_declared()
    {
        var declared = Declared(LuaApiWriter.Files().Where(f => f.Key.EndsWith(".lua", StringComparison.Ordinal)).Select(f => f.Value));
        var missing = new List<string>();

        void Check(string path, IEnumerable<string> members)
        {
            if (!declared.TryGetValue(path, out var set))
            {
                // A missing class is reported once instead of once for each of its members.
                missing.Add(path + ": no class");
                return;
            }

            foreach (var m in members)
            {
                if (!set.Contains(m)) missing.Add(path + "." + m);
            }
        }

        // The strict lists: the classes by name, the other kinds by path.
        foreach (var (list, byPath) in new[] { (ScriptSurfaceTests.Surface, false), (ScriptSurfaceTests.Kinds, true) })
        {
            foreach (var line in list.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                // Cells are split by "|": the first names the class or path, the second holds
                // operations, and the rest hold lists of names.
                var cells = line.Split('|', StringSplitOptions.TrimEntries);
                // A class listed by name is turned into its Lua path. If no type is found the bare
                // name is kept, so it is looked up as it stands instead of being skipped.
                var path = byPath ? cells[0] : ScriptSurfaceTests.Find(cells[0]) is { } t ? ScriptExports.LuaPath(t) : cells[0];
                var members = ScriptSurfaceTests.Operations(cells[1]).Select(o => o.Name)
                    .Concat(cells.Skip(2).SelectMany(ScriptSurfaceTests.Names));
                Check(path, members);
            }
        }

        // Everything the bridge binds for each reachable class.
        foreach (var (type, path) in LuaApiWriter.AllClasses())
        {
            if (type.IsEnum)
            {
                // For an enumeration only the value names are required, so the adapter's lists are
                // not consulted.
                Check(path, Enum.GetNames(type));
                continue;
            }

            var a = TypeAdapter.Get(type);
            Check(path, a.StaticMethods.Keys.Concat(a.InstanceMethods.Keys).Concat(a.ExtensionMethods.Keys)
                .Concat(a.StaticMembers.Keys).Concat(a.InstanceMembers.Keys).Concat(a.StaticEvents.Keys).Concat(a.InstanceEvents.Keys));
        }

        foreach (var k in LuaValueKinds.All)
        {
            // Each field must be declared under two names, its own and the one FrameworkName
            // gives, along with the computed fields, constants, methods and the constructor "new".
            Check(k.Path, k.Fields.Concat(k.Fields.Select(LuaValueKinds.FrameworkName)).Concat(k.Computed.Select(c => c.Name))
                .Concat(k.Constants).Concat(k.Methods.Select(m => m.Name)).Append("new"));
        }

        foreach (var module in ScriptModules.All) Check(module.Name + "_module", module.Entries.Select(e => e.Name));
        Assert.Empty(missing);
        // Equal counts mean that each exported class has its Lua path among the declared names.
        Assert.Equal(ScriptExports.Classes.Count, ScriptExports.Classes.Select(ScriptExports.LuaPath).Count(declared.ContainsKey));
    }

    [Fact]
    public void The_files_are_valid_Lua()
    {
        // Throws when luac5.4 is not on the PATH, so the test fails and does not pass unchecked.
        var luac = Tool("luac5.4");
        var dir = Path.Combine(Path.GetTempPath(), "mirel-lua-api-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Writes fresh output to a temporary folder, so this test does not depend on the state
            // of docs/lua-api.
            LuaApiWriter.Write(dir);
            var files = Directory.GetFiles(dir, "*.lua").Append(Path.Combine(dir, LuaApiWriter.LuacheckConfig)).ToList();
            // Without a lower bound the loop below would pass even if hardly anything had been
            // written.
            Assert.True(files.Count >= 8);
            // One file a run: Debian's luac5.4 aborts on "-p" with several files.
            foreach (var file in files)
            {
                var (code, output) = RunTool(luac, ["-p", file]);
                Assert.True(code == 0, "luac5.4 -p " + Path.GetFileName(file) + ": " + output);
            }

            // The check can fail: a broken file is refused.
            File.WriteAllText(Path.Combine(dir, "broken.lua"), "function Orvex.KTool.end() end\n");
            // The word end is reserved in Lua and cannot follow the dot in a function name, so
            // luac must return a code other than zero.
            Assert.NotEqual(0, RunTool(luac, ["-p", Path.Combine(dir, "broken.lua")]).Code);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Value_kinds_and_modules_in_a_live_environment_have_exactly_the_declared_members()
    {
        // Not used by name afterwards; it provides the running host whose Lua environment is read
        // below, and is disposed at the end of the test.
        using var t = new TestHost();
        var env = LuaModule.Instance.getEvn();
        // These two checks compare order as well as content: the list must follow LuaValues.Types
        // and the ValueKind names position by position.
        Assert.Equal(LuaValueKinds.All.Select(k => k.Type), LuaValues.Types);
        Assert.Equal(Enum.GetNames<LuaValues.ValueKind>(), LuaValueKinds.All.Select(k => k.Name));
        var problems = new List<string>();
        foreach (var k in LuaValueKinds.All)
        {
            // The class table holds the methods and the constructor; constants and computed fields are read through it.
            var keys = (string)env.DoString("local names = {} for k in pairs(Engine." + k.Name + ") do names[#names + 1] = k end table.sort(names) return table.concat(names, ' ')")[0]!;
            // Lua's pairs has no fixed order, so both sides are sorted before they are joined and
            // compared. Distinct is needed because a table holds a key once even if the list
            // repeats a name.
            var expected = k.Methods.Select(m => m.Name).Append("new").Distinct().OrderBy(n => n, StringComparer.Ordinal);
            if (keys != string.Join(" ", expected)) problems.Add(k.Path + " has " + keys);
            foreach (var c in k.Constants.Concat(k.Constants.Select(LuaValueKinds.FrameworkName)))
            {
                // A constant must be a value of its own kind, which shows in its metatable being
                // the one a newly made value has. Both spellings of the name are tried.
                if (env.DoString("local v = Engine." + k.Name + "." + c + " return getmetatable(v) == getmetatable(Engine." + k.Name + "())")[0] is not true) problems.Add(k.Path + "." + c + ": no constant");
            }

            foreach (var c in k.Computed.Select(m => m.Name).Concat(k.Fields).Concat(k.Fields.Select(LuaValueKinds.FrameworkName)))
            {
                // Fields are read from a value made without arguments; each must give something
                // other than nil under either spelling.
                if (env.DoString("return Engine." + k.Name + "()." + c + " ~= nil")[0] is not true) problems.Add(k.Path + "." + c + ": no field");
            }
        }

        foreach (var module in ScriptModules.All)
        {
            // A module made from a framework class also shows the two statics every class table has (Equals, ReferenceEquals).
            var keys = (string)env.DoString("""
                local names = {}
                for k in pairs(require(...)) do if k ~= "Equals" and k ~= "ReferenceEquals" then names[#names + 1] = k end end
                table.sort(names)
                return table.concat(names, ' ')
                """, "=probe", [module.Name])[0]!;
            // Compared in both directions: keys found in the module must be declared, and declared
            // names must be found. A module without keys gives an empty string, which the split
            // turns into no entries.
            var declared = module.Entries.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(k => !declared.Contains(k))) problems.Add(module.Name + "." + key + ": not declared");

            // Declared names, including those read through the table's metatable (rapidjson.null).
            foreach (var name in declared)
            {
                // Indexing honours the metatable, which the pairs loop above does not. The chunk
                // receives the module and the member name; require uses the first, and select(2,
                // ...) picks the second.
                if (env.DoString("return require(...)[select(2, ...)] ~= nil", "=probe", [module.Name, name])[0] is not true) problems.Add(module.Name + "." + name + ": missing");
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>
    /// Returns the first match in PATH order. The name must be the exact file name, since no
    /// extension is added, and an unset PATH is treated as empty.
    /// </summary>
    internal static string Tool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }

        throw new InvalidOperationException(name + " is not installed (tools/ensure-test-deps.sh installs it)");
    }

    internal static (int Code, string Output) RunTool(string file, IEnumerable<string> args, string? workDir = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workDir is not null) psi.WorkingDirectory = workDir;
        // ArgumentList passes each item as one argument without manual quoting, so a text with
        // spaces such as "剩余 54 张" arrives whole.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. If they were read only after the wait, a
        // tool that filled a pipe would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), file + " did not finish");
        // Standard output comes first and standard error after it, whatever order they were
        // written in.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
