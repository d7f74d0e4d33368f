/*
 * Times a single host step with few or many Spinner behaviours alive, and a batch of 10,000
 * routines started and then finished by one step. Setup creates the behaviours plus one more
 * Spinner that owns the routines.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>Cost of one headless frame, and of running many short step routines.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private Spinner _routineHost = null!;

    [Params(0, 10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Debug.ConsoleEnabled = false;
        for (int i = 0; i < Behaviours; i++) new SceneObject("b" + i).AddComponent<Spinner>();
        // This one is updated too, so a frame runs 1 or 10,001 Update calls.
        _routineHost = new SceneObject("routines").AddComponent<Spinner>();
        // Work the host does on the first frames of new behaviours falls here, outside the
        // measurement.
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one headless frame")]
    public void Frame() => _host.Step();

    /// <summary>Starts 10,000 routines that each wait one frame, then runs the frame that finishes them.</summary>
    [Benchmark(Description = "start and finish 10,000 routines", OperationsPerInvoke = 1)]
    public void Routines()
    {
        // The figure covers the whole batch and the step, including the Update calls of the other
        // behaviours; it is not per routine.
        for (int i = 0; i < 10_000; i++) _routineHost.StartRoutine(OneFrame());
        _host.Step();
    }

    private static IEnumerator OneFrame()
    {
        yield return null;
    }

    public sealed class Spinner : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }
}
