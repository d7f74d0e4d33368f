/*
 * Runs scripts that try to reach forbidden functions, load bytecode, loop for ever or exhaust
 * memory, and checks that each ends in an error rather than harming the host. Most tests create a
 * KeraLuaEnv with the Small limits, run a chunk, and look for a fragment of the LuaException
 * message. Those for runaway loops and memory then use the same environment again, since a stopped
 * script must not spoil it. Others check that ordinary library functions still work and that time
 * is counted per call.
 */
using Engine;
using Tambric;

namespace Framework.Tests.Script;

/// <summary>What a hostile script tries in the sandbox, and the limits that stop runaway scripts.</summary>
public sealed class LuaSandboxTests
{
    /// <summary>
    /// A short budget keeps the runaway cases quick. The 250 also appears in the message they
    /// expect, so change both together.
    /// </summary>
    private static readonly LuaLimits Small = new(250, 64L * 1024 * 1024);

    /// <summary>Bytes of a precompiled chunk, made in a plain state outside the sandbox.</summary>
    private static byte[] BinaryChunk()
    {
        using var plain = new KeraLua.Lua(openLibs: true);
        Assert.Equal(KeraLua.LuaStatus.OK, plain.LoadString("return string.dump(function() return 'bytecode ran' end)"));
        Assert.Equal(KeraLua.LuaStatus.OK, plain.PCall(0, 1, 0));
        // Read as raw bytes, because decoding bytecode as text could alter it.
        var bytes = plain.ToBuffer(-1, false)!;
        // Lua marks a precompiled chunk with this first byte, so the check proves that the later
        // refusals concern real bytecode.
        Assert.Equal(0x1B, bytes[0]);
        return bytes;
    }

    /// <summary>
    /// The second value is a word the error must contain, which ties the failure to the forbidden
    /// function or module rather than to some other mistake in the chunk.
    /// </summary>
    [Theory]
    [InlineData("return io.open('/etc/passwd'):read('a')", "io")]
    [InlineData("return require('io')", "io")]
    [InlineData("return os.execute('touch /tmp/owned')", "execute")]
    [InlineData("return os.remove('/tmp/x')", "remove")]
    [InlineData("return os.getenv('HOME')", "getenv")]
    [InlineData("return os.exit(1)", "exit")]
    [InlineData("return require('os').execute('true')", "execute")]
    [InlineData("return package.loadlib('libc.so.6', 'system')", "loadlib")]
    [InlineData("return package.searchpath('passwd', '/etc/?')", "searchpath")]
    [InlineData("package.path = '/etc/?' return require('passwd')", "passwd")]
    [InlineData("package.cpath = '/usr/lib/x86_64-linux-gnu/?.so' return require('libc')", "libc")]
    [InlineData("return dofile('/etc/passwd')", "dofile")]
    [InlineData("return loadfile('/etc/passwd')", "loadfile")]
    [InlineData("return string.dump(print)", "dump")]
    [InlineData("return ('').dump(print)", "dump")]
    [InlineData("return debug.getregistry()", "getregistry")]
    [InlineData("return debug.setmetatable('', { __index = function() return 1 end })", "setmetatable")]
    [InlineData("return require('debug').getupvalue(print, 1)", "getupvalue")]
    [InlineData("return debug.sethook(function() end, 'c')", "sethook")]
    [InlineData("return setmetatable({}, { __gc = function() while true do end end })", "__gc")]
    public void Escapes_from_the_script_are_refused(string chunk, string named)
    {
        using var env = new KeraLuaEnv(Small);
        var e = Assert.Throws<LuaException>(() => env.DoString(chunk, "=attack"));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Binary_chunks_never_run_from_load_from_the_framework_or_from_a_loader()
    {
        var bytes = BinaryChunk();
        using var env = new KeraLuaEnv(Small);
        env.AddLoader(name => name == "compiled" ? bytes : null);
        // Latin-1 maps each byte to one character, so the string still begins with the mark of a
        // precompiled chunk.
        env.SetGlobal("chunk", System.Text.Encoding.Latin1.GetString(bytes));
        // load reports failure as nil plus a message instead of raising, so all three attempts can
        // be collected. They cover the default mode, an explicit "b", and a reader function that
        // hands over the chunk once and then returns nil to end the input.
        var r = env.DoString("""
            local parts, i = {}, 0
            local f1, e1 = load(chunk)
            local f2, e2 = load(chunk, "x", "b")
            local f3, e3 = load(function() i = i + 1 return i == 1 and chunk or nil end, "reader", "bt")
            return f1, e1, f2, e2, f3, e3
            """);
        Assert.Null(r[0]);
        Assert.Contains("binary chunk", (string)r[1]!, StringComparison.Ordinal);
        Assert.Null(r[2]);
        Assert.Contains("binary chunk", (string)r[3]!, StringComparison.Ordinal);
        Assert.Null(r[4]);
        Assert.Contains("binary chunk", (string)r[5]!, StringComparison.Ordinal);

        // Outside load the refusal is raised as an exception, both for bytes passed in directly
        // and for bytes from a loader.
        Assert.Contains("binary chunk", Assert.Throws<LuaException>(() => env.DoString(bytes, "=compiled")).Message, StringComparison.Ordinal);
        Assert.Contains("binary chunk", Assert.Throws<LuaException>(() => env.DoString("return require('compiled')")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_safe_libraries_still_work()
    {
        using var env = new KeraLuaEnv(Small);
        // gen(1) yields 1 + 1 = 2, and gen(5) resumes with b = 5 and returns 10. The loaded text
        // sees only its own table, so x + 1 is 42. The "!" in os.date asks for UTC, which keeps
        // the year at 1970 in any time zone, and level 0 in error leaves "wrapped" without a
        // position.
        var r = env.DoString("""
            local t = {}
            for _, lib in ipairs({ "string", "table", "math", "utf8", "coroutine" }) do t[#t + 1] = type(_G[lib]) end
            local gen = coroutine.wrap(function(a) local b = coroutine.yield(a + 1) return b * 2 end)
            local co = coroutine.create(function() error("inside") end)
            local okc, errc = coroutine.resume(co)
            local okw, errw = pcall(coroutine.wrap(function() error("wrapped", 0) end))
            local f = load("return x + 1", "=text", "t", { x = 41 })
            return table.concat(t, ","), type(os.time()), type(os.clock()), os.date("!%Y", 0), debug.traceback("tb"):sub(1, 2),
              gen(1), gen(5), okc, errc:match("inside") ~= nil, okw, errw, f(), utf8.char(0x4E2D), string.format("%05.1f", math.pi),
              select("#", load("return")()), type(require("os").time), type(package.preload), #package.searchers
            """);
        Assert.Equal(new object?[] { "table,table,table,table,table", "number", "number", "1970", "tb", 2L, 10L, false, true, false, "wrapped", 42L, "中", "003.1", 0L, "function", "table", 1L }, r);
    }

    [Theory]
    [InlineData("while true do end")]
    [InlineData("local function f() return f() end f()")]
    [InlineData("local s = 0 for i = 1, math.maxinteger do s = s + i end")]
    [InlineData("while true do pcall(function() while true do end end) end")]
    [InlineData("local function g() while true do pcall(g) end end g()")]
    [InlineData("local function g() while true do xpcall(g, g) end end g()")]
    [InlineData("while true do xpcall(function() while true do end end, function() while true do end end) end")]
    [InlineData("local function g() while true do coroutine.resume(coroutine.create(g)) end end g()")]
    [InlineData("coroutine.wrap(function() while true do end end)()")]
    [InlineData("local co = coroutine.create(function() while true do coroutine.yield() end end) while true do coroutine.resume(co) end")]
    [InlineData("local t = setmetatable({}, { __index = function(t, k) while true do pcall(function() return t[k] end) end end }) return t.x")]
    [InlineData("while true do load(function() while true do end end) end")]
    [InlineData("table.sort({ 3, 2, 1, 5, 4 }, function(a, b) while true do end end)")]
    [InlineData("while true do pcall(string.gsub, 'abc', '.', function() while true do end end) end")]
    public void A_runaway_script_is_stopped_with_an_error_naming_it_and_the_environment_goes_on(string loop)
    {
        // Both are written by the worker and read only after Join has returned true, so no lock is
        // needed.
        string? message = null;
        object?[]? after = null;
        // On a thread of its own, so that a loop the limit misses fails the test instead of hanging the run.
        var worker = new Thread(() =>
        {
            using var env = new KeraLuaEnv(Small);
            try
            {
                env.DoString(loop, "=runaway.lua");
            }
            catch (LuaException e)
            {
                message = e.Message;
            }

            // Runs in the same environment after the stop, so it also shows that the next call
            // gets time again. The sum of 1 to 1000 is 500500.
            after = env.DoString("local s = 0 for i = 1, 1000 do s = s + i end return s");
        }) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(60)), "the runaway script was not stopped");
        // Still null if the script ended without a LuaException.
        Assert.NotNull(message);
        Assert.StartsWith("runaway.lua:1: the script ran longer than 250 ms in one call and was stopped", message, StringComparison.Ordinal);
        Assert.Equal([500500L], after);
    }

    [Fact]
    public void The_limit_counts_each_call_from_the_framework_afresh()
    {
        // A second's budget and calls just over half of it: a busy machine can only lengthen a call, so the
        // single calls keep ~0.5 s of slack while two in one call are always over.
        using var env = new KeraLuaEnv(Small with { CallBudgetMs = 1000 });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        env.SetGlobal("now", (Func<double>)(() => clock.Elapsed.TotalSeconds));
        env.DoString("function work() local t = now:Invoke() + 0.52 local n = 0 while now:Invoke() < t do n = n + 1 end return n > 0 end");
        var work = (LuaFunction)env.GetGlobal("work")!;
        // Five calls take about 2.6 s together, far over the budget, so they pass only if each
        // starts from zero.
        for (int i = 0; i < 5; i++) Assert.Equal([true], work.Call());
        // Two runs inside one call need at least 1.04 s, just past the 1000 ms allowed.
        var e = Assert.Throws<LuaException>(() => env.DoString("work() work()", "=twice"));
        Assert.Contains("the script ran longer than 1000 ms", e.Message, StringComparison.Ordinal);
        using var unlimited = new KeraLuaEnv(LuaLimits.None);
        Assert.Equal([true], unlimited.DoString("local t = os.clock() + 0.4 while os.clock() < t do end return true"));
    }

    [Fact]
    public void The_start_up_call_has_a_budget_of_its_own()
    {
        using var env = new KeraLuaEnv(new LuaLimits(100, 0) { StartBudgetMs = 1500 });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        env.SetGlobal("now", (Func<double>)(() => clock.Elapsed.TotalSeconds));
        env.DoString("function spin(s) local t = now:Invoke() + s while now:Invoke() < t do end return true end");
        var spin = (LuaFunction)env.GetGlobal("spin")!;
        // 0.3 s is over the ordinary 100 ms but within the 1500 ms for starting up.
        Assert.Equal([true], env.WithStartBudget(() => spin.Call(0.3)));
        // The same call outside WithStartBudget must fail, so the larger budget ends with the
        // callback.
        var e = Assert.Throws<LuaException>(() => spin.Call(0.3));
        Assert.Contains("the script ran longer than 100 ms in one call", e.Message, StringComparison.Ordinal);
        // The start-up budget is a limit too: 3 s exceeds it, and the message names 1500 ms.
        e = Assert.Throws<LuaException>(() => env.WithStartBudget(() => spin.Call(3.0)));
        Assert.Contains("the script ran longer than 1500 ms in one call", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows reach the limit in different ways: one request for 2^30 bytes, a doubling string, a
    /// growing array, many small strings, and a concat of 4096 pieces of 1 MiB each, 4 GiB in all.
    /// </summary>
    [Theory]
    [InlineData("return #string.rep('x', 2^30)")]
    [InlineData("local s = 'x' while true do s = s .. s end")]
    [InlineData("local t = {} for i = 1, math.maxinteger do t[i] = i end")]
    [InlineData("local t = {} for i = 1, math.maxinteger do t[i] = tostring(i) .. 'padding padding padding' end")]
    [InlineData("return #table.concat(setmetatable({}, { __index = function() return ('y'):rep(1 << 20) end }), '', 1, 4096)")]
    public void A_memory_bomb_fails_with_out_of_memory_not_a_huge_process(string bomb)
    {
        using var env = new KeraLuaEnv(new LuaLimits(0, 32L * 1024 * 1024));
        var e = Assert.Throws<LuaException>(() => env.DoString(bomb, "=bomb.lua"));
        Assert.Contains("not enough memory", e.Message, StringComparison.Ordinal);
        Assert.Contains("32 MB", e.Message, StringComparison.Ordinal);
        // Leaves 8 MB of room above the 32 MB limit; on failure the message shows the actual heap
        // size.
        Assert.True(env.HeapBytes <= 40L * 1024 * 1024, env.HeapBytes.ToString(System.Globalization.CultureInfo.InvariantCulture));
        env.FullGc();
        // Joining the two strings at run time needs Lua to build a new one, so this checks that
        // allocation works again.
        Assert.Equal(["ok"], env.DoString("return ('o') .. 'k'"));
    }
}
