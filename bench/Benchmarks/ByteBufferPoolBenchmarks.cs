using BenchmarkDotNet.Attributes;
using Frame.Game.Services;

namespace Benchmarks;

/// <summary>
/// The network layer's buffer pool: what filling it costs (the client does it once at start-up; its 400 idle buffers
/// stay for the whole run) and a buffer's round trip through it carrying a packet's bytes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ByteBufferPoolBenchmarks
{
    private readonly byte[] _packet = new byte[1024];

    [GlobalSetup(Target = nameof(RoundTrip))]
    public void Fill() => ByteBufferPool.CreatePool();

    [Benchmark]
    public int CreatePool()
    {
        ByteBufferPool.CreatePool();
        return ByteBufferPool.Count;
    }

    [Benchmark]
    public int RoundTrip()
    {
        var buffer = ByteBufferPool.PopPacket(_packet, _packet.Length);
        int length = buffer.Length;
        ByteBufferPool.DropPacket(buffer);
        return length;
    }
}
