// Load harness of the table service (not a test): many bot tables at once, played at full speed, on one
// silo in memory or on a cluster of silos kept in a Redis of its own on loopback.
//   dotnet run -c Release --project bench/TableLoad -- [--tables 1000] [--hands 4] [--silos 1|2]
using System.Diagnostics;
using System.Globalization;
using Mirel.TableService.Gateway;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;

int tables = 1000, hands = 4, silos = 1;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--tables": tables = value; break;
        case "--hands": hands = value; break;
        case "--silos": silos = value; break;
        default: throw new ArgumentException("unknown option " + args[i]);
    }
}

var settings = new TableServiceSettings { BotDelay = TimeSpan.Zero, HandPause = TimeSpan.Zero, BotFillDelay = TimeSpan.FromSeconds(1) };
using var redis = silos > 1 ? RedisProcess.Start() : null;
var hosts = new List<TableServiceHost>();
for (int s = 0; s < silos; s++)
{
    hosts.Add(new TableServiceHost(new TableServiceOptions
    {
        Redis = redis?.Connection,
        ClusterId = "load-" + Environment.ProcessId,
        SiloName = "silo-" + (char)('a' + s),
        Settings = settings,
        Log = line => { if (line.Contains("[Error]", StringComparison.Ordinal) || line.Contains("[Critical]", StringComparison.Ordinal)) Console.WriteLine(line); },
    }));
}

var factories = await Task.WhenAll(hosts.Select(h => h.StartAsync()));
var management = factories[0].GetGrain<Orleans.Runtime.IManagementGrain>(0);
while ((await management.GetHosts(onlyActive: true)).Count < silos) await Task.Delay(100);
Console.WriteLine($"{silos} silo(s) up{(redis is null ? " (in-memory storage)" : " (Redis clustering and storage on " + redis.Connection + ")")}; {tables} tables of {hands} hands");

// Warm up the code paths so the figures are of the steady state.
await Play(factories, 16, 1, "warm");

GC.Collect();
GC.WaitForPendingFinalizers();
long baseline = GC.GetTotalMemory(forceFullCollection: true);
TableServiceMetrics.StartRecording(tables * hands * 120);
var watch = Stopwatch.StartNew();
var ids = await StartAll(factories, tables, hands, "load");
long started = GC.GetTotalMemory(forceFullCollection: true);
var (actions, placed) = await WaitAll(factories[0], ids);
watch.Stop();
var (samples, engine) = TableServiceMetrics.StopRecording();
Array.Sort(samples);
Array.Sort(engine);

double seconds = watch.Elapsed.TotalSeconds;
Console.WriteLine($"tables: {tables} simultaneous, {hands} hands each; placed {string.Join(", ", placed.OrderBy(p => p.Key).Select(p => p.Key + " " + p.Value))}");
Console.WriteLine($"elapsed: {seconds:F2} s; hands/s: {tables * hands / seconds:F0}; actions/s: {actions / seconds:F0} ({actions} actions)");
Console.WriteLine($"memory per table (all started, after a full collection): {(started - baseline) / (double)tables / 1024:F1} KiB");
Console.WriteLine($"per-action latency (rules + export + store), ms: median {Percentile(samples, 0.5):F3}, p99 {Percentile(samples, 0.99):F3}, max {samples[^1]:F3} ({samples.Length} samples)");
Console.WriteLine($"rules engine alone, ms: median {Percentile(engine, 0.5):F4}, p99 {Percentile(engine, 0.99):F4}");

foreach (var host in hosts) await host.DisposeAsync();
return 0;

static async Task Play(IGrainFactory[] factories, int count, int hands, string prefix) =>
    await WaitAll(factories[0], await StartAll(factories, count, hands, prefix));

static async Task<List<string>> StartAll(IGrainFactory[] factories, int count, int hands, string prefix)
{
    var ids = Enumerable.Range(0, count).Select(i => prefix + "-" + Environment.ProcessId + "-" + i).ToList();
    await Task.WhenAll(ids.Select((id, i) => factories[i % factories.Length].GetGrain<ITableGrain>(id).Start(new TableSetup(id, new string?[4], hands, 1000 + i))));
    return ids;
}

static async Task<(long Actions, Dictionary<string, int> Placed)> WaitAll(IGrainFactory grains, List<string> ids)
{
    while (true)
    {
        var summaries = await Task.WhenAll(ids.Select(id => grains.GetGrain<ITableGrain>(id).Summary()));
        if (summaries.All(s => s.Phase == "MatchOver"))
        {
            foreach (var s in summaries)
            {
                if (s.TileCount != 112 || s.Scores.Sum() != 0) throw new InvalidOperationException("a table ended unsound: " + s);
            }

            return (summaries.Sum(s => (long)s.ActionCount), summaries.GroupBy(s => s.Silo).ToDictionary(g => g.Key, g => g.Count()));
        }

        await Task.Delay(200);
    }
}

static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
