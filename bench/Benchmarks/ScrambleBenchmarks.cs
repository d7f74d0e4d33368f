using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>
/// Head scramble of a small and a large file: the cost must not grow with the file. The rotation distance
/// depends on the length modulo 10: 2 KiB + 2 bytes and 10 MiB share one distance, 2 KiB and 10 MiB + 8
/// bytes another.
/// </summary>
[MemoryDiagnoser]
public class ScrambleBenchmarks
{
    private readonly PellamEncryptHelper _helper = new();
    private byte[] _data = null!;

    [Params(2 * 1024, 2 * 1024 + 2, 10 * 1024 * 1024, 10 * 1024 * 1024 + 8)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        BenchSettings.Load();
        _data = new byte[Size];
        new Random(2).NextBytes(_data);
    }

    [Benchmark(Description = "scramble")]
    public byte[] Encrypt() => _helper.Encrypt(_data);

    [Benchmark(Description = "unscramble")]
    public byte[] Decrypt() => _helper.Decrypt(_data);
}
