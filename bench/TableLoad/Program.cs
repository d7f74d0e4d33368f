// Load harness of the table service (not a test): many bot tables at once, played at full speed, on one
// silo in memory or on a cluster of silos kept in a Redis of its own on loopback.
//   dotnet run -c Release --project bench/TableLoad -- [--tables 1000] [--hands 4] [--silos 1|2] [--quick-match N [--gateway 1]]
// --gateway 1: the quick matches come as the client's frames over real sockets to each silo's gateway.
// Tables start straight away (no lobby, so no bot-fill wait), at most --start-window of them starting at a
// time; a start the silo refuses (full) is tried again a moment later.
using System.Diagnostics;
using System.Globalization;
using Mirel.TableService.Gateway;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;

int tables = 1000, hands = 4, silos = 1, startWindow = 2000, maxTables = 60_000, storageConcurrency = 2048, quickMatch = 0, rate = 2000, lobbyShards = 8, botDelayMs = 0;
bool runtimeStorage = false, gateway = false, stopping = false;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--tables": tables = value; break;
        case "--hands": hands = value; break;
        case "--silos": silos = value; break;
        case "--start-window": startWindow = value; break;
        case "--max-tables-per-silo": maxTables = value; break;
        case "--storage-concurrency": storageConcurrency = value; break;
        case "--quick-match": quickMatch = value; break;
        case "--rate": rate = value; break;
        case "--lobby-shards": lobbyShards = value; break;
        case "--bot-delay-ms": botDelayMs = value; break;
        case "--runtime-redis-storage": runtimeStorage = value != 0; break;
        case "--gateway": gateway = value != 0; break;
        default: throw new ArgumentException("unknown option " + args[i]);
    }
}

var settings = new TableServiceSettings
{
    BotDelay = TimeSpan.FromMilliseconds(botDelayMs), HandPause = TimeSpan.Zero, BotFillDelay = TimeSpan.FromSeconds(1), MaxTablesPerSilo = maxTables,
    StorageWriteConcurrency = storageConcurrency, RuntimeRedisStorage = runtimeStorage, LobbyShards = lobbyShards,
    KeepFinishedTables = true, // a sample of the finished tables is read back below
};
using var redis = silos > 1 ? RedisProcess.Start() : null;
var hosts = new List<TableServiceHost>();
var servers = new List<TableServer>();
for (int s = 0; s < silos; s++)
{
    var options = new TableServiceOptions
    {
        Redis = redis?.Connection,
        ClusterId = "load-" + Environment.ProcessId,
        SiloName = "silo-" + (char)('a' + s),
        Settings = settings,
        Log = line => { if (!stopping && line.Contains("[Error]", StringComparison.Ordinal) || line.Contains("[Critical]", StringComparison.Ordinal)) Console.WriteLine(line); },
    };
    if (gateway)
    {
        // A silo with its gateway on a loopback port of its own, as the service runs.
        var server = new TableServer(0, options);
        server.Start();
        servers.Add(server);
        hosts.Add(server.Service);
    }
    else
    {
        hosts.Add(new TableServiceHost(options));
    }
}

var factories = gateway ? await Task.WhenAll(hosts.Select(h => h.Ready)) : await Task.WhenAll(hosts.Select(h => h.StartAsync()));
var management = factories[0].GetGrain<Orleans.Runtime.IManagementGrain>(0);
while ((await management.GetHosts(onlyActive: true)).Count < silos) await Task.Delay(100);
Console.WriteLine($"{silos} silo(s) up{(redis is null ? " (in-memory storage)" : " (Redis clustering and storage on " + redis.Connection + ", " + (runtimeStorage ? "the runtime's Redis storage" : "writes batched per silo") + ")")}; {tables} tables of {hands} hands; {storageConcurrency} writes under way per silo at most; bots act {(botDelayMs == 0 ? "at once" : "after " + botDelayMs + " ms")}");

if (quickMatch > 0)
{
    if (gateway) await GatewayQuickMatch.RunAsync([.. servers.Select(s => s.Port)], quickMatch, rate);
    else await QuickMatches(factories, quickMatch, rate);
    stopping = true; // pushes to players whose sockets just closed are refused as the silos stop: not the run's errors
    foreach (var server in servers) await server.DisposeAsync();
    foreach (var host in hosts.Except(servers.Select(s => s.Service))) await host.DisposeAsync();
    return 0;
}

// Warm up the code paths so the figures are of the steady state.
await Run(factories, 64, 1, "warm", startWindow);

GC.Collect();
GC.WaitForPendingFinalizers();
long baselineRss = Rss();
long peakRss = baselineRss;
long peakActive = 0;
using var sampler = new Timer(_ =>
{
    long now = Rss();
    if (now > Interlocked.Read(ref peakRss)) Interlocked.Exchange(ref peakRss, now);
    long active = TableServiceMetrics.ActiveTables;
    if (active > Interlocked.Read(ref peakActive)) Interlocked.Exchange(ref peakActive, active);
}, null, 0, 100);
TableServiceMetrics.StartRecording();
var gcPauseBefore = GC.GetTotalPauseDuration();
int[] gcBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
long cpuBefore = (long)Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
long allocatedBefore = GC.GetTotalAllocatedBytes();
TableServiceMetrics.MeasureBotDecisions = true;
var botBefore = TableServiceMetrics.BotDecisions;
var watch = Stopwatch.StartNew();
var (ids, refusals) = await Run(factories, tables, hands, "load", startWindow);
watch.Stop();
var (action, engine, storage) = TableServiceMetrics.StopRecording();
long rss = Interlocked.Read(ref peakRss);
var gcPause = GC.GetTotalPauseDuration() - gcPauseBefore;
string gcCounts = string.Join("/", Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g) - gcBefore[g]));
double cpuSeconds = ((long)Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - cpuBefore) / 1000.0;
long allocated = GC.GetTotalAllocatedBytes() - allocatedBefore;
var botAfter = TableServiceMetrics.BotDecisions;
TableServiceMetrics.MeasureBotDecisions = false;
double botSeconds = (botAfter.Cpu - botBefore.Cpu).TotalSeconds;

// Every table ended sound (a sample of them read back: each summary replays the table from its log).
var random = new Random(7);
var sample = ids.OrderBy(_ => random.Next()).Take(2000).ToList();
var summaries = await Task.WhenAll(sample.Select((id, i) => factories[i % factories.Length].GetGrain<ITableGrain>(id).Summary()));
foreach (var s in summaries)
{
    if (s.Phase != "MatchOver" || s.TileCount != 112 || s.Scores.Sum() != 0) throw new InvalidOperationException("a table ended unsound: " + s);
}

double seconds = watch.Elapsed.TotalSeconds;
Console.WriteLine($"tables: {tables}, {hands} hands each, all finished; starts refused (silo full) and retried: {refusals}; placed (sample) {string.Join(", ", summaries.GroupBy(s => s.Silo).OrderBy(g => g.Key).Select(g => g.Key + " " + g.Count()))}");
Console.WriteLine($"elapsed: {seconds:F2} s; hands/s: {tables * hands / seconds:F0}; actions/s: {action.Count / seconds:F0} ({action.Count} actions)");
Console.WriteLine($"per action (rules + storage write + views), ms: p50 {action.Percentile(0.5):F2}, p99 {action.Percentile(0.99):F2}, max {action.MaxMs:F1}");
Console.WriteLine($"rules engine alone, ms: p50 {engine.Percentile(0.5):F3}, p99 {engine.Percentile(0.99):F3}");
Console.WriteLine($"storage write, ms: p50 {storage.Percentile(0.5):F2}, p99 {storage.Percentile(0.99):F2}, max {storage.MaxMs:F1} ({storage.Count} writes)");
Console.WriteLine($"process CPU: {cpuSeconds:F1} s over {seconds:F2} s ({cpuSeconds / seconds:F1} of {Environment.ProcessorCount} cores, {cpuSeconds * 1e6 / Math.Max(1, action.Count):F0} µs an action); GC: {gcCounts} collections (gen 0/1/2), paused {gcPause.TotalMilliseconds:F0} ms in all; allocated {allocated / 1048576.0:F0} MiB, {allocated / (double)Math.Max(1, action.Count) / 1024:F1} KiB an action");
Console.WriteLine($"the service's bot decisions (the load's players, played inside the table grains): {botAfter.Count - botBefore.Count} taking {botSeconds:F1} s of thread CPU, {botSeconds * 1e6 / Math.Max(1, action.Count):F0} µs an action, {botSeconds / Math.Max(0.001, cpuSeconds) * 100:F0} % of the process CPU");
Console.WriteLine($"RSS during the run: {baselineRss / 1048576.0:F0} MiB before, peak {rss / 1048576.0:F0} MiB, at most {Interlocked.Read(ref peakActive)} tables in play at once");

// Memory of tables in play: as many again, dealt and waiting on bots that do not act (at full speed the
// tables above finish too fast to be in play all at once), after a full collection.
settings.BotDelay = TimeSpan.FromHours(1);
GC.Collect();
GC.WaitForPendingFinalizers();
long idleBefore = Rss();
long activeBefore = TableServiceMetrics.ActiveTables;
var idle = Enumerable.Range(0, Math.Min(tables, maxTables * silos)).Select(i => "idle-" + Environment.ProcessId + "-" + i).ToList();
using (var gate = new SemaphoreSlim(startWindow))
{
    await Task.WhenAll(idle.Select(async (id, i) =>
    {
        await gate.WaitAsync();
        try { await factories[i % factories.Length].GetGrain<ITableGrain>(id).Start(new TableSetup(id, new string?[4], hands, 5000 + i)); }
        finally { gate.Release(); }
    }));
}

while (TableServiceMetrics.ActiveTables - activeBefore < idle.Count) await Task.Delay(50);
await Task.Delay(1000); // their first deal
GC.Collect();
GC.WaitForPendingFinalizers();
long idleAfter = Rss();
Console.WriteLine($"RSS of tables in play: {idle.Count} tables dealt and waiting: {(idleAfter - idleBefore) / 1048576.0:F0} MiB, {(idleAfter - idleBefore) / (double)idle.Count / 1024:F1} KiB per table; process peak {Math.Max(rss, idleAfter) / 1048576.0:F0} MiB");

// The hosts go down one after another while Redis, if started, is still running.
foreach (var host in hosts) await host.DisposeAsync();
return 0;

// Lobby load: `count` players log in (untimed), then each asks for a quick match once, the requests spread
// evenly at `perSecond`; reports the rate achieved and the latency of a quick match (player grain, lobby
// shard, seat written; a full room starts its table).
static async Task QuickMatches(IGrainFactory[] factories, int count, int perSecond)
{
    var players = new (IPlayerGrain Grain, string Token)[count];
    var connection = new NullConnection();
    var references = factories.Select(f => f.CreateObjectReference<IClientConnection>(connection)).ToArray();
    using (var gate = new SemaphoreSlim(2000))
    {
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                var grain = factories[i % factories.Length].GetGrain<IPlayerGrain>("qm-" + Environment.ProcessId + "-" + i);
                players[i] = (grain, (await grain.Login(references[i % references.Length])).Token);
            }
            finally { gate.Release(); }
        }));
    }

    var latency = new LatencyRecorder();
    long refused = 0, shed = 0, timedOut = 0;
    var watch = Stopwatch.StartNew();
    var calls = new List<Task>(count);
    for (int i = 0; i < count; i++)
    {
        long due = (long)(i * 1000.0 / perSecond);
        long wait = due - watch.ElapsedMilliseconds;
        if (wait > 0) await Task.Delay((int)wait);
        var (grain, token) = players[i];
        calls.Add(Task.Run(async () =>
        {
            long started = Stopwatch.GetTimestamp();
            try
            {
                var reply = await grain.QuickMatch(token);
                latency.Record(Stopwatch.GetElapsedTime(started));
                if (!reply.Ok) Interlocked.Increment(ref refused);
            }
            catch (Orleans.Runtime.LimitExceededException)
            {
                Interlocked.Increment(ref shed); // a grain's queue was full: refused at once
            }
            catch (TimeoutException)
            {
                Interlocked.Increment(ref timedOut);
            }
        }));
    }

    await Task.WhenAll(calls);
    double seconds = watch.Elapsed.TotalSeconds;
    Console.WriteLine($"quick match: {count} requests asked at {perSecond}/s; done in {seconds:F2} s: {latency.Count / seconds:F0}/s answered; refused {refused}, shed (a grain's queue full) {shed}, timed out {timedOut}");
    Console.WriteLine($"quick match latency, ms: p50 {latency.Percentile(0.5):F2}, p99 {latency.Percentile(0.99):F2}, max {latency.MaxMs:F1}");
}

// Starts every table (at most `window` starts outstanding; a refused start is tried again), then waits for all to finish.
static async Task<(List<string> Ids, long Refusals)> Run(IGrainFactory[] factories, int count, int hands, string prefix, int window)
{
    var ids = Enumerable.Range(0, count).Select(i => prefix + "-" + Environment.ProcessId + "-" + i).ToList();
    long finishedBefore = TableServiceMetrics.FinishedTables;
    long refusals = 0;
    using var gate = new SemaphoreSlim(window);
    var starts = ids.Select(async (id, i) =>
    {
        await gate.WaitAsync();
        try
        {
            var table = factories[i % factories.Length].GetGrain<ITableGrain>(id);
            while (!await table.Start(new TableSetup(id, new string?[4], hands, 1000 + i)))
            {
                Interlocked.Increment(ref refusals);
                await Task.Delay(200);
            }
        }
        finally
        {
            gate.Release();
        }
    }).ToList();
    await Task.WhenAll(starts);
    while (TableServiceMetrics.FinishedTables - finishedBefore < count) await Task.Delay(50);
    return (ids, refusals);
}

static long Rss()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
    {
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    }

    return Environment.WorkingSet;
}

// The harness's players have no client: pushes go nowhere.
internal sealed class NullConnection : IClientConnection
{
    public Task Push(uint mainCmd, uint subCmd, byte[] data) => Task.CompletedTask;

    public Task Kick(string reason) => Task.CompletedTask;
}
