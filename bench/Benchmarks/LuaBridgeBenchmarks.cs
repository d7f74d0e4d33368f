/*
 * Times a million crossings between C# and Lua in each direction, over two separate Lua states
 * that hold the same target object. Setup builds both states, compiles the loops into function
 * handles kept in fields, and runs every benchmark body once to check its result. The benchmark
 * methods then only call those handles, so script compilation stays out of the timings. Cleanup
 * disposes both states and then the host.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Tambric;

namespace Benchmarks;

/// <summary>
/// Calls across the script bridge, 10^6 per operation (figures are per call): Lua → a static framework
/// method and framework → a Lua function, through the export mechanism, beside NLua's reflective bridge. The
/// fair NLua peer keeps the method in a local, as ours does; the other looks it up through the imported type
/// on every call, as a script written without care would.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class LuaBridgeBenchmarks
{
    /// <summary>
    /// Serves as both the loop count and OperationsPerInvoke, so per-call figures hold only while
    /// every body makes exactly N calls.
    /// </summary>
    private const int N = 1_000_000;

    private HeadlessHost _host = null!;
    private KeraLuaEnv _env = null!;
    private LuaFunction _luaToFramework = null!;
    private LuaFunction _increment = null!;
    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaLuaToFramework = null!;
    private NLua.LuaFunction _nluaLuaToFrameworkLocal = null!;
    private NLua.LuaFunction _nluaIncrement = null!;

    /// <summary>With the shipped call budget (the watchdog on) or without it (no budget): what the budget costs.</summary>
    [Params(true, false)]
    public bool CallBudget { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var target = new SceneObject("bench");
        // The budget reaches this environment alone; the NLua rows run the same code under both
        // parameter values.
        _env = new KeraLuaEnv(CallBudget ? LuaLimits.Default : LuaLimits.Default with { CallBudgetMs = 0 });
        ScriptExports.ExportAll(_env);
        _env.SetGlobal("target", target);
        // The chunk copies the export and the global target into locals, so ExportAll and
        // SetGlobal must run first. The closure it returns counts the calls that answered false,
        // giving n only if all did.
        _luaToFramework = (LuaFunction)_env.DoString("""
            local IsNull, target = Tambric.EngineObjectExtensionForLua.IsNull, target
            return function(n)
              local hits = 0
              for i = 1, n do if not IsNull(target) then hits = hits + 1 end end
              return hits
            end
            """)[0]!;
        _increment = (LuaFunction)_env.DoString("return function(x) return x + 1 end")[0]!;

        _nlua = new NLua.Lua();
        _nlua.State.Encoding = System.Text.Encoding.UTF8;
        _nlua.LoadCLRPackage();
        _nlua["target"] = target;
        _nluaLuaToFramework = (NLua.LuaFunction)_nlua.DoString("""
            luanet.load_assembly('Mirel.Framework')
            local Ext = luanet.import_type('Tambric.EngineObjectExtensionForLua')
            local target = target
            return function(n)
              local hits = 0
              for i = 1, n do if not Ext.IsNull(target) then hits = hits + 1 end end
              return hits
            end
            """)[0];
        // Relies on the chunk above having loaded the assembly into this state. IsNull is fetched
        // once here, leaving no type lookup inside the loop.
        _nluaLuaToFrameworkLocal = (NLua.LuaFunction)_nlua.DoString("""
            local IsNull = luanet.import_type('Tambric.EngineObjectExtensionForLua').IsNull
            local target = target
            return function(n)
              local hits = 0
              for i = 1, n do if not IsNull(target) then hits = hits + 1 end end
              return hits
            end
            """)[0];
        _nluaIncrement = (NLua.LuaFunction)_nlua.DoString("return function(x) return x + 1 end")[0];
        // Also runs each path once before measurement; a wrong count throws here instead of
        // yielding a meaningless timing.
        if (LuaToFramework() != N || NLuaLuaToFramework() != N || NLuaLuaToFrameworkLocal() != N) throw new InvalidOperationException("the Lua loops did not run");
        if (FrameworkToLua() != N || NLuaFrameworkToLua() != N) throw new InvalidOperationException("the calls did not run");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _nlua.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The loop runs inside Lua, so the single Invoke that enters it is spread over N calls back
    /// into the framework.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = N, Description = "Lua → framework static (export table)")]
    public long LuaToFramework() => _luaToFramework.Invoke<int, long>(N);

    [Benchmark(OperationsPerInvoke = N, Description = "Lua → framework static (NLua, looked up on the type each call)")]
    public long NLuaLuaToFramework() => Convert.ToInt64(_nluaLuaToFramework.Call(N)[0], System.Globalization.CultureInfo.InvariantCulture);

    [Benchmark(OperationsPerInvoke = N, Description = "Lua → framework static (NLua, the method in a local)")]
    public long NLuaLuaToFrameworkLocal() => Convert.ToInt64(_nluaLuaToFrameworkLocal.Call(N)[0], System.Globalization.CultureInfo.InvariantCulture);

    [Benchmark(OperationsPerInvoke = N, Description = "framework → Lua function (cached LuaFunction, typed)")]
    public int FrameworkToLua()
    {
        int x = 0;
        // Each result feeds the next call (0, 1, 2 and so on), so the final x equals the number of
        // calls made.
        for (int i = 0; i < N; i++) x = _increment.Invoke<int, int>(x);
        return x;
    }

    [Benchmark(OperationsPerInvoke = N, Description = "framework → Lua function (NLua LuaFunction.Call)")]
    public int NLuaFrameworkToLua()
    {
        long x = 0;
        // The cast unboxes, so it needs an exact long: x goes in as an integer and adding 1 keeps
        // it one.
        for (int i = 0; i < N; i++) x = (long)_nluaIncrement.Call(x)[0];
        return (int)x;
    }
}
