using BenchmarkDotNet.Attributes;
using Engine;
using Tambric;

namespace Benchmarks;

/// <summary>
/// What the script profiler costs: a call from the framework into a script that makes 100 Lua calls, with no
/// profiler, with the profiler attached but off (the state of every development run until F9), and on.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScriptProfilerBenchmarks
{
    private HeadlessHost _host = null!;
    private LuaFunction _work = null!;
    private ScriptProfiler? _profiler;

    public enum State
    {
        None,
        Off,
        On,
    }

    [Params(State.None, State.Off, State.On)]
    public State Profiler { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var env = LuaModule.Instance.getEvn();
        _work = (LuaFunction)env.DoString("""
            local function f(i) return i * 2 end
            return function()
              local s = 0
              for i = 1, 100 do s = s + f(i) end
              return s
            end
            """)[0]!;
        if (Profiler != State.None) _profiler = ScriptProfiler.Attach(on: Profiler == State.On);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _profiler?.TurnOff();
        _host.Dispose();
    }

    [Benchmark(Description = "one call into a script making 100 Lua calls")]
    public object? Call() => _work.Call()[0];
}
