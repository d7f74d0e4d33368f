/*
 * Compares three ways to read 1,000 files of 64 KiB: a plain loop, Parallel.For with the results
 * kept, and async HotBytesLoader instances completed while the host is stepped. Setup writes the
 * files under the streaming folder and keeps a relative name for the loaders and a full path for
 * the File calls. Figures are per file, and each benchmark returns the total length so that its
 * result is used.
 */
using BenchmarkDotNet.Attributes;
using Orvex;

namespace Benchmarks;

/// <summary>1,000 reads of 64 KiB files: async byte loaders on the worker pool against one thread reading the files.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class HotBytesReadBenchmarks
{
    private const int Files = 1000;
    private BenchHost _host = null!;
    private string[] _names = null!;
    private string[] _paths = null!;
    /// <summary>
    /// Allocated once and refilled by each call, so the array itself does not show in the memory
    /// column.
    /// </summary>
    private readonly HotBytesLoader[] _loaders = new HotBytesLoader[Files];

    [GlobalSetup]
    public void Setup()
    {
        _host = new BenchHost();
        var data = new byte[64 * 1024];
        new Random(1).NextBytes(data);
        _names = new string[Files];
        _paths = new string[Files];
        Directory.CreateDirectory(Path.Combine(_host.Streaming, "files"));
        for (int i = 0; i < Files; i++)
        {
            _names[i] = "files/f" + i + ".bin";
            _paths[i] = Path.Combine(_host.Streaming, _names[i]);
            File.WriteAllBytes(_paths[i], data);
        }

        _host.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "File.ReadAllBytes, one thread", OperationsPerInvoke = Files)]
    public long ReadAllBytes()
    {
        long total = 0;
        // Each array is garbage once its length is read, whereas the other two benchmarks hold all
        // 62.5 MiB until the end.
        foreach (var p in _paths) total += File.ReadAllBytes(p).Length;
        return total;
    }

    /// <summary>The same reads spread over the pool, every result kept until the end (as the loaders keep theirs).</summary>
    [Benchmark(Description = "File.ReadAllBytes, Parallel.For, results kept", OperationsPerInvoke = Files)]
    public long ParallelKept()
    {
        var kept = new byte[Files][];
        // Each index writes only its own slot, so the threads need no lock.
        Parallel.For(0, Files, i => kept[i] = File.ReadAllBytes(_paths[i]));
        long total = 0;
        foreach (var k in kept) total += k.Length;
        return total;
    }

    [Benchmark(Description = "HotBytesLoader async, worker pool", OperationsPerInvoke = Files)]
    public long AsyncLoaders()
    {
        for (int i = 0; i < Files; i++) _loaders[i] = HotBytesLoader.Load(_names[i], LoaderMode.Async);
        int done;
        do
        {
            _host.Host.Step();
            // Loaders may finish in any order, so the completed ones are counted afresh after each
            // step.
            done = 0;
            foreach (var l in _loaders) if (l.IsCompleted) done++;
        }
        while (done < Files);

        long total = 0;
        foreach (var l in _loaders)
        {
            total += l.Bytes!.Length;
            l.Release();
        }

        // Collects the released loaders now; otherwise the next call could revive them from the
        // unused list and skip the file reads.
        AbstractResourceLoader.ImmediatelyGcCollect();
        return total;
    }
}
