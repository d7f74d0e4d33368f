using BenchmarkDotNet.Attributes;
using Orvex;

namespace Benchmarks;

/// <summary>Taking and giving back a reference to a cached loader.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class LoaderCacheBenchmarks
{
    private BenchHost _host = null!;
    private HotBytesLoader _held = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new BenchHost();
        File.WriteAllBytes(Path.Combine(_host.Streaming, "held.bin"), new byte[16]);
        File.WriteAllBytes(Path.Combine(_host.Streaming, "revived.bin"), new byte[16]);
        _held = HotBytesLoader.Load("held.bin", LoaderMode.Sync);
        HotBytesLoader.Load("revived.bin", LoaderMode.Sync).Release();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The loader stays held by another holder: the count goes 2, 1.</summary>
    [Benchmark(Description = "Load (AutoNew) + Release, loader held elsewhere")]
    public void Held() => HotBytesLoader.Load("held.bin", LoaderMode.Sync).Release();

    /// <summary>The count goes 1, 0: the loader is revived from the unused list and released to it again.</summary>
    [Benchmark(Description = "Load (AutoNew) + Release, revived from the unused list")]
    public void Revived() => HotBytesLoader.Load("revived.bin", LoaderMode.Sync).Release();
}
