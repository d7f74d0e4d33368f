using BenchmarkDotNet.Attributes;
using Engine;
using Tambric;

namespace Benchmarks;

/// <summary>What a restart of the script environment costs: a new state with every exported class, then its disposal.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LuaEnvBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = new HeadlessHost();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "new environment with the export table, then dispose")]
    public int CreateExportDispose()
    {
        using var env = new KeraLuaEnv();
        ScriptExports.ExportAll(env);
        env.AddBuildin("rapidjson", typeof(RapidJson));
        return env.Memory;
    }
}
