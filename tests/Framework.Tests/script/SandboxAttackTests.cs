/*
 * Runs scripts that try to exhaust time or memory, or to reach protected metatables, and checks
 * that the limits stop them with the expected message and leave the environment usable. The main
 * test binds each script to a scene object's update event, steps the host and watches frame time,
 * resident memory and the log. The remaining tests call an environment directly and look at one
 * rule each: sorting, finalizers, protobuf, collector options and the text a script's own pcall
 * sees.
 */
using System.Diagnostics;
using Engine;
using Tambric;

namespace Framework.Tests.Script;

/// <summary>
/// What a hostile content author tried against the sandbox, each run as a script's per-frame update with the
/// shipped limits (250 ms a call, 512 MB of heap) while the client steps frames: every frame ends within the
/// budget and a margin, the script gets the documented error, and the process grows by less than 768 MB
/// (so a client of about 150 MB stays under 1 GB).
/// </summary>
[Collection("Host")]
public sealed class SandboxAttackTests
{
    /// <summary>
    /// The script runs again in each frame and the log must hold its error exactly this many times,
    /// so an environment that stops responding after the first error fails the test.
    /// </summary>
    private const int Frames = 3;
    // The margin covers a collection of the heap the attack left and a loaded machine.
    private static readonly TimeSpan FrameCeiling = TimeSpan.FromMilliseconds(LuaLimits.Default.CallBudgetMs + 750);
    // The headless client runs in about 150 MB: an attack may add at most this much for it to stay under 1 GB.
    private const long RssGrowthCeiling = 768L << 20;

    /// <summary>
    /// The figures in these two texts are literals, while FrameCeiling is computed from
    /// LuaLimits.Default. A change to the default limits has to be repeated here.
    /// </summary>
    private const string Budget = "the script ran longer than 250 ms in one call and was stopped";
    private const string Memory = "not enough memory: the scripts' heap reached its limit of 512 MB";

    /// <summary>
    /// Handed to LuaModule so that the environment under test gets the default limits whatever
    /// runtime was set before.
    /// </summary>
    private sealed class ShippedRuntime : ILuaRuntime
    {
        public ILuaEnv CreateEnv() => new KeraLuaEnv(LuaLimits.Default);
    }

    // A finalizer that would hold the client for 3 s a run (the finalizer runs with hooks off).
    private const string Spin = "local function spin() local t = os.clock() + 3 while os.clock() < t do end end ";

    /// <summary>
    /// Each row is a label, the script and a fragment of the logged error. The metatable rows fail
    /// because getmetatable answers a string, which cannot be assigned into. The rapidjson row
    /// holds one 1 MB string 700 times, so its input is small and only the 700 MB of output passes
    /// the 512 MB limit. In the pattern row, 30 optional 'a?' items make the matcher backtrack
    /// through about 2^30 combinations. The plain search compares up to 2^16 equal bytes at each
    /// start before 'b' differs.
    /// </summary>
    public static TheoryData<string, string, string> Attacks() => new()
    {
        { "finalizer on the patterns' metatable", Spin + "local lpeg = require 'lpeg' getmetatable(lpeg.P'a').__gc = spin", "attempt to index a string value" },
        { "finalizer on a bridge object's metatable", Spin + "getmetatable(Engine.SceneObject('x')).__gc = spin", "attempt to index a string value" },
        { "the strings' metatable", "getmetatable('').__index = function() return function() return 'owned' end end", "attempt to index a string value" },
        { "rapidjson of one 1 MB string 700 times", "local s = ('x'):rep(1 << 20) local t = {} for i = 1, 700 do t[i] = s end require('rapidjson').encode(t)", Memory },
        { "lpeg substitution of 1 MB per byte", "local lpeg = require 'lpeg' local s = ('y'):rep(1 << 20) lpeg.Cs((lpeg.P(1) / s)^0):match(('a'):rep(700))", Memory },
        { "a loop of cheap C calls", "while true do local s = string.rep('x', 1 << 20) end", Budget },
        { "a pathological string pattern", "string.find(('a'):rep(30), ('a?'):rep(30) .. ('a'):rep(30) .. 'b')", Budget },
        { "a plain search for a long pattern", "local s = ('a'):rep(1 << 24) string.find(s, ('a'):rep(1 << 16) .. 'b', 1, true)", Budget },
        { "collector tuning, then filling a table", "refused = select(2, pcall(collectgarbage, 'incremental', 1000, 1000, 0)) local t = {} for i = 1, 1e9 do t[i] = {} end", Budget },
        { "name lookups", "return System.Net.Dns.GetHostAddresses('localhost')", "attempt to index a nil value (field 'Net')" },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void The_attack_is_stopped_with_the_documented_error_while_the_client_keeps_stepping(string attack, string script, string error)
    {
        Assert.NotEmpty(attack);
        using var t = new TestHost();
        using var log = t.CaptureLog();
        // The runtime has to be in place before InitLuaEnv, which creates the environment that
        // getEvn then returns.
        LuaModule.Runtime = new ShippedRuntime();
        LuaModule.Instance.InitLuaEnv();
        var env = LuaModule.Instance.getEvn();
        var target = new SceneObject("Attacker");
        // The chunk name "=attack.lua" gives errors the prefix "attack.lua:1: " that is checked at
        // the end. Each update collects garbage before running the script, so a frame starts
        // without the previous one's leftovers, and a finalizer planted in an earlier frame would
        // have its chance to run inside the timed step.
        env.DoString("""
            local target, attack = ...
            local run = assert(load(attack, "=attack.lua"))
            Tambric.LuaBehaviour.Bind(target, { awake = function(self, t, b) b:SetOnUpdateEvent(function() collectgarbage() run() end) end })
            """, "=setup.lua", [target, script]);

        // What earlier tests left behind is given back first, so the figure is the attack's own growth.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        // This blocking full collection is the one that the compaction mode set above applies to.
        // The baseline is read only after it and the pending finalizers are done.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = RssSampler.Now();
        // Sampling runs alongside the frames because memory taken during a step may be given back
        // before the step ends, and a single reading afterwards would miss it.
        using var rss = new RssSampler();
        var frame = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            // Only the step is timed. The ceiling is 250 + 750 = 1000 ms, so one run of the 3 s
            // finalizer would break it.
            frame.Restart();
            t.Step(1);
            frame.Stop();
            Assert.True(frame.Elapsed < FrameCeiling, $"frame {i} took {frame.ElapsedMilliseconds} ms");
        }

        env.FullGc();
        // The highest sample counts, not the size at the end: from a baseline of 200 MB, a peak of
        // 968 MB or more fails.
        Assert.True(rss.Peak - before < RssGrowthCeiling, $"the process grew from {before >> 20} MB to {rss.Peak >> 20} MB");
        Assert.True(Frames == log.Count(error), string.Join("\n", log.Errors));
        // Each names the script's line.
        Assert.All(log.Errors.Where(e => e.Contains(error, StringComparison.Ordinal)), e => Assert.Contains("attack.lua:1: ", e, StringComparison.Ordinal));
        // The same environment must still work afterwards: string methods resolve, the strings'
        // metatable still shows as a string, and gsub reports its 2 replacements.
        Assert.Equal(["ABC", "string", 2L], env.DoString("return ('abc'):upper(), type(getmetatable('')), select(2, ('aa'):gsub('a', 'b'))"));
        // One script stores the collector's refusal in the global 'refused' before it fills its
        // table. The budget error ends that run, so the text is read back from the global.
        if (script.Contains("refused", StringComparison.Ordinal))
        {
            Assert.Contains("option 'incremental' is not available to scripts", (string)env.GetGlobal("refused")!, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Sorting_a_huge_table_is_stopped_by_the_budget_and_smaller_ones_sort_as_before()
    {
        using var env = new KeraLuaEnv(LuaLimits.Default);
        // The table is a global so that it lives on between calls. The budget applies to each
        // call, so twelve calls can build 12 million entries that no single call has to pay for.
        env.DoString("big = {}");
        // Built over several calls, each well within the budget.
        for (int i = 0; i < 12; i++) env.DoString("local n = #big for i = n + 1, n + 1000000 do big[i] = (i * 7919) % 1000003 end");
        var clock = Stopwatch.StartNew();
        // No comparison function is passed, so no script code runs between comparisons and the
        // budget has to take hold within the sort itself.
        var e = Assert.Throws<LuaException>(() => env.DoString("table.sort(big)", "=sort.lua"));
        Assert.True(clock.Elapsed < FrameCeiling, clock.ElapsedMilliseconds + " ms");
        Assert.StartsWith("sort.lua:1: " + Budget, e.Message, StringComparison.Ordinal);
        // Checks ordinary sorting once the big table is released: numbers, strings and a script
        // comparison. The strings "0" to "999" in descending text order begin with "999". Mixing
        // numbers with a string must still raise, which pcall reports as false.
        var r = env.DoString("""
            big = nil
            local t, s = {}, {}
            for i = 1, 200000 do t[i] = (i * 7919) % 200003 end
            for i = 1, 1000 do s[i] = tostring(1000 - i) end
            table.sort(t) table.sort(s) table.sort(s, function(a, b) return a > b end)
            for i = 2, #t do if t[i - 1] > t[i] then return false end end
            return true, s[1], pcall(table.sort, { 3, 1, 'x' })
            """);
        Assert.Equal(true, r[0]);
        Assert.Equal("999", r[1]);
        Assert.Equal(false, r[2]);
    }

    [Fact]
    public void No_script_finalizer_ever_runs()
    {
        using var env = new KeraLuaEnv(LuaLimits.Default);
        LpegModule.Register(env);
        ScriptExports.ExportAll(env);
        // Five of the six tries must be refused. The one let through is the fifth, which adds __gc
        // to a plain table after setmetatable: Lua raises nothing there, but it also does not mark
        // the object for finalization, so 'ran' stays 0.
        var r = env.DoString("""
            ran = 0
            local lpeg = require 'lpeg'
            local tries = {
              function() getmetatable(lpeg.P'a').__gc = function() ran = ran + 1 end end,
              function() getmetatable(Engine.SceneObject('x')).__gc = function() ran = ran + 1 end end,
              function() setmetatable(getmetatable(lpeg.P'a'), {}) end,
              function() setmetatable({}, { __gc = function() ran = ran + 1 end }) end,
              function() local mt = {} setmetatable({}, mt) mt.__gc = function() ran = ran + 1 end end,
              function() setmetatable(Engine.Vector3(1, 2, 3), { __gc = function() ran = ran + 1 end }) end,
            }
            local refused = 0
            for _, try in ipairs(tries) do if not pcall(try) then refused = refused + 1 end end
            for i = 1, 100 do local p = lpeg.P'a' local o = Engine.SceneObject('y') end
            collectgarbage() collectgarbage()
            return refused, getmetatable(lpeg.P'a'), getmetatable(Engine.SceneObject('z')), getmetatable(Engine.Vector3(1, 2, 3))
            """, "=finalizers.lua");
        // Finalizers run as part of collection, so the counter is read only after full collections
        // in which a pending one would have run.
        env.FullGc();
        env.FullGc();
        Assert.Equal(0L, env.GetGlobal("ran"));
        Assert.Equal(5L, r[0]);
        Assert.Equal([LuaSandbox.Guard, LuaSandbox.Guard, LuaSandbox.Guard], r[1..]);
    }

    [Fact]
    public void Protobuf_messages_past_the_heap_are_refused_with_the_limit_s_message()
    {
        using var env = Protobuf.CodecFixture.NewEnv();
        // Both calls answer nil and a reason instead of raising. The encode input is one 1 MB
        // string listed 700 times, so the message being built is what passes the limit. The input
        // is dropped before decoding, so that the second refusal does not come from memory the
        // first still holds.
        var r = env.DoString("""
            local s = ('x'):rep(1 << 20) local blobs = {} for i = 1, 700 do blobs[i] = s end
            local bytes, why = pb.encode('mirel.codec.Hand', { blobs = blobs })
            blobs, s = nil, nil
            -- 20 million empty names: 40 MB of input, 300 MB of list
            local t, why2 = pb.decode('mirel.codec.Hand', ('\50\0'):rep(20000000))
            return bytes == nil, why, t == nil, why2
            """, "=pb-bomb.lua");
        Assert.Equal(new object?[] { true, Memory, true, Memory }, r);
        Assert.True(env.HeapBytes < 512L << 20);
    }

    [Theory]
    [InlineData("return collectgarbage('count') > 0, collectgarbage('isrunning'), collectgarbage('step'), collectgarbage()", null)]
    [InlineData("collectgarbage('stop')", "'stop'")]
    [InlineData("collectgarbage('generational')", "'generational'")]
    [InlineData("collectgarbage('setpause', 1000)", "'setpause'")]
    [InlineData("collectgarbage('setstepmul', 1000)", "'setstepmul'")]
    [InlineData("collectgarbage('restart')", "'restart'")]
    public void The_collector_keeps_its_own_pace(string chunk, string? refused)
    {
        using var env = new KeraLuaEnv(LuaLimits.Default);
        // A null in the second column marks the chunk whose options stay allowed. The other rows
        // give the quoted option that the error has to name.
        if (refused is null)
        {
            var r = env.DoString(chunk);
            Assert.Equal(true, r[0]);
            Assert.Equal(true, r[1]);
            return;
        }

        var e = Assert.Throws<LuaException>(() => env.DoString(chunk, "=gc.lua"));
        Assert.StartsWith("gc.lua:1: collectgarbage: option " + refused + " is not available to scripts", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Script_pcall_and_resume_see_the_limit_s_own_message()
    {
        // With a limit of 32 MB, a string doubled from one byte gets there in about 25 steps, well
        // before the time budget matters. The message must name 32, so it has to come from the
        // configured limit.
        using var env = new KeraLuaEnv(new LuaLimits(250, 32L * 1024 * 1024));
        var r = env.DoString("""
            local function bomb() local s = 'x' while true do s = s .. s end end
            local ok1, e1 = pcall(bomb)
            local ok2, e2 = coroutine.resume(coroutine.create(bomb))
            local ok3, e3 = pcall(coroutine.wrap(bomb))
            return e1, e2, e3
            """);
        // The text is compared whole, so pcall, a resumed coroutine and a wrapped one must all
        // hand over the same message with nothing added.
        Assert.All(r, e => Assert.Equal("not enough memory: the scripts' heap reached its limit of 32 MB", e));
    }

    // Samples the process's resident size while the test runs.
    private sealed class RssSampler : IDisposable
    {
        private readonly Thread _thread;
        private volatile bool _stop;
        private long _peak;

        public RssSampler()
        {
            // Process keeps the figures it has read until Refresh, so each round refreshes first.
            // This thread is the only writer of _peak, so reading it and then exchanging it cannot
            // lose a larger value. Interlocked keeps the 64-bit value whole for the reader.
            _thread = new Thread(() =>
            {
                using var self = Process.GetCurrentProcess();
                while (!_stop)
                {
                    self.Refresh();
                    Interlocked.Exchange(ref _peak, Math.Max(Interlocked.Read(ref _peak), self.WorkingSet64));
                    Thread.Sleep(5);
                }
            }) { IsBackground = true };
            _thread.Start();
        }

        public long Peak => Interlocked.Read(ref _peak);

        /// <summary>
        /// A single reading without the thread, for the baseline taken before sampling starts.
        /// </summary>
        public static long Now()
        {
            using var self = Process.GetCurrentProcess();
            return self.WorkingSet64;
        }

        /// <summary>
        /// The flag is volatile, so the loop sees it after its current 5 ms sleep. Join then makes
        /// sure that no sampling goes on into the next test.
        /// </summary>
        public void Dispose()
        {
            _stop = true;
            _thread.Join();
        }
    }
}
