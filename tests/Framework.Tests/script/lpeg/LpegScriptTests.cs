using Tambric;

namespace Framework.Tests.Script.Lpeg;

/// <summary>
/// Runs the Lua scripts beside this file, each in a fresh environment with the "lpeg" module. A script
/// checks with <c>eq(actual, expected, label)</c>, <c>check(cond, label)</c> and
/// <c>fails(fn, fragment, label)</c> (the call must raise an error containing the fragment); every failed
/// check is reported.
/// </summary>
public sealed class LpegScriptTests
{
    /// <summary>
    /// The helpers are globals because the script is a separate chunk and could not see locals.
    /// same compares tables in both directions, since one pass would miss keys present only in b,
    /// and treats NaN as equal to NaN. show stops descending past depth 3, and fails looks for its
    /// fragment as plain text, not as a Lua pattern.
    /// </summary>
    private const string Prelude = """
local failures = {}
local function show(v, depth)
  depth = depth or 0
  if type(v) == "string" then return string.format("%q", v) end
  if type(v) ~= "table" or depth > 3 then return tostring(v) end
  local keys = {}
  for k in pairs(v) do keys[#keys + 1] = k end
  table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
  local parts = {}
  for _, k in ipairs(keys) do parts[#parts + 1] = "[" .. show(k) .. "]=" .. show(v[k], depth + 1) end
  return "{" .. table.concat(parts, ", ") .. "}"
end
local function same(a, b)
  if type(a) ~= "table" or type(b) ~= "table" then return a == b or (a ~= a and b ~= b) end
  for k, v in pairs(a) do if not same(v, b[k]) then return false end end
  for k, v in pairs(b) do if not same(a[k], v) then return false end end
  return true
end
function eq(actual, expected, label)
  if not same(actual, expected) then
    failures[#failures + 1] = tostring(label) .. ": expected " .. show(expected) .. ", got " .. show(actual)
  end
end
function check(cond, label)
  if not cond then failures[#failures + 1] = tostring(label) end
end
function fails(fn, fragment, label)
  local ok, e = pcall(fn)
  if ok then
    failures[#failures + 1] = tostring(label) .. ": no error (wanted '" .. fragment .. "')"
  elseif not string.find(tostring(e), fragment, 1, true) then
    failures[#failures + 1] = tostring(label) .. ": error '" .. tostring(e) .. "' lacks '" .. fragment .. "'"
  end
end
function pack(...) return table.pack(...) end
lpeg = require "lpeg"
return failures
""";

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ScriptDir(), "*.lua").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    private static string ScriptDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Framework.Tests", "script", "lpeg");
            if (Directory.Exists(candidate)) return candidate;
        }

        throw new DirectoryNotFoundException("tests/Framework.Tests/script/lpeg not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_passes_every_check(string script)
    {
        // A whole check script runs in one call: more than the shipped budget on a slow machine.
        using var env = new KeraLuaEnv(RelaxedLimits.Value);
        LpegModule.Register(env);
        var failures = (LuaTable)env.DoString(Prelude, "=prelude")[0]!;
        env.DoString(File.ReadAllText(Path.Combine(ScriptDir(), script)), "@" + script);
        var messages = new List<string>();
        for (long i = 1; failures.Get(i) is string m; i++) messages.Add(m);
        Assert.True(messages.Count == 0, script + ":\n" + string.Join("\n", messages));
    }
}
