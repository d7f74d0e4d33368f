/*
 * Plays one match through nginx in front of two in-process silos that share one Redis and one
 * cluster id, and aborts the silo holding the player's connection halfway through a hand. The
 * client then reconnects to the same nginx port with its login token and must find its room at the
 * same version before playing on to the end. Redis, the silos and nginx start in that order,
 * because nginx is configured with the ports the silos report.
 */
using Mirel.TableService.Gateway;
using Mirel.TableService.Hosting;
using Mirel.TableService.Protocol;
using TableService.Tests.Gateway;
using Xunit.Abstractions;

namespace TableService.Tests.Cluster;

[Collection(ClusterCollection.Name)]
public sealed class LoadBalancerTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_player_behind_nginx_keeps_playing_when_the_gateway_it_was_on_dies()
    {
        using var redis = RedisProcess.Start();
        string cluster = "lb-" + Guid.NewGuid().ToString("N")[..8];
        var lines = new List<string>();
        var settings = new TableServiceSettings
        {
            BotFillDelay = TimeSpan.FromMilliseconds(200),
            BotDelay = TimeSpan.Zero,
            HandPause = TimeSpan.Zero,
            TurnTimeout = TimeSpan.FromSeconds(60),
            AttachInterval = TimeSpan.FromMilliseconds(500),
            CallTimeout = TimeSpan.FromSeconds(30),
        };
        var silos = new List<TableServer>();
        foreach (var name in new[] { "gw-a", "gw-b" })
        {
            // The log callback can be called from several threads and by both silos, so each
            // access to the shared list takes the same lock, as does the printing at the end.
            var silo = new TableServer(0, new TableServiceOptions { Redis = redis.Connection, ClusterId = cluster, SiloName = name, Settings = settings, Log = l => { lock (lines) lines.Add(name + " " + l); } });
            silo.Start();
            silos.Add(silo);
        }

        NginxStream? nginx = null;
        try
        {
            foreach (var silo in silos) await silo.Service.Ready.WaitAsync(TimeSpan.FromSeconds(60));
            nginx = new NginxStream(silos.Select(s => s.Port));

            var client = new TableClient(nginx.Port);
            var token = client.Login("behind-nginx").Token!;
            var room = client.Create(hands: 2).Room.RoomId;
            var view = client.PlayToOwnDiscard(1);
            long versionBefore = view.Version;

            // The gateway the connection went through dies (its silo with it).
            var mine = silos.Single(s => s.Game.Sessions.Any(x => x.Tag is GatewayConnection { Name: "behind-nginx" }));
            await mine.AbortAsync();
            // Taken out of the list so that the cleanup doesn't dispose it a second time and
            // Assert.Single below can name the survivor.
            silos.Remove(mine);
            Assert.True(client.Frames.WaitClosed(10_000));
            client.Dispose();

            // Connecting to the same address again reaches the other gateway; the seat and the hand are there.
            client = new TableClient(nginx.Port);
            var resumed = client.ResumeWhenAvailable(token);
            Assert.True(resumed.Resumed);
            Assert.Equal(room, resumed.RoomId);
            view = client.NextTurn(30_000);
            // The table was waiting for this player's discard, so nothing should have moved it on:
            // an equal version shows that no action was lost or repeated by the move.
            Assert.Equal(versionBefore, view.Version);
            Assert.Contains(Assert.Single(silos).Game.Sessions, x => x.Tag is GatewayConnection { Name: "behind-nginx" });
            int actions = 0;
            while (view.Phase != Phase.MatchOver)
            {
                client.Act(TableClient.Choose(view), view.Version);
                view = client.NextTurn(60_000);
                // Ends the test if the match never reaches MatchOver.
                Assert.True(++actions < 800);
            }

            Assert.Equal(0, view.Scores.Sum());
            client.AssertOnlyStaleRefusals();
            client.Dispose();
        }
        finally
        {
            if (nginx is not null) output.WriteLine(nginx.Logs);
            nginx?.Dispose();
            foreach (var silo in silos) await silo.DisposeAsync();
            lock (lines)
            {
                foreach (var line in lines.TakeLast(40)) output.WriteLine(line);
            }
        }
    }
}
