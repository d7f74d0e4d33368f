/*
 * Runs small Lua chunks through the bridge and checks the answers, the error texts and the script
 * line that an error points to. A test creates a TestHost first, because Run uses the environment
 * that LuaModule holds at that moment. Two tables drive most of it: Results lists chunks that must
 * succeed, Refusals chunks that must raise. The remaining tests cover overload errors, the
 * location recorded by log assertions, and argument exceptions raised directly from C#.
 */
using Orvex;
using Tambric;

namespace Framework.Tests.Script;

/// <summary>
/// Calls scripts make through the bridge, each with what it must answer: the by-reference path lookup, values
/// where a vector is expected, and where errors point (the script's own file and line).
/// </summary>
[Collection("Host")]
public sealed class ScriptCallCaseTests
{
    /// <summary>
    /// The leading '=' makes Lua use the rest of the chunk name as it stands, so positions in
    /// errors read "case:2:". The tests below match on that prefix.
    /// </summary>
    private static object?[] Run(string chunk) => LuaModule.Instance.getEvn().DoString(chunk, "=case", []);

    // chunk | what it returns, joined by "|" (tostring of each result)
    public static TheoryData<string, string> Results => new()
    {
        // The four-argument lookup (the path's place given any value) answers the kind and the path.
        { "local k, p = Orvex.KResourceModule.GetResourceFullPath('Lua/Probe.txt', false, nil, false) return k == Orvex.KResourceModule.GetResourceFullPathType.InApp, p:sub(-9)", "true|Probe.txt" },
        { "local k, p = Orvex.KResourceModule.GetResourceFullPath('Lua/Missing.txt', false, '', false) return k == Orvex.KResourceModule.GetResourceFullPathType.Invalid, p", "true|nil" },
        { "local k, p = Orvex.KResourceModule.Instance:GetResourceFullPath('Lua/Probe.txt', true, 0, false) return type(k), p:sub(1, 7)", "number|file://" },
        // The three-argument form stays the path alone.
        { "local p, more = Orvex.KResourceModule.GetResourceFullPath('Lua/Probe.txt', false, false) return p:sub(-9), more", "Probe.txt|nil" },
        // Vectors and tables of numbers of the right shape are accepted.
        { "local tr = Engine.SceneObject('v').Transform tr.LocalPosition = {1, 2, 3} return tostring(tr.LocalPosition)", "(1.00, 2.00, 3.00)" },
        { "local tr = Engine.SceneObject('v').Transform tr.LocalPosition = {x = 4, y = 5, z = 6} return tostring(tr.LocalPosition)", "(4.00, 5.00, 6.00)" },
        { "local tr = Engine.SceneObject('v').Transform tr.LocalRotation = {0, 0, 0} return tostring(tr.LocalRotation)", "(0.00, 0.00, 0.00, 1.00)" },
        { "local tr = Engine.SceneObject('v').Transform tr:SetParent(nil) Orvex.KTool.ResetLocalTransform(tr) return tostring(tr.LocalScale)", "(1.00, 1.00, 1.00)" },
        // The game root's network module is the network manager, after the script module.
        { "local g = Engine.SceneObject('Game'):AddComponent(typeof(Game)) local m = g:CreateModules() return g.NetWorkModules == Frame.Game.Lobby.NetworkManager.Instance, m.Count, m[1] == g.NetWorkModules", "true|2|true" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_call_answers_as_scripts_expect(string chunk, string expected)
    {
        using var t = new TestHost();
        // This is the file that the lookups find. 'Lua/Missing.txt' is not written, so its row
        // gets the Invalid kind and nil. The rows compare only the end or the start of the path,
        // since the folder differs from run to run.
        TestHost.WriteFile(t.Streaming, "Lua/Probe.txt");
        var r = Run(chunk);
        // Results are written the way Lua would print them: null as "nil" and booleans in lower
        // case, where Convert would give "True". Numbers use the invariant culture. The values
        // true, 2 and true become "true|2|true".
        Assert.Equal(expected, string.Join("|", r.Select(v => v switch { null => "nil", bool b => b ? "true" : "false", _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) })));
    }

    // chunk (line 1 of "=case" is the failing statement) | a fragment of the message
    public static TheoryData<string, string> Refusals => new()
    {
        { "Engine.SceneObject('a').Transform.LocalPosition = 5", "'Engine.Transform.LocalPosition' expects Engine.Vector3, got number" },
        { "Engine.SceneObject('a').Transform.LocalPosition = {1}", "expects Engine.Vector3 (its named fields or a sequence of 3 numbers), got a sequence of 1" },
        { "Engine.SceneObject('a').Transform.LocalPosition = {1, 2, 3, 4}", "got a sequence of 4" },
        { "Engine.SceneObject('a').Transform.LocalPosition = {x = 1, y = 2}", "(field 'z' a number), got no value in the field" },
        { "Engine.SceneObject('a').Transform.LocalPosition = {}", "expects Engine.Vector3 (its named fields or a sequence of 3 numbers), got table without its fields" },
        { "Engine.SceneObject('a').Transform.LocalPosition = {1, 'b', 3}", "(field 'y' a number), got string in the field" },
        { "Engine.SceneObject('a').Transform.LocalScale = true", "expects Engine.Vector3, got boolean" },
        { "Engine.SceneObject('a').Transform.LocalPosition = Engine.Color(1, 1, 1)", "expects Engine.Vector3" },
        { "Orvex.KTool.Angle(5, Engine.Vector3.up)", "parameter 1 'from' expects Engine.Vector3, got number" },
        { "Orvex.KTool.Angle({1, 2}, Engine.Vector3.up)", "parameter 1 'from' expects Engine.Vector3 (its named fields or a sequence of 3 numbers), got a sequence of 2" },
        { "Orvex.KTool.ResetLocalTransform({})", "parameter 1 'transform' expects Engine.Transform, got table" },
        { "local _ = Engine.SceneObject('a').Transform.NoSuchMember", "no member 'NoSuchMember'" },
        { "Engine.Screen.Width = 3", "read-only" },
        { "local _ = Engine.Vector3('a')", "Vector3: 'x' expects a number, got string" },
        { "Orvex.KTool.Angle(Engine.Vector3.up)", "'Orvex.KTool.Angle' parameter 2 'to' expects Engine.Vector3" },
        { "Orvex.Log.Info()", "'Orvex.Log.Info' takes at least 1 arguments, got 0" },
        { "Orvex.AppVersion('1.0.0'):CompareTo('1.0.0', 4)", "'Orvex.AppVersion.CompareTo': ArgumentException: Arg_MustBeVersion" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_call_is_a_catchable_error_at_the_scripts_line(string chunk, string fragment)
    {
        using var t = new TestHost();
        var r = Run("local ok, e = pcall(function()\n" + chunk + "\nend) return ok, tostring(e)");
        Assert.Equal(false, r[0]);
        var message = Assert.IsType<string>(r[1]);
        Assert.Contains(fragment, message, StringComparison.Ordinal);
        Assert.StartsWith("case:2: ", message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_overload_mismatch_lists_each_signature_once()
    {
        using var t = new TestHost();
        // The function goes straight to pcall with an empty table as its only argument, which fits
        // none of the signatures, so the error has to list them.
        var r = Run("local ok, e = pcall(Orvex.KResourceModule.GetResourceFullPath, {}) return tostring(e)");
        var message = Assert.IsType<string>(r[0]);
        Assert.Contains("no overload of 'Orvex.KResourceModule.GetResourceFullPath' takes (table)", message, StringComparison.Ordinal);
        const string threeArgs = "GetResourceFullPath(string url, boolean withFileProtocol, boolean isLog)";
        // The by-reference path is listed as 'any', in line with the results above, where nil, ''
        // and 0 are all accepted in its place.
        const string fourArgs = "GetResourceFullPath(string url, boolean withFileProtocol, any fullPath, boolean isLog)";
        // Counting catches a signature listed twice, which a plain Contains would let pass.
        Assert.Equal(1, Count(message, threeArgs));
        Assert.Equal(1, Count(message, fourArgs));
    }

    /// <summary>
    /// Each search restarts one character after the previous hit, so overlapping hits count too:
    /// "aa" is found twice in "aaa". The part must hold at least one character.
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// When pcall or xpcall calls the log function directly, the immediate caller is a C function
    /// without a line, so the location has to come from the script code further up. The Check case
    /// has no pcall around it, so Check must record the failure without raising.
    /// </summary>
    [Theory]
    [InlineData("local ok = pcall(Orvex.Log.Assert, false, 'bad {0}', 7)")]
    [InlineData("local ok = xpcall(Orvex.Log.Assert, debug.traceback, false, 'bad')")]
    [InlineData("Orvex.Log.Check(nil, 'no {0}', 'table')")]
    [InlineData("local ok = pcall(function() Orvex.Log.Assert(false, 'bad') end)")]
    public void Assertions_name_the_scripts_line_even_through_pcall(string statement)
    {
        using var t = new TestHost();
        Run("local _ = 0\n" + statement);
        Assert.StartsWith("case:2", Log.LastErrorLocation, StringComparison.Ordinal);
    }

    /// <summary>
    /// The exceptions are wrapped in functions so that they are raised inside the test, once its
    /// host exists, and not while the table is built. ThrowsAny also accepts classes derived from
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, Func<Exception>> Messages => new()
    {
        { "Arg_MustBeVersion", () => Assert.ThrowsAny<ArgumentException>(() => new AppVersion("1.0.0").CompareTo("1.0.0", 4)) },
        { "Arg_MustBeVersion", () => Assert.ThrowsAny<ArgumentException>(() => new AppVersion("1.0.0").CompareTo(null)) },
        { "Error CAssetBundleParserMode: 7", () => Assert.ThrowsAny<ArgumentException>(() => new KAssetBundleParser("a", [1], (CAssetBundleParserMode)7, _ => { })) },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Argument_errors_carry_exactly_their_message(string message, Func<Exception> raise)
    {
        using var t = new TestHost();
        // Compared whole, because .NET appends the parameter's name to the message when an
        // ArgumentException is given one, and that addition must not appear here.
        Assert.Equal(message, raise().Message);
    }
}
