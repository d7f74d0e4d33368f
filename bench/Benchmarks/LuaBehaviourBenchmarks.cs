using BenchmarkDotNet.Attributes;
using Engine;
using Tambric;

namespace Benchmarks;

/// <summary>
/// A behaviour calling its bound table, 10^5 per operation (figures are per call): a handler found by name,
/// one found by dotted path, a name known to be missing, beside a direct call of a held Lua function (no lookup).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class LuaBehaviourBenchmarks
{
    private const int N = 100_000;

    private HeadlessHost _host = null!;
    private KeraLuaEnv _env = null!;
    private LuaBehaviour _behaviour = null!;
    private LuaTable _table = null!;
    private LuaFunction _handler = null!;
    /// <summary>
    /// Built once with its boxed 1, so the CallLuaFunction loops do not allocate an argument array
    /// per call.
    /// </summary>
    private readonly object?[] _arg = [1L];

    /// <summary>With the shipped limits or without the per-call limit: what the limit costs.</summary>
    [Params(true, false)]
    public bool CallBudget { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Debug.ConsoleEnabled = false;
        _env = new KeraLuaEnv(CallBudget ? LuaLimits.Default : LuaLimits.Default with { CallBudgetMs = 0 });
        var r = _env.DoString("""
            local T = { hits = 0, ui = { panel = {} } }
            function T.onPointerClick(self, e) self.hits = self.hits + 1 end
            function T.ui.panel.onShow(self, e) self.hits = self.hits + 1 end
            return T, T.onPointerClick
            """);
        _table = (LuaTable)r[0]!;
        _handler = (LuaFunction)r[1]!;
        _behaviour = new SceneObject("bench").AddComponent<LuaBehaviour>();
        _behaviour.bindTable(_table);
        if (_behaviour.CallLuaFunction("onPointerClick", _arg) is null || _behaviour.CallLuaFunction("missing", _arg) is not null)
        {
            throw new InvalidOperationException("the table is not bound");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The behaviour is bound to a table of _env, so it is destroyed while that Lua state is
        // still open.
        EngineObject.DestroyImmediate(_behaviour);
        _env.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N, Description = "held Lua function, called directly")]
    public int Direct()
    {
        // The table is passed by hand because the handler takes self as its first parameter.
        for (int i = 0; i < N; i++) _handler.Call(_table, _arg[0]);
        return N;
    }

    [Benchmark(OperationsPerInvoke = N, Description = "CallLuaFunction, handler by name")]
    public int ByName()
    {
        for (int i = 0; i < N; i++) _behaviour.CallLuaFunction("onPointerClick", _arg);
        return N;
    }

    [Benchmark(OperationsPerInvoke = N, Description = "CallLuaFunction, handler by dotted path")]
    public int ByPath()
    {
        for (int i = 0; i < N; i++) _behaviour.CallLuaFunction("ui.panel.onShow", _arg);
        return N;
    }

    [Benchmark(OperationsPerInvoke = N, Description = "CallLuaFunction, name known to be missing")]
    public int Missing()
    {
        // T has no onDrag, so no handler runs and the figure is the cost of finding nothing.
        for (int i = 0; i < N; i++) _behaviour.CallLuaFunction("onDrag", _arg);
        return N;
    }
}
