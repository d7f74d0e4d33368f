/*
 * Runs live reload against real files: each test writes Lua sources into a lua folder under the
 * host's root, loads them through the shared Lua environment, rewrites them and checks what
 * scripts then see. The tests call Reload directly, except the one that lets the host's frames
 * notice the change. PlainScripts.Directory is static, so the fixture sets it before each test and
 * clears it afterwards. A script must have been required before Reload can replace it.
 */
using Orvex;
using Tambric;

namespace Framework.Tests.Script;

/// <summary>Live reload of plain scripts in a development run: what a changed module keeps, takes and tells.</summary>
[Collection("Host")]
public sealed class ScriptReloaderTests : IDisposable
{
    private readonly TestHost _t = new(dev: true);
    private readonly string _dir;

    public ScriptReloaderTests()
    {
        // The host field is initialized before this constructor body runs, so its Root can be used
        // here. Game is created up front because Write does not create folders.
        _dir = Path.Combine(_t.Root, "lua");
        Directory.CreateDirectory(Path.Combine(_dir, "Game"));
        PlainScripts.Directory = _dir;
    }

    public void Dispose()
    {
        PlainScripts.Directory = null;
        _t.Dispose();
    }

    private void Write(string name, string source) => File.WriteAllText(Path.Combine(_dir, name + ".lua"), source);

    /// <summary>
    /// Chunks share one environment, so a global set by one call, such as C or held, is there for
    /// the next.
    /// </summary>
    private static object?[] Run(string chunk) => LuaModule.Instance.getEvn().DoString(chunk, "=test", []);

    /// <summary>
    /// Hands over the count times 100 before a reload, so two calls of add carry 200 to the next
    /// version.
    /// </summary>
    private const string CounterV1 = """
        local Counter = { count = 0, LIMIT = 10, items = {} }
        function Counter.add() Counter.count = Counter.count + 1 return "v1" end
        function Counter.onBeforeReload() return { kept = Counter.count * 100 } end
        return Counter
        """;

    /// <summary>
    /// Steps by 2 instead of 1, which tells a kept count from a restarted one: 2 + 2 = 4, not 0 + 2
    /// = 2.
    /// </summary>
    private const string CounterV2 = """
        local Counter = { count = 0, LIMIT = 20, items = {}, added = "new field" }
        function Counter.add() Counter.count = Counter.count + 2 return "v2" end
        function Counter.onAfterReload(carried) Counter.carried = carried and carried.kept end
        return Counter
        """;

    [Fact]
    public void A_reloaded_module_keeps_its_table_and_values_and_runs_the_new_functions()
    {
        Write("Game/Counter", CounterV1);
        // User stores Counter in a local when it loads, so User.use reaches the new add only if
        // the reload fills the old table rather than replacing it.
        Write("Game/User", """
            local Counter = require "Game/Counter"
            local User = { heard = {} }
            function User.onScriptReloaded(name) User.heard[#User.heard + 1] = name end
            function User.use() return Counter.add() end
            return User
            """);
        var reloader = ScriptReloader.Watch()!;
        Run("User = require 'Game/User' User.use() User.use() held = require 'Game/Counter'");
        using var log = _t.CaptureLog();
        Write("Game/Counter", CounterV2);
        Assert.True(reloader.Reload("Game/Counter"));
        var r = Run("""
            local Counter = require "Game/Counter"
            local v = User.use()
            return held == Counter, v, Counter.count, Counter.LIMIT, Counter.added, Counter.carried, table.concat(User.heard, ",")
            """);
        // The same table; the new add (+2) on the kept count (2); the constant and the new field taken; the hooks ran.
        Assert.Equal(new object?[] { true, "v2", 4L, 20L, "new field", 200L, "Game/Counter" }, r);
        Assert.True(log.Any("[Lua] reloaded Game/Counter"));
    }

    /// <summary>
    /// The cases fail at three stages: a missing comma stops the parse, error stops the run, and 42
    /// runs but gives no table.
    /// </summary>
    [Theory]
    [InlineData("local Counter = { count = 0 function Counter.add() end return Counter", "Game/Counter:1:")]
    [InlineData("error('broken at load')", "broken at load")]
    [InlineData("return 42", "no module table")]
    public void A_script_that_does_not_load_changes_nothing_and_its_error_is_shown(string broken, string fragment)
    {
        Write("Game/Counter", CounterV1);
        var reloader = ScriptReloader.Watch()!;
        Run("C = require 'Game/Counter' C.add()");
        using var log = _t.CaptureLog();
        Write("Game/Counter", broken);
        Assert.False(reloader.Reload("Game/Counter"));
        // The expected 2 is the add before the failed reload plus this one, so the old count has
        // survived.
        Assert.Equal(new object?[] { "v1", 2L, true }, Run("return C.add(), C.count, require('Game/Counter') == C"));
        Assert.Contains(fragment, reloader.Errors["Game/Counter"], StringComparison.Ordinal);
        Assert.Contains(log.Errors, l => l.Contains("[Lua] reload failed Game/Counter", StringComparison.Ordinal) && l.Contains(fragment, StringComparison.Ordinal));
        Assert.True(Engine.UI.GUI.HandlerCount > 0);

        // Fixed, it loads and the error is gone.
        Write("Game/Counter", CounterV2);
        Assert.True(reloader.Reload("Game/Counter"));
        Assert.Empty(reloader.Errors);
        Assert.Equal("v2", Run("return C.add()")[0]);
    }

    [Fact]
    public void A_saved_file_is_picked_up_by_the_frames_within_a_second()
    {
        Write("Game/Counter", CounterV1);
        ScriptReloader.Watch();
        Run("C = require 'Game/Counter'");
        _t.Step(2);
        Write("Game/Counter", CounterV2.Replace("count = 0,", "count = 0, ", StringComparison.Ordinal));
        // Real time is measured: the loop gives up after 5 seconds, while the later assertion
        // allows 1.5, so a slow pickup is reported with its time instead of as no pickup.
        var started = DateTime.UtcNow;
        bool reloaded = false;
        while (!reloaded && DateTime.UtcNow - started < TimeSpan.FromSeconds(5))
        {
            _t.Step();
            Thread.Sleep(20);
            reloaded = Run("return C.add()")[0] is "v2";
        }

        Assert.True(reloaded, "the change was not picked up");
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1.5), "picked up after " + (DateTime.UtcNow - started).TotalMilliseconds + " ms");
    }

    [Fact]
    public void Objects_of_a_class_module_made_before_and_after_a_reload_use_the_new_methods()
    {
        // Each object holds only its number and finds label through Seat as metatable and __index,
        // so an object made before the reload changes methods only if Seat stays the same table.
        const string Class = """
            local Seat = {}
            Seat.__index = Seat
            function Seat.new(n) return setmetatable({ n = n }, Seat) end
            function Seat:label() return "seat VERSION " .. self.n end
            return Seat
            """;
        Write("Game/Seat", Class.Replace("VERSION", "v1", StringComparison.Ordinal));
        var reloader = ScriptReloader.Watch()!;
        Run("Seat = require 'Game/Seat' before = Seat.new(1)");
        Write("Game/Seat", Class.Replace("VERSION", "v2", StringComparison.Ordinal));
        Assert.True(reloader.Reload("Game/Seat"));
        Assert.Equal(new object?[] { "seat v2 1", "seat v2 2", "seat v2 3" },
            Run("return before:label(), Seat.new(2):label(), require('Game/Seat').new(3):label()"));
    }

    [Fact]
    public void A_module_not_loaded_yet_is_left_alone_for_its_first_require()
    {
        // Reload answers false here as it does for a failed load; the empty Errors tells the two
        // apart.
        Write("Game/Later", "return { v = 1 }");
        var reloader = ScriptReloader.Watch()!;
        Assert.False(reloader.Reload("Game/Later"));
        Assert.Empty(reloader.Errors);
        Assert.Equal(1L, Run("return require('Game/Later').v")[0]);
    }
}
