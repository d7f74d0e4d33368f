using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;
using StackExchange.Redis;

namespace TableService.Tests.Cluster;

/// <summary>
/// A table activation that another silo has taken over (and written since) while it still plays: the
/// other silo's write is simulated in Redis, and the stale activation keeps its own timer running.
/// </summary>
[Collection(ClusterCollection.Name)]
public sealed class StaleTableTests
{
    [Fact]
    public async Task A_table_activation_whose_state_was_written_elsewhere_stops_and_its_table_goes_on_from_the_newer_state()
    {
        using var redis = RedisProcess.Start();
        string cluster = "stale-" + Guid.NewGuid().ToString("N")[..8];
        var lines = new List<string>();
        var settings = TableServiceSettings.Fast();
        settings.BotDelay = TimeSpan.FromMilliseconds(15);
        settings.KeepFinishedTables = true;
        await using var silo = new TableServer(0, new TableServiceOptions { Redis = redis.Connection, ClusterId = cluster, Settings = settings, Log = l => { lock (lines) lines.Add(l); } });
        silo.Start();
        var grains = await silo.Service.Ready.WaitAsync(TimeSpan.FromSeconds(60));
        using var direct = await ConnectionMultiplexer.ConnectAsync(redis.Connection);
        var db = direct.GetDatabase();

        const string room = "TSTALE0000001";
        var table = grains.GetGrain<ITableGrain>(room);
        Assert.True(await table.Start(new TableSetup(room, [null, null, null, null], 2, 99)));
        var server = direct.GetServer(direct.GetEndPoints()[0]);
        RedisKey stateKey = server.Keys(pattern: "*table/table/" + room).Single(k => !((string)k!).Contains("etag:", StringComparison.Ordinal));
        RedisKey etagKey = server.Keys(pattern: "*etag:table/table/" + room).Single();

        // The other silo's activation: it read the table at this point and wrote it (with its own ETag).
        while ((await table.Summary()).ActionCount < 10) await Task.Delay(10);
        byte[] newer = (await db.StringGetAsync(stateKey))!;
        while ((await table.Summary()).ActionCount < 30) await Task.Delay(10);
        long staleVersion = (await table.Summary()).Version;
        await db.StringSetAsync([new(stateKey, newer), new(etagKey, "other-silo")]);

        // The stale activation's next write is refused; it stops, and nothing it holds reaches Redis.
        for (int i = 0; i < 100 && !Stopped(); i++) await Task.Delay(50);
        Assert.True(Stopped(), "the stale activation did not stop");
        await Task.Delay(300);
        Assert.Equal(newer, (byte[])(await db.StringGetAsync(stateKey))!);
        Assert.Equal("other-silo", (string?)await db.StringGetAsync(etagKey));

        // Called again, the table comes back from the newer state and plays to a sound end from there.
        var resumed = await table.Summary();
        Assert.True(resumed.Version < staleVersion, resumed.Version + " is not behind the stale activation's " + staleVersion);
        TableSummary end;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while ((end = await table.Summary()).Phase != "MatchOver" && DateTime.UtcNow < deadline) await Task.Delay(100);
        Assert.True(end.Phase == "MatchOver" && end.HandNumber == 2 && end.TileCount == 112 && end.Scores.Sum() == 0, end.ToString());

        bool Stopped()
        {
            lock (lines) return lines.Any(l => l.Contains("written by another activation", StringComparison.Ordinal));
        }
    }
}
