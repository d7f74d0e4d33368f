/*
 * Runs Lua chunks against .NET types exported into a KeraLuaEnv and compares what comes back. Each
 * test takes its own environment from NewEnv, lets a script call the nested Sample type, and
 * checks the returned object array, where Lua integers arrive as long and floats as double. Sample
 * also has static members that outlive an environment, so the tests that park a Lua callback in
 * one set it back to null.
 */
using Tambric;

namespace Framework.Tests.Script;

public sealed class LuaBridgeTests
{
    public enum Shade
    {
        Light = 0,
        /// <summary>
        /// Not the next ordinal, so a bridge that passed the member's position instead of its value
        /// would miss the 3L expected below.
        /// </summary>
        Dark = 3,
    }

    public sealed class Sample
    {
        public static int Created;

        public Sample() => Created++;

        public Sample(string name) => Name = name;

        public string Name = "none";

        /// <summary>
        /// The private setter makes this read-only to scripts; two tests rely on an assignment to
        /// it raising a Lua error.
        /// </summary>
        public int Count { get; private set; }

        public Shade Shade { get; set; } = Shade.Light;

        public event Action<int>? Changed;

        public static string? Last { get; set; }

        /// <summary>
        /// Changed is raised after the total is updated, so a handler gets the new Count: Add(2)
        /// then Add(3) reports 2, then 5.
        /// </summary>
        public int Add(int n)
        {
            Count += n;
            Changed?.Invoke(Count);
            return Count;
        }

        public static string Join(string sep, params object[] parts) => string.Join(sep, parts);

        /// <summary>
        /// Each overload returns a constant of its own, so the result tells which one the bridge
        /// chose: 1 for Pick(5), 2 for Pick("5").
        /// </summary>
        public static int Pick(int a) => 1;

        public static int Pick(string a) => 2;

        /// <summary>
        /// Lua receives the out value as a second result after the bool: TryHalf(10) gives true, 5.
        /// </summary>
        public static bool TryHalf(int n, out int half)
        {
            half = n / 2;
            return n % 2 == 0;
        }

        public static void Fail(string message) => throw new InvalidOperationException(message);

        public static void Collect() => GC.Collect();

        public static int Apply(Func<int, int> f, int v) => f(v);

        public static Func<int, int>? Stored;

        public static Action<int>? OnValue;

        public static int Sum(int[] values) => values.Sum();

        public static List<string> Words(List<string> words) => [.. words.Select(w => w.ToUpperInvariant())];

        public Engine.Color Tint = Engine.Color.Red;
    }

    /// <summary>
    /// The caller owns the environment and must dispose it. Types beyond Sample and Shade need an
    /// Export of their own.
    /// </summary>
    private static KeraLuaEnv NewEnv()
    {
        // Some checks run long loops in one call: more than the shipped budget on a slow machine.
        var env = new KeraLuaEnv(RelaxedLimits.Value);
        env.Export(typeof(Sample), "Test.Sample");
        env.Export(typeof(Shade), "Test.Shade");
        return env;
    }

    [Fact]
    public void Statics_instances_fields_properties_and_overloads()
    {
        using var env = NewEnv();
        var r = env.DoString("""
            local S = Test.Sample
            local s = S("abc")
            s:Add(2)
            local n = s:Add(3)
            s.Name = s.Name .. "!"
            s.Shade = Test.Shade.Dark
            local ok, half = S.TryHalf(10)
            return n, s.Count, s.Name, s.Shade, S.Join("-", 1, "x", true), S.Pick(5), S.Pick("5"), ok, half, s
            """);
        // The enum comes back as its number, and "True" has a capital because string.Join formats
        // the bool the .NET way. The tenth result is the object itself, so it is checked apart.
        Assert.Equal(new object?[] { 5L, 5L, "abc!", 3L, "1-x-True", 1L, 2L, true, 5L }, r[..9]);
        var sample = Assert.IsType<Sample>(r[9]);
        Assert.Equal(Shade.Dark, sample.Shade);
        Assert.Equal(5, sample.Count);
    }

    [Fact]
    public void Tables_become_arrays_and_lists_lists_index_from_zero_and_structs_are_values()
    {
        using var env = NewEnv();
        env.Export(typeof(Engine.Color), "Engine.Color");
        var r = env.DoString("""
            local S = Test.Sample
            local words = S.Words({"a", "b"})
            local s = S()
            local c = s.Tint
            local made = Engine.Color(0.5, 0.25, 1, 1)
            return S.Sum({1, 2, 3}), words.Count, words[0], words[1], c.R, made.B, made == Engine.Color(0.5, 0.25, 1, 1)
            """);
        // The last result compares two separately constructed colours, so it is true only if
        // equality goes by value.
        Assert.Equal(new object?[] { 6L, 2L, "A", "B", 1.0, 1.0, true }, r);
    }

    [Theory]
    [InlineData("Test.Sample.Fail('boom')", "InvalidOperationException: boom")]
    [InlineData("Test.Sample('x').Count = 3", "'Count' of")]
    [InlineData("return Test.Sample.Nope", "no static member 'Nope'")]
    [InlineData("return Test.Sample('x').Nope", "no member 'Nope'")]
    [InlineData("Test.Sample.Pick({})", "no overload of 'Framework.Tests.Script.LuaBridgeTests.Sample.Pick' takes (table)")]
    [InlineData("local s = Test.Sample('x') s.Add(3)", "as self")]
    public void Framework_failures_become_Lua_errors_with_their_message(string chunk, string fragment)
    {
        using var env = NewEnv();
        // The pcall sits inside the chunk, so DoString returns normally and the failure arrives as
        // false plus its message.
        var r = env.DoString("local ok, e = pcall(function() " + chunk + " end) return ok, e");
        Assert.Equal(false, r[0]);
        Assert.Contains(fragment, (string)r[1]!, StringComparison.Ordinal);
    }

    [Fact]
    public void Lua_functions_become_callbacks_and_events_add_and_remove()
    {
        using var env = NewEnv();
        var seen = new List<int>();
        var created = new List<int>();
        env.DelegateBridgeCreated = (_, _, reference) => created.Add(reference);
        env.SetGlobal("seen", (Action<int>)seen.Add);
        // Add(1) raises Changed with 1, so on records 10; after the removal the second Add(1) must
        // record nothing.
        var r = env.DoString("""
            local s = Test.Sample()
            local function on(v) seen:Invoke(v * 10) end
            s:Changed('+', on)
            s:Add(1)
            s:Changed('-', on)
            s:Add(1)
            local twice = function(v) return v * 2 end
            Test.Sample.Stored = twice
            return Test.Sample.Apply(twice, 21), Test.Sample.Stored == twice
            """);
        Assert.Equal([10], seen);
        Assert.Equal(42L, r[0]);
        Assert.Equal(true, r[1]);
        Assert.Equal(2, created.Count); // one bridge per Lua function
        Assert.Equal(8, Sample.Stored!(4));
        // Bridges are recorded in the order the functions cross: on first, then twice. The second
        // is still held because Stored refers to it.
        Assert.Contains(created[1], env.HeldCallbacks());
        Sample.Stored = null;
    }

    [Fact]
    public void Framework_calls_and_callbacks_work_inside_coroutines()
    {
        using var env = NewEnv();
        // The first co() yields the Count of 2; the second resumes into wait(5), whose callback
        // gives 5 * 3 = 15.
        var r = env.DoString("""
            local util = require "bridge.util"
            local co = coroutine.wrap(function()
              local s = Test.Sample("co")
              s:Add(2)
              coroutine.yield(s.Count)
              local wait = util.async_to_sync(function(v, done) done(Test.Sample.Apply(function(x) return x * 3 end, v)) end)
              return wait(5)
            end)
            return co(), co()
            """);
        Assert.Equal(new object?[] { 2L, 15L }, r);
    }

    [Fact]
    public void A_void_callback_raised_on_another_thread_waits_for_the_main_thread()
    {
        using var env = NewEnv();
        var calls = new List<int>();
        env.SetGlobal("calls", (Action<int>)calls.Add);
        env.DoString("Test.Sample.OnValue = function(v) calls:Invoke(v) end");
        var cb = Sample.OnValue!;
        Sample.OnValue = null;
        var worker = new Thread(() => cb(7));
        worker.Start();
        worker.Join();
        Assert.Empty(calls); // posted, not run on the worker
        // On the test's own thread the callback runs at once, and the list then holds just 8, so
        // this call does not deliver the 7 posted earlier.
        cb(8);
        Assert.Equal([8], calls);
    }

    [Fact]
    public void Chinese_text_crosses_the_bridge_intact()
    {
        using var env = NewEnv();
        // Lua's # counts bytes, and this character takes three in UTF-8.
        var r = env.DoString("Test.Sample.Last = '执行耗费时间' return Test.Sample.Last, #'中'");
        Assert.Equal("执行耗费时间", Sample.Last);
        Assert.Equal(new object?[] { "执行耗费时间", 3L }, r);
    }

    [Fact]
    public void Script_errors_reach_the_framework_with_a_traceback()
    {
        using var env = NewEnv();
        // The leading @ tells Lua the chunk name is a file name, which gives the "probe:1:"
        // prefix.
        var e = Assert.Throws<LuaException>(() => env.DoString("local function f() error('bad thing') end f()", "@probe"));
        Assert.Contains("probe:1: bad thing", e.Message, StringComparison.Ordinal);
        Assert.Contains("stack traceback", e.Message, StringComparison.Ordinal);
        var fn = Assert.IsType<LuaFunction>(env.DoString("return function(a, b) return a + b, a * b end")[0]);
        Assert.Equal(new object?[] { 5L, 6L }, fn.Call(2, 3));
        Assert.Equal(7, fn.Invoke<int, int, int>(3, 4));
    }

    [Fact]
    public void Hundred_thousand_caught_framework_errors_with_collections_in_between_leave_the_process_alive()
    {
        using var env = NewEnv();
        env.AddLoader(name => name == "throws" ? throw new IOException("disk gone") : null);
        // The index i % 5 + 1 cycles through the cases, starting with the second at i = 1, so each
        // runs 20,000 times. n reaches 100000 only if every call failed, and both collectors run
        // after each thousand.
        var r = env.DoString("""
            local S, n = Test.Sample, 0
            local s = S("x")
            local cases = {
              function() S.Fail("x") end,                -- a method that throws
              function() s.Count = 1 end,                 -- a read-only member
              function() return S.Nope end,               -- an unknown member
              function() S.Pick({}) end,                  -- no overload fits
              function() require("throws") end,           -- a script loader that throws
            }
            for i = 1, 100000 do
              local ok = pcall(cases[i % #cases + 1])
              if not ok then n = n + 1 end
              if i % 1000 == 0 then collectgarbage("collect") S.Collect() end
            end
            return n
            """);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        env.FullGc();
        Assert.Equal(100000L, r[0]);
        // A plain chunk at the end shows that the environment still works after all the errors.
        Assert.Equal(3L, env.DoString("return 1 + 2")[0]);
    }
}
