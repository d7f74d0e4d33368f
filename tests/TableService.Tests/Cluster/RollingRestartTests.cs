/*
 * Restarts three silos one by one while bot tables and a few real clients play on them, and checks
 * that no table falls back to an earlier version. The test body runs the cluster and compares
 * table summaries before and after each restart, while each Player drives its own match on a pool
 * thread and reconnects through whichever gateway is ready. They meet in the silos dictionary,
 * from which the players pick a live port, and in the results each Player leaves behind for the
 * final assertions. All the matches must then reach their end with scores that sum to zero.
 */
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;
using Mirel.TableService.Protocol;
using TableService.Tests.Gateway;
using Xunit.Abstractions;

namespace TableService.Tests.Cluster;

[Collection(ClusterCollection.Name)]
public sealed class RollingRestartTests(ITestOutputHelper output)
{
    // 100 in the suite; MIREL_ROLLING_TABLES=2000 for a run by hand.
    private static readonly int BotTables = int.TryParse(Environment.GetEnvironmentVariable("MIREL_ROLLING_TABLES"), out var n) && n > 0 ? n : 100;
    private const int Humans = 3;

    [Fact]
    public async Task Three_silos_restarted_one_after_another_under_load_lose_no_hand_and_every_player_resumes()
    {
        using var redis = RedisProcess.Start();
        string cluster = "roll-" + Guid.NewGuid().ToString("N")[..8];
        var lines = new List<string>();
        var settings = new TableServiceSettings
        {
            BotFillDelay = TimeSpan.FromMilliseconds(200),
            BotDelay = TimeSpan.FromMilliseconds(40),
            HandPause = TimeSpan.FromMilliseconds(200),
            TurnTimeout = TimeSpan.FromSeconds(60),
            AttachInterval = TimeSpan.FromMilliseconds(500),
            CallTimeout = TimeSpan.FromSeconds(30),
            KeepFinishedTables = true, // every table's end is read back from its log
        };
        // Called again with the same name after a restart, so the new silo takes the old one's
        // place in the same cluster and on the same Redis. Its port may be another one, which is
        // why ports are read from the server each time.
        TableServer Silo(string name)
        {
            var silo = new TableServer(0, new TableServiceOptions { Redis = redis.Connection, ClusterId = cluster, SiloName = name, Settings = settings, Log = l => { lock (lines) lines.Add(name + " " + l); } });
            silo.Start();
            return silo;
        }

        var silos = new Dictionary<string, TableServer> { ["r-a"] = Silo("r-a"), ["r-b"] = Silo("r-b"), ["r-c"] = Silo("r-c") };
        var players = new List<Player>();
        using var stop = new CancellationTokenSource();
        try
        {
            foreach (var silo in silos.Values) await silo.Service.Ready.WaitAsync(TimeSpan.FromSeconds(60));
            var grains = await silos["r-a"].Service.Ready;
            // Tables are started only once the cluster counts three active silos; started sooner,
            // they could all land on those that had joined.
            var management = grains.GetGrain<Orleans.Runtime.IManagementGrain>(0);
            while ((await management.GetHosts(onlyActive: true)).Count < 3) await Task.Delay(100);

            // Bot tables spread over the silos, and players on each gateway, each at a table of its own.
            var tables = Enumerable.Range(0, BotTables).Select(i => cluster + "-bots-" + i).ToList();
            await Task.WhenAll(tables.Select((id, i) => grains.GetGrain<ITableGrain>(id).Start(new TableSetup(id, new string?[4], 3, 77 + i))));
            // With three players and three silos, the remainder puts one player on each gateway.
            // Each restart therefore cuts somebody off, which the check on Resumes at the end
            // relies on.
            var ports = silos.Values.Select(s => s.Port).ToList();
            for (int i = 0; i < Humans; i++)
            {
                var player = new Player("rolling-" + i, ports[i % ports.Count]);
                players.Add(player);
            }

            // Drive blocks its thread, hence Task.Run. The ports are looked up anew on each call
            // and only from silos that are ready, so a player isn't sent to the one being
            // restarted.
            var driving = players.Select(p => Task.Run(() => p.Drive(() => silos.Values.Where(s => s.IsReady).Select(s => s.Port).ToList(), stop.Token))).ToList();
            // Lets the matches get going, so that the first restart hits hands in play.
            await Task.Delay(1500);

            // Each silo in turn: every table's progress noted, the silo stopped (gracefully) and started again.
            foreach (var name in silos.Keys.ToList())
            {
                // The progress is read through a silo that stays up: for r-a that is one of the
                // other two.
                var live = await silos.Values.First(s => s.Service.Options.SiloName != name).Service.Ready;
                var before = await Task.WhenAll(tables.Select(id => live.GetGrain<ITableGrain>(id).Summary()));
                // The old silo has to be fully stopped before its successor starts under the same
                // name.
                await silos[name].DisposeAsync();
                silos[name] = Silo(name);
                await silos[name].Service.Ready.WaitAsync(TimeSpan.FromSeconds(60));
                // The second reading goes through the restarted silo, which shows that it has
                // rejoined and can reach the tables.
                live = await silos[name].Service.Ready;
                var after = await Task.WhenAll(tables.Select(id => live.GetGrain<ITableGrain>(id).Summary()));
                for (int i = 0; i < tables.Count; i++)
                {
                    // The tables play on during the restart, so a higher version is expected and
                    // an equal one allowed. Going from 120 to 118 would mean that two stored steps
                    // were lost.
                    Assert.True(after[i].Version >= before[i].Version, tables[i] + " went back from version " + before[i].Version + " to " + after[i].Version + " when " + name + " restarted");
                }

                output.WriteLine(name + " restarted; tables on " + string.Join(", ", after.GroupBy(s => s.Silo).Select(g => g.Key + " " + g.Count())));
            }

            // Every table plays to its end; every player resumed after its gateway went and finished its match.
            var final = await silos["r-a"].Service.Ready;
            var deadline = DateTime.UtcNow.AddSeconds(120);
            TableSummary[] summaries;
            while (true)
            {
                summaries = await Task.WhenAll(tables.Select(id => final.GetGrain<ITableGrain>(id).Summary()));
                // Running out of time only leaves the loop; the assertion below then fails and
                // prints the summary of a table that is not done.
                if (summaries.All(s => s.Phase == "MatchOver") || DateTime.UtcNow > deadline) break;
                await Task.Delay(500);
            }

            // Three hands is what each table was started with. The tile count and the zero sum
            // would give away a state damaged by a move between silos.
            Assert.All(summaries, s => Assert.True(s.Phase == "MatchOver" && s.HandNumber == 3 && s.TileCount == 112 && s.Scores.Sum() == 0, s.ToString()));
            await Task.WhenAll(driving).WaitAsync(TimeSpan.FromSeconds(120));
            foreach (var player in players)
            {
                Assert.True(player.Finished, player.Name + " did not finish: " + player.Failure);
                Assert.True(player.Resumes >= 1, player.Name + " never had to resume");
                // Refusals that a restart or a late action can bring about are accepted; any other
                // error code fails the test.
                Assert.All(player.Client!.Errors, e => Assert.True(e.Code is ErrorCode.WindowClosed or ErrorCode.HandOver or ErrorCode.Unavailable, e.Code + ": " + e.Message));
            }
        }
        finally
        {
            stop.Cancel();
            // Client is still null if a player failed before connecting.
            foreach (var player in players) player.Client?.Dispose();
            foreach (var silo in silos.Values) await silo.DisposeAsync();
            lock (lines)
            {
                foreach (var line in lines.Where(l => l.Contains("Error", StringComparison.Ordinal)).TakeLast(30)) output.WriteLine(line);
            }
        }
    }

    // A player who plays its own match and, when its connection goes, resumes through a gateway that is up.
    private sealed class Player(string name, int port)
    {
        public string Name { get; } = name;

        public TableClient? Client { get; private set; }

        public int Resumes { get; private set; }

        public bool Finished { get; private set; }

        public string? Failure { get; private set; }

        /// <summary>
        /// Plays one match from login to MatchOver and never lets a failure out: apart from
        /// OutOfMemoryException, exceptions end up as text in Failure with Finished still false.
        /// The test can therefore await all the players first and then report each by name.
        /// </summary>
        public void Drive(Func<List<int>> livePorts, CancellationToken stop)
        {
            try
            {
                Client = new TableClient(port);
                string token = Client.Login(Name).Token!;
                string room = Client.Create(hands: 3).Room.RoomId;
                while (!stop.IsCancellationRequested)
                {
                    TableView view;
                    try
                    {
                        // Eight seconds without a turn is handled like a lost connection, since a
                        // table on the move and a dead gateway look the same from here.
                        view = Client.NextTurn(8_000);
                    }
                    catch (Exception e) when (e is TimeoutException or IOException or ObjectDisposedException or System.Net.Sockets.SocketException)
                    {
                        // The gateway went (or the table is moving): come back through one that is up, trying
                        // again as a client does when the one it reached goes too.
                        var deadline = DateTime.UtcNow.AddSeconds(60);
                        while (true)
                        {
                            var ports = livePorts();
                            // The old client is dropped before a new one is made. With no port
                            // ready the loop comes by here again with the same client, so its
                            // Dispose has to bear repeated calls.
                            Client.Dispose();
                            if (ports.Count == 0)
                            {
                                Thread.Sleep(200);
                                continue;
                            }

                            Client = new TableClient(ports[Random.Shared.Next(ports.Count)]);
                            try
                            {
                                var resumed = Client.ResumeWhenAvailable(token, 15_000);
                                // Landing in another room is not caught by the retry filter, so it
                                // ends the match as a failure at once.
                                if (resumed.RoomId != room) throw new InvalidOperationException("resumed in " + resumed.RoomId + ", not " + room);
                                break;
                            }
                            catch (Exception again) when (again is TimeoutException or IOException or System.Net.Sockets.SocketException && DateTime.UtcNow < deadline)
                            {
                                // Reached only within 60 seconds of the loss. After that the
                                // filter no longer matches, and the exception goes to the outer
                                // catch and is recorded.
                                Thread.Sleep(200);
                            }
                        }

                        // The next resume uses the token the new client holds now, not the one
                        // from the login.
                        token = Client.Token!;
                        Resumes++;
                        // Back to waiting for a turn: the view from before the loss may be out of
                        // date and must not be acted on.
                        continue;
                    }

                    if (view.Phase == Phase.MatchOver)
                    {
                        // The match counts only if it ended in the room the player created and the
                        // points cancel out.
                        Finished = view.RoomId == room && view.Scores.Sum() == 0;
                        return;
                    }

                    // The version says which state the choice was made from, so an action that
                    // comes too late can be refused instead of applied to a later turn.
                    Client.Act(TableClient.Choose(view), view.Version);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Failure = e.ToString();
            }
        }
    }
}
