/*
 * Checks that a host retries with another port when the one it chose is already in use. The test
 * occupies a port, makes the host's port chooser return it twice, and then expects a working lobby
 * and one log line for each failed attempt.
 */
using System.Net;
using System.Net.Sockets;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;

namespace TableService.Tests.Hosting;

public sealed class SiloStartTests
{
    [Fact]
    public async Task A_silo_whose_free_port_is_taken_before_it_binds_starts_on_another()
    {
        // Another process got the port between the probe and the bind (as silos starting together do).
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port; the socket holds it until the test ends.
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        taken.Listen();
        int takenPort = ((IPEndPoint)taken.LocalEndPoint!).Port;
        // Two entries make the first two attempts fail; once the queue is empty, the chooser falls
        // back to a port that is really free.
        var ports = new Queue<int>([takenPort, takenPort]);
        var lines = new List<string>();
        await using var host = new TableServiceHost(new TableServiceOptions { Settings = TableServiceSettings.Fast(), Log = line => { lock (lines) lines.Add(line); } })
        {
            ChooseSiloPort = () => ports.Count > 0 ? ports.Dequeue() : TableServiceHost.FreePort(),
        };

        var grains = await host.StartAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.NotNull(await grains.Lobby(0).ListRooms());
        Assert.Empty(ports);
        // Log lines may arrive from other threads, so the list is read under the same lock that
        // guards its writes.
        lock (lines) Assert.Equal(2, lines.Count(l => l.StartsWith("silo port taken meanwhile", StringComparison.Ordinal)));
    }
}
