using System.Diagnostics;

namespace Benchmarks;

/// <summary>
/// A measured run of consecutive table frames (not BenchmarkDotNet's separate iterations, which start each frame
/// cold): each frame timed on its own, then the median, tail and allocations per frame printed.
/// Run with <c>dotnet run -c Release --project bench/Benchmarks -- --frame-times [frames]</c>; the client runs with
/// tiered PGO off (see Client.csproj), so set <c>DOTNET_TieredPGO=0</c> to measure the frames as it runs them.
/// </summary>
internal static class FrameTimes
{
    public static int Run(int frames)
    {
        var bench = new GameTableFrameBenchmarks();
        bench.Setup();
        try
        {
            for (int i = 0; i < 1000; i++) bench.Frame();
            var ticks = new long[frames];
            GC.Collect();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < frames; i++)
            {
                long t = Stopwatch.GetTimestamp();
                bench.Frame();
                ticks[i] = Stopwatch.GetTimestamp() - t;
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            gen0 = GC.CollectionCount(0) - gen0;
            Array.Sort(ticks);
            double Us(double q) => ticks[Math.Min(frames - 1, (int)(q * frames))] * 1e6 / Stopwatch.Frequency;
            bool pgo = AppContext.TryGetSwitch("System.Runtime.TieredPGO", out bool on) ? on : Environment.GetEnvironmentVariable("DOTNET_TieredPGO") != "0";
            Console.WriteLine($"table frames (tiered PGO {(pgo ? "on" : "off")}): {frames}, median {Us(0.5):F1} us, p95 {Us(0.95):F1} us, p99 {Us(0.99):F1} us, max {Us(1):F1} us, "
                + $"{(double)allocated / frames:F1} B allocated a frame, {gen0} gen-0 collections, {bench.DrawCommands} draw commands a frame, result {(GameTableFrameBenchmarks.ResultShown ? "shown" : "not shown")}");
            return 0;
        }
        finally
        {
            bench.Cleanup();
        }
    }
}
