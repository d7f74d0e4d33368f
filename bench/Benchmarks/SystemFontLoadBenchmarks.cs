using BenchmarkDotNet.Attributes;
using Engine;
using Engine.RaylibBackend;

namespace Benchmarks;

/// <summary>
/// Loading the Chinese system font's face the window falls back on: from the mapped file (what the window does) against
/// reading the whole file into memory first (what it did). Needs a Chinese system font (fonts-wqy-microhei).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SystemFontLoadBenchmarks
{
    private string _path = string.Empty;
    private int _face;

    [GlobalSetup]
    public void Find() => (_path, _face) = SystemFonts.FindChineseFont() ?? throw new InvalidOperationException("no Chinese system font");

    [Benchmark]
    public int Mapped() => SystemFonts.LoadFace(_path, _face)!.Length;

    [Benchmark(Baseline = true)]
    public int WholeFileRead()
    {
        var bytes = File.ReadAllBytes(_path);
        return TrueTypeCollection.ExtractFace(bytes, TrueTypeCollection.IsCollection(bytes) ? _face : 0).Length;
    }
}
