using BenchmarkDotNet.Attributes;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;

namespace Benchmarks;

/// <summary>
/// A password login (PBKDF2-SHA256, 600,000 iterations: tens of milliseconds by design) through the account
/// grain of an in-process silo, and a table grain's call with and without eight logins hashing at the same
/// time. The hash runs off the grain's turn, so the table's call should not wait for it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class AccountLoginBenchmarks
{
    private const string Password = "bench password";
    private TableServiceHost _host = null!;
    private IGrainFactory _grains = null!;
    private CancellationTokenSource? _stop;
    private Task[] _loops = [];

    /// <summary>Whether eight other logins run all the while (for the table call).</summary>
    [Params(false, true)]
    public bool LoginsRunning { get; set; }

    [GlobalSetup]
    public async Task Setup()
    {
        _host = new TableServiceHost(new TableServiceOptions { Settings = TableServiceSettings.Fast() });
        _grains = await _host.StartAsync();
        for (int i = 0; i < 9; i++) await _grains.GetGrain<IAccountGrain>("bench " + i).Register(Password);
        _ = await _grains.GetGrain<ITableGrain>("TBENCH").Summary();
        if (!LoginsRunning) return;
        _stop = new CancellationTokenSource();
        var token = _stop.Token;
        _loops = [.. Enumerable.Range(1, 8).Select(i => Task.Run(async () =>
        {
            var account = _grains.GetGrain<IAccountGrain>("bench " + i);
            while (!token.IsCancellationRequested) await account.CheckPassword(Password);
        }))];
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        _stop?.Cancel();
        await Task.WhenAll(_loops);
        await _host.DisposeAsync();
    }

    /// <summary>One login with name and password: the account grain checks the hash.</summary>
    [Benchmark]
    public async Task<bool> PasswordLogin() => (await _grains.GetGrain<IAccountGrain>("bench 0").CheckPassword(Password)).Ok;

    /// <summary>A call to a table grain (its summary), as a player's action reaches its table.</summary>
    [Benchmark]
    public async Task<long> TableCall() => (await _grains.GetGrain<ITableGrain>("TBENCH").Summary()).Version;
}
