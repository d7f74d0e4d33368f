using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Tambric;

namespace Benchmarks;

/// <summary>
/// One megabyte of CSV text (id, name, score, ratio per line), two jobs, three ways each:
/// "lpeg" from Lua, a .NET Regex (for the numbers also with EnumerateMatches, which makes no Match object per
/// hit), and a hand-written C# matcher of the same grammar.
/// Numbers: every run of digits, collected in order (a Lua table of strings; a list of strings).
/// Csv: check that the whole text is lines of comma-separated fields (no values made).
/// ns per byte = Mean / 1,048,576. The Lua rows allocate their values on the Lua heap, which the memory
/// column does not see: the managed allocations are the bridge's call only.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public partial class LpegBenchmarks
{
    private const int Size = 1 << 20;

    private KeraLuaEnv _env = null!;
    private LuaFunction _lpegNumbers = null!;
    private LuaFunction _lpegCsv = null!;
    private LuaFunction _lpegScan = null!;
    private string _text = null!;
    private byte[] _bytes = null!;

    [GeneratedRegex(@"[0-9]+", RegexOptions.CultureInvariant)]
    private static partial Regex Digits();

    [GeneratedRegex(@"\A(?:[^,\n]*(?:,[^,\n]*)*\n)*\z", RegexOptions.CultureInvariant)]
    private static partial Regex CsvText();

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder(Size + 64);
        var rng = new Random(7);
        for (int i = 0; sb.Length < Size - 64; i++)
        {
            sb.Append(i).Append(",player").Append(rng.Next(1000)).Append(',').Append(rng.Next(100000))
                .Append(',').Append(rng.Next(100)).Append('.').Append(rng.Next(100)).Append('\n');
        }

        while (sb.Length < Size - 1) sb.Append('x');
        sb.Append('\n');
        _text = sb.ToString();
        _bytes = Encoding.ASCII.GetBytes(_text);

        _env = new KeraLuaEnv();
        LpegModule.Register(_env);
        _env.SetGlobal("text", _text);
        var fns = _env.DoString("""
            local lpeg = require 'lpeg'
            local R, S, C, Ct = lpeg.R, lpeg.S, lpeg.C, lpeg.Ct
            local text = text
            local numbers = Ct((C(R'09'^1) + 1)^0)
            local field = (1 - S',\n')^0
            local line = field * (',' * field)^0 * '\n'
            local csv = line^0 * -1
            local scan = (R'09'^1 + 1)^0
            return function() return #lpeg.match(numbers, text) end,
                   function() return lpeg.match(csv, text) end,
                   function() return lpeg.match(scan, text) end
            """);
        _lpegNumbers = (LuaFunction)fns[0]!;
        _lpegCsv = (LuaFunction)fns[1]!;
        _lpegScan = (LuaFunction)fns[2]!;

        int n1 = LpegNumbers(), n2 = RegexNumbers(), n3 = HandNumbers();
        if (n1 != n2 || n2 != n3 || RegexEnumerateNumbers() != n1) throw new InvalidOperationException($"numbers differ: {n1} {n2} {n3}");
        int c1 = LpegCsv(), c2 = RegexCsv(), c3 = HandCsv();
        if (c1 != c2 || c2 != c3) throw new InvalidOperationException($"csv differ: {c1} {c2} {c3}");
    }

    [GlobalCleanup]
    public void Cleanup() => _env.Dispose();

    [Benchmark(Description = "numbers: lpeg Ct((C(R'09'^1) + 1)^0) from Lua")]
    public int LpegNumbers() => (int)(long)_lpegNumbers.Call()[0]!;

    [Benchmark(Description = "numbers: lpeg (R'09'^1 + 1)^0, the scan without captures")]
    public int LpegScan() => (int)(long)_lpegScan.Call()[0]!;

    [Benchmark(Description = "numbers: Regex [0-9]+ Matches into a list")]
    public int RegexNumbers()
    {
        var list = new List<string>();
        foreach (Match m in Digits().Matches(_text)) list.Add(m.Value);
        return list.Count;
    }

    [Benchmark(Description = "numbers: Regex [0-9]+ EnumerateMatches into a list")]
    public int RegexEnumerateNumbers()
    {
        var list = new List<string>();
        var text = _text.AsSpan();
        foreach (var m in Digits().EnumerateMatches(text)) list.Add(text.Slice(m.Index, m.Length).ToString());
        return list.Count;
    }

    [Benchmark(Baseline = true, Description = "numbers: hand-written scan into a list")]
    public int HandNumbers()
    {
        var list = new List<string>();
        var s = _bytes;
        for (int i = 0; i < s.Length;)
        {
            if ((uint)(s[i] - '0') > 9)
            {
                i++;
                continue;
            }

            int start = i;
            while (i < s.Length && (uint)(s[i] - '0') <= 9) i++;
            list.Add(Encoding.ASCII.GetString(s, start, i - start));
        }

        return list.Count;
    }

    [Benchmark(Description = "csv check: lpeg (field * (',' * field)^0 * '\\n')^0 * -1 from Lua")]
    public int LpegCsv() => (int)(long)_lpegCsv.Call()[0]!;

    [Benchmark(Description = "csv check: Regex IsMatch of the whole text")]
    public int RegexCsv() => CsvText().IsMatch(_text) ? _text.Length + 1 : 0;

    [Benchmark(Description = "csv check: hand-written matcher")]
    public int HandCsv()
    {
        var s = _bytes;
        int i = 0;
        while (i < s.Length)
        {
            while (true)
            {
                while (i < s.Length && s[i] != ',' && s[i] != '\n') i++;
                if (i < s.Length && s[i] == ',') i++;
                else break;
            }

            if (i >= s.Length || s[i] != '\n') return 0;
            i++;
        }

        return i + 1;
    }
}
