/*
 * Builds a zip bundle in memory from a JSON descriptor and one 1 MiB entry, then times opening it
 * in one call or through a request that completes while the host steps frames. Both benchmarks
 * share the same bytes and unload the bundle they open.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>Opening a 1 MiB bundle from its bytes, at once and through the asynchronous request.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class BundleOpenBenchmarks
{
    private HeadlessHost _host = null!;
    private byte[] _bundle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Debug.ConsoleEnabled = false;
        var payload = new byte[1024 * 1024];
        new Random(2).NextBytes(payload);
        using var ms = new MemoryStream();
        // The archive writes its central directory when disposed, so the bytes are taken after
        // this block; the last argument keeps ms open for that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            // An archive in Create mode allows one open entry at a time, so this stream closes
            // before Big.bin is created.
            using (var d = zip.CreateEntry(AssetBundle.DescriptorName).Open())
            {
                d.Write("{\"name\":\"big.bytes\",\"mainAsset\":\"big\",\"assets\":[{\"name\":\"big\",\"type\":\"text\",\"file\":\"Big.bin\"}]}"u8);
            }

            using var s = zip.CreateEntry("Big.bin", CompressionLevel.Optimal).Open();
            s.Write(payload);
        }

        _bundle = ms.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "open 1 MiB bundle, sync")]
    public void Sync() => AssetBundle.LoadFromMemory(_bundle)!.Unload(true);

    /// <summary>Includes the frames stepped until the request is done (at least one).</summary>
    [Benchmark(Description = "open 1 MiB bundle, async request")]
    public void Async()
    {
        var request = AssetBundle.LoadFromMemoryAsync(_bundle);
        while (!request.IsDone) _host.Step();
        request.AssetBundle!.Unload(true);
    }
}
