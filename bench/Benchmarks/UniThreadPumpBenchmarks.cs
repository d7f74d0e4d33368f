using BenchmarkDotNet.Attributes;
using Engine;
using Orvex;

namespace Benchmarks;

/// <summary>The task-group pump with nothing to deliver (the steady state of every frame), and one round trip of a worker task.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class UniThreadPumpBenchmarks
{
    private BenchHost _host = null!;
    private UniThread _pump = null!;
    private static readonly byte[] Result = [1];

    [GlobalSetup]
    public void Setup()
    {
        _host = new BenchHost();
        _pump = new SceneObject("_UniThread").AddComponent<UniThread>();
        _host.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "pump, nothing to deliver")]
    public void IdlePump() => _pump.Pump();

    [Benchmark(Description = "enqueue a worker task and pump until it is delivered")]
    public void RoundTrip()
    {
        bool done = false;
        UniThread.EnqueueAsyncMainTask("t", () => Result, _ => done = true, null);
        while (!done) _pump.Pump();
    }
}
