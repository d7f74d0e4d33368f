/*
 * Runs two silos of the table service on one Redis and checks that a table outlives the loss of
 * the silo that hosts it. One test aborts a silo inside the test process, the other kills a silo
 * in a process of its own. Both play until the table waits for the client's discard, ask the
 * table's Summary which silo holds it, take that silo down, resume on the survivor by token,
 * compare hand number and version with those noted before, and play on to MatchOver. Silos join up
 * by sharing the Redis connection and the cluster id.
 */
using TableService.Tests.Gateway;
using Mirel.TableService.Protocol;
using Mirel.TableService.Gateway;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;
using Xunit.Abstractions;

namespace TableService.Tests.Cluster;

[Collection(ClusterCollection.Name)]
public sealed class TwoSiloClusterTests(ITestOutputHelper output)
{
    /// <summary>
    /// Returns as soon as the silo is started, without waiting for Ready, so the caller can start
    /// several and then wait for them. The turn timeout of 60 seconds matters: a seat out of time
    /// goes on auto-play, which would move the version on while the player is still changing silos.
    /// </summary>
    private static TableServer StartSilo(RedisProcess redis, string cluster, string name, Action<string> log)
    {
        var server = new TableServer(0, new TableServiceOptions
        {
            Redis = redis.Connection,
            ClusterId = cluster,
            SiloName = name,
            Log = line => log(name + " " + line),
            Settings = new TableServiceSettings
            {
                BotFillDelay = TimeSpan.FromMilliseconds(200),
                BotDelay = TimeSpan.Zero,
                HandPause = TimeSpan.Zero,
                TurnTimeout = TimeSpan.FromSeconds(60),
                AttachInterval = TimeSpan.FromMilliseconds(500),
                CallTimeout = TimeSpan.FromSeconds(30),
                KeepFinishedTables = true, // the finished table is read back on the survivor
            },
        });
        server.Start();
        return server;
    }

    [Fact]
    public async Task A_table_whose_silo_goes_down_mid_hand_comes_back_on_the_other_and_its_player_finishes_the_hand()
    {
        using var redis = RedisProcess.Start();
        // A fresh id for each run, so silos of one run never join those of another.
        string cluster = "test-" + Guid.NewGuid().ToString("N")[..8];
        var lines = new List<string>();
        // Called by both silos from their own threads, hence the lock; the output loop at the end
        // takes the same one.
        void Log(string line)
        {
            lock (lines) lines.Add(line);
        }

        var silos = new Dictionary<string, TableServer>
        {
            ["silo-a"] = StartSilo(redis, cluster, "silo-a", Log),
            ["silo-b"] = StartSilo(redis, cluster, "silo-b", Log),
        };
        try
        {
            foreach (var silo in silos.Values) await silo.Service.Ready.WaitAsync(TimeSpan.FromSeconds(60));

            // Accounts live in the cluster's grain storage: registered on one silo, it logs in on the other, and
            // its name alone logs in nowhere.
            using (var registering = new TableClient(silos["silo-a"].Port))
            {
                registering.Send(Service.Account, (uint)AccountMsg.Register, new Register { Name = "cluster-owner", Password = "a cluster password" });
                registering.Expect(Service.Account, (uint)AccountMsg.LoginReply);
            }

            using (var elsewhere = new TableClient(silos["silo-b"].Port))
            {
                elsewhere.Send(Service.Account, (uint)AccountMsg.LoginRequest, new LoginRequest { Name = "cluster-owner" });
                Assert.Equal(ErrorCode.BadCredentials, elsewhere.ExpectError().Code);
                elsewhere.Send(Service.Account, (uint)AccountMsg.LoginRequest, new LoginRequest { Name = "cluster-owner", Password = "a cluster password" });
                Assert.Equal("cluster-owner", LoginReply.Parser.ParseFrom(elsewhere.Expect(Service.Account, (uint)AccountMsg.LoginReply)).Name);
            }

            var client = new TableClient(silos["silo-a"].Port);
            var token = client.Login("cluster-player").Token!;
            var room = client.Create(hands: 2).Room.RoomId;
            // Stops where the table can only wait for this client. The bots play without delay, so
            // at another point the version could move between reading it and stopping the silo.
            var view = client.PlayToOwnDiscard(1);

            // Sit on the gateway of the table's own silo, then stop that silo (gateway and grains) mid-hand.
            var grains = await silos["silo-a"].Service.Ready;
            // The table may have been placed on either silo, whichever gateway the client used.
            // Summary gives the host by its SiloName, which is also the key in the dictionary.
            string home = (await grains.GetGrain<ITableGrain>(room).Summary()).Silo;
            Assert.Contains(home, silos.Keys);
            if (home != "silo-a")
            {
                client.Dispose();
                client = new TableClient(silos[home].Port);
                Assert.True(client.Resume(token).Resumed);
                token = client.Token!; // a resume replaces the token
                view = client.NextTurn(); // the same turn: the table waits for this seat's discard
            }

            long versionBefore = view.Version;
            int handBefore = view.HandNumber;
            Assert.NotEqual(Phase.MatchOver, view.Phase);
            // Single holds because there are exactly two keys and the assertion above made sure
            // that home is one of them.
            var survivor = silos.Keys.Single(k => k != home);
            await silos[home].AbortAsync();
            // Taken out so that the finally block disposes only the silo that is still running.
            silos.Remove(home);
            // The gateway must have gone down with its silo: the old connection has to close
            // within 10 seconds before a new one is opened.
            Assert.True(client.Frames.WaitClosed(10_000));
            client.Dispose();

            // The player comes back through the other gateway with its token and plays the same hand out.
            client = new TableClient(silos[survivor].Port);
            var resumed = client.Resume(token);
            Assert.True(resumed.Resumed);
            Assert.Equal(room, resumed.RoomId);
            view = client.NextTurn(30_000);
            // The same hand at the same version means that no action was lost and none was played
            // twice on the way to the survivor.
            Assert.Equal(handBefore, view.HandNumber);
            Assert.Equal(versionBefore, view.Version);
            int actions = 0;
            while (view.Phase != Phase.MatchOver)
            {
                Assert.Equal(112, TableClient.TileCount(view));
                client.Act(TableClient.Choose(view), view.Version);
                view = client.NextTurn(60_000);
                // Bounds the loop: the 500th action fails the test, so a match that never ends
                // cannot hang it.
                Assert.True(++actions < 500);
            }

            Assert.Equal(0, view.HandResult!.Points.Sum());
            Assert.Equal(0, view.Scores.Sum());
            client.AssertOnlyStaleRefusals();
            var summary = await (await silos[survivor].Service.Ready).GetGrain<ITableGrain>(room).Summary();
            Assert.Equal(survivor, summary.Silo);
            Assert.Equal(112, summary.TileCount);
            client.Dispose();
        }
        finally
        {
            // Silos are disposed before the log is written, so their shutdown lines can still be
            // among the last 60. After a failure ahead of the abort, both are still in the
            // dictionary and both are disposed here.
            foreach (var silo in silos.Values) await silo.DisposeAsync();
            lock (lines)
            {
                foreach (var line in lines.Where(l => !l.Contains("ServerGC", StringComparison.Ordinal)).TakeLast(60)) output.WriteLine(line);
            }
        }
    }

    [Fact]
    public async Task A_table_whose_silo_process_is_killed_mid_hand_comes_back_on_the_other_and_its_player_finishes_the_hand()
    {
        using var redis = RedisProcess.Start();
        string cluster = "kill-" + Guid.NewGuid().ToString("N")[..8];
        var lines = new List<string>();
        void Log(string line)
        {
            lock (lines) lines.Add(line);
        }

        await using var survivor = StartSilo(redis, cluster, "silo-a", Log);
        // Runs as a separate process, so that Kill can end it without touching the survivor in the
        // test process.
        using var doomed = new SiloProcess(redis.Connection, cluster, "silo-b", Log);
        try
        {
            var grains = await survivor.Service.Ready.WaitAsync(TimeSpan.FromSeconds(60));
            int doomedPort = await doomed.RunningAsync();
            // Rooms are opened only once the cluster counts two active hosts; before that, no
            // table could land on the silo that is to die.
            var management = grains.GetGrain<Orleans.Runtime.IManagementGrain>(0);
            while ((await management.GetHosts(onlyActive: true)).Count < 2) await Task.Delay(100);

            // Tables go to either silo: take rooms until one's table is in the process about to die.
            TableClient? client = null;
            string? token = null, room = null;
            TableView? view = null;
            // A non-null room doubles as the sign that a table was found. Were both silos equally
            // likely, twelve tables in a row would miss silo-b once in 4096 runs. Clients connect
            // to the doomed port, so gateway and table go down together.
            for (int attempt = 0; attempt < 12 && room is null; attempt++)
            {
                var candidate = new TableClient(doomedPort);
                var login = candidate.Login("doomed-" + attempt);
                var joined = candidate.Create(hands: 2).Room.RoomId;
                var first = candidate.PlayToOwnDiscard(1);
                // Client, token, room and view are set together, so they describe the same
                // candidate; one whose table sits on the survivor is dropped.
                if ((await grains.GetGrain<ITableGrain>(joined).Summary()).Silo == "silo-b")
                {
                    (client, token, room, view) = (candidate, login.Token, joined, first);
                }
                else
                {
                    candidate.Dispose();
                }
            }

            Assert.NotNull(room);
            long versionBefore = view!.Version;
            int handBefore = view.HandNumber;
            doomed.Kill();
            Assert.True(client!.Frames.WaitClosed(10_000));
            client.Dispose();

            client = new TableClient(survivor.Port);
            // This is the login's token, still unspent because no resume has come before.
            var resumed = client.ResumeWhenAvailable(token!);
            Assert.True(resumed.Resumed);
            Assert.Equal(room, resumed.RoomId);
            view = client.NextTurn(60_000);
            Assert.Equal((handBefore, versionBefore), (view.HandNumber, view.Version));
            while (view.Phase != Phase.MatchOver)
            {
                Assert.Equal(112, TableClient.TileCount(view));
                client.Act(TableClient.Choose(view), view.Version);
                view = client.NextTurn(60_000);
            }

            Assert.Equal(0, view.Scores.Sum());
            client.AssertOnlyStaleRefusals();
            Assert.Equal("silo-a", (await grains.GetGrain<ITableGrain>(room!).Summary()).Silo);
            client.Dispose();
        }
        finally
        {
            // The survivor is disposed only after this block and may still be logging, so the list
            // is read under the lock.
            lock (lines)
            {
                foreach (var line in lines.Where(l => !l.Contains("ServerGC", StringComparison.Ordinal)).TakeLast(40)) output.WriteLine(line);
            }
        }
    }
}
