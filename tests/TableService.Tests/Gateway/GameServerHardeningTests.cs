/*
 * Checks that a connection which stops reading or goes silent is dropped while a healthy one keeps
 * working. Each test starts its own DevGameServer with limits short enough to expire within
 * seconds, and a second FrameClient proves by echo that the server still serves others.
 */
using System.Diagnostics;
using Mirel.DevServer.Game;
using Mirel.TableService.Gateway;

namespace TableService.Tests.Gateway;

public sealed class GameServerHardeningTests
{
    [Fact]
    public void A_client_that_never_reads_does_not_block_a_new_one_and_is_dropped()
    {
        using var server = new DevGameServer { SendTimeout = TimeSpan.FromSeconds(1), SendQueueCapacity = 64 };
        server.Start();

        // The attacker asks for far more than any buffer holds and never reads a byte.
        using var hog = new FrameClient(server.Port, read: false);
        hog.Send((uint)DevCommands.Main, (uint)DevCommands.SendMany, DevCommands.SendManyRequest(1_000_000, 16_000));
        // Waiting for the accept makes sure the hog is connected before the new client's time is
        // measured.
        Assert.True(SpinWait.SpinUntil(() => server.AcceptedCount == 1, 5000));

        var watch = Stopwatch.StartNew();
        using var next = new FrameClient(server.Port);
        next.Send((uint)DevCommands.Main, (uint)DevCommands.Echo, [42]);
        Assert.Equal(new byte[] { 42 }, next.Expect((uint)DevCommands.Main, (uint)DevCommands.Echo, 3000));
        Assert.True(watch.ElapsedMilliseconds < 3000, "the new client waited " + watch.ElapsedMilliseconds + " ms");

        // The hog's writes time out and its connection goes; the reading client stays.
        Assert.True(SpinWait.SpinUntil(() => server.Sessions.Count == 1, 10_000), "the non-reading session was not closed");
        next.Send((uint)DevCommands.Main, (uint)DevCommands.Echo, [43]);
        Assert.Equal(new byte[] { 43 }, next.Expect((uint)DevCommands.Main, (uint)DevCommands.Echo));
    }

    [Fact]
    public void An_idle_connection_is_closed_and_an_active_one_is_not()
    {
        using var server = new DevGameServer { IdleTimeout = TimeSpan.FromMilliseconds(1500) };
        server.Start();
        using var idle = new FrameClient(server.Port);
        using var active = new FrameClient(server.Port);
        var watch = Stopwatch.StartNew();
        // Three seconds is twice the idle limit of 1500 ms, while an echo about every 100 ms keeps
        // the active connection well inside it.
        while (watch.ElapsedMilliseconds < 3000)
        {
            active.Send((uint)DevCommands.Main, (uint)DevCommands.Echo, [1]);
            Assert.NotNull(active.Expect((uint)DevCommands.Main, (uint)DevCommands.Echo));
            Thread.Sleep(100);
        }

        // The idle client has sent nothing since it connected, so its limit ran out during the
        // loop.
        Assert.True(idle.WaitClosed(5000));
        active.Send((uint)DevCommands.Main, (uint)DevCommands.Echo, [2]);
        Assert.Equal(new byte[] { 2 }, active.Expect((uint)DevCommands.Main, (uint)DevCommands.Echo));
    }
}
