/*
 * Setup builds two script states, each with its own scene object bound to the global tr, and
 * compiles chunks that return a closure. The benchmarks only call those closures with the loop
 * count, so compilation stays outside the timing. Because the loop runs inside Lua, one call from
 * C# is spread over all its iterations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Tambric;

namespace Benchmarks;

/// <summary>
/// Vector arithmetic from Lua, per operation: pure Lua value arithmetic (a + b * 2), a vector property read
/// and written through the bridge (tr.LocalPosition = tr.LocalPosition + step), beside the same in C# and
/// through NLua's reflective bridge (vectors as boxed userdata, + through op_Addition).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LuaVectorBenchmarks
{
    private const int N = 100_000;

    private HeadlessHost _host = null!;
    private KeraLuaEnv _env = null!;
    private LuaFunction _arith = null!;
    private LuaFunction _property = null!;
    /// <summary>
    /// Its position is not reset between invocations, so the x that the property loop returns is a
    /// running total, not N.
    /// </summary>
    private Transform _transform = null!;
    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaProperty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _env = new KeraLuaEnv();
        ScriptExports.ExportAll(_env);
        _transform = new SceneObject("bench").Transform;
        _env.SetGlobal("tr", _transform);
        _arith = (LuaFunction)_env.DoString("""
            local V3 = Engine.Vector3
            return function(n)
              local a, b = V3(0, 0, 0), V3(1, 2, 3)
              for i = 1, n do a = a + b * 2 end
              return a.x
            end
            """)[0]!;
        // The chunk copies tr into a local once, so SetGlobal has to come before it; the loop then
        // reaches tr and step as upvalues, without global lookups.
        _property = (LuaFunction)_env.DoString("""
            local tr, step = tr, Engine.Vector3(1, 0, 0)
            return function(n)
              for i = 1, n do tr.LocalPosition = tr.LocalPosition + step end
              return tr.LocalPosition.x
            end
            """)[0]!;
        // Each step adds 1 * 2 to x, so N = 100,000 gives 200,000, a whole number that floating
        // point holds exactly; hence the plain != comparison.
        if (LuaArithmetic() != 2.0 * N) throw new InvalidOperationException("the Lua loop did not run");

        _nlua = new NLua.Lua();
        _nlua.LoadCLRPackage();
        _nlua["tr"] = new SceneObject("bench-nlua").Transform;
        // ExportAll ran on the other state only, so the step arrives here as a .NET vector, and
        // the script reads X in capitals.
        _nlua["step"] = new Vector3(1, 0, 0);
        _nluaProperty = (NLua.LuaFunction)_nlua.DoString("""
            local tr, step = tr, step
            return function(n)
              for i = 1, n do tr.LocalPosition = tr.LocalPosition + step end
              return tr.LocalPosition.X
            end
            """)[0];
        NLuaPropertyRoundTrip();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _nlua.Dispose();
        _host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = N, Description = "Lua: a = a + b * 2 (Lua values)")]
    public double LuaArithmetic() => _arith.Invoke<int, double>(N);

    [Benchmark(OperationsPerInvoke = N, Description = "Lua: tr.LocalPosition = tr.LocalPosition + step (bridge both ways)")]
    public double LuaPropertyRoundTrip() => _property.Invoke<int, double>(N);

    [Benchmark(OperationsPerInvoke = N, Description = "NLua: tr.LocalPosition = tr.LocalPosition + step (boxed userdata)")]
    public double NLuaPropertyRoundTrip() => Convert.ToDouble(_nluaProperty.Call(N)[0], System.Globalization.CultureInfo.InvariantCulture);

    [Benchmark(Baseline = true, OperationsPerInvoke = N, Description = "C#: a = a + b * 2")]
    public float CSharpArithmetic()
    {
        // Returning a.X keeps the loop's result in use, so the JIT cannot drop the work.
        Vector3 a = Vector3.Zero, b = new(1, 2, 3);
        for (int i = 0; i < N; i++) a += b * 2;
        return a.X;
    }
}
