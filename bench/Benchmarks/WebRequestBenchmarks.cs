using BenchmarkDotNet.Attributes;
using Engine;
using Mirel.DevServer.Content;

namespace Benchmarks;

/// <summary>
/// One GET from the dev content server on loopback: the engine's request (worker threads, delivery on the
/// main thread of a headless host stepped until it is done) against awaiting HttpClient directly.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WebRequestBenchmarks
{
    private BenchHost _host = null!;
    private DevContentServer _server = null!;
    private HttpClient _client = null!;
    private Uri _uri = null!;

    [Params(2 * 1024, 1024 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new BenchHost();
        var root = Path.Combine(_host.Root, "served");
        Directory.CreateDirectory(root);
        var data = new byte[Size];
        new Random(1).NextBytes(data);
        File.WriteAllBytes(Path.Combine(root, "file.bytes"), data);
        _server = new DevContentServer(root);
        _server.Start();
        _uri = new Uri(_server.BaseUrl + "file.bytes");
        _client = new HttpClient();
        _host.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _server.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "HttpClient.GetByteArrayAsync")]
    public async Task<int> HttpClientGet() => (await _client.GetByteArrayAsync(_uri).ConfigureAwait(false)).Length;

    [Benchmark(Description = "WebRequest, main-thread delivery")]
    public int EngineRequest()
    {
        var request = new WebRequest(_uri) { DisableCache = true }.Send();
        while (!request.IsDone)
        {
            _host.Host.Step();
            Thread.Yield();
        }

        return request.Response!.Data!.Length;
    }
}
