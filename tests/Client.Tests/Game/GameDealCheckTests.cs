/*
 * Checks that the client notices when a hand's reveal has been falsified. A real table service
 * plays a two-hand match with the headless client, but the client connects to TamperingProxy,
 * which opens its own connection to the service. Bytes from the client pass through unparsed;
 * frames from the service are parsed, handed to the test's delegate and rebuilt. The delegate
 * changes only reveals, and the test then reads the client's verdict on each hand from its output.
 */
using System.Net;
using System.Net.Sockets;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Google.Protobuf;
using Mirel.TableService.Gateway;
using Mirel.TableService.Hosting;
using Mirel.TableService.Protocol;

namespace Client.Tests.Game;

/// <summary>A dishonest server, played by a proxy that rewrites the real service's reveals on their way to the real client.</summary>
public sealed class GameDealCheckTests
{
    [Fact]
    public async Task The_client_catches_a_forged_and_a_replayed_reveal_and_says_so()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirel-game-forged-" + Guid.NewGuid().ToString("N"));
        var settings = TableServiceSettings.Fast();
        settings.BotDelay = TimeSpan.FromMilliseconds(5);
        await using var server = new TableServer(0, new TableServiceOptions { Settings = settings });
        server.Start();

        // Hand 1's reveal gets another key; hand 2 gets hand 1's genuine reveal again.
        DealReveal? firstReveal = null;
        using var proxy = new TamperingProxy(server.Port, (main, sub, data) =>
        {
            if (main != (uint)Service.Table || sub != (uint)TableMsg.View) return data;
            var view = TableView.Parser.ParseFrom(data);
            if (view.HandResult?.Reveal is not { } reveal) return data;
            if (reveal.HandNumber == 1)
            {
                // The copy is taken before the key is changed below, so it stays genuine for hand
                // 2. A second view of hand 1 does not replace it.
                firstReveal ??= reveal.Clone();
                var key = reveal.Key.ToByteArray();
                // One flipped bit keeps the key's length and changes its value: 0x41 becomes 0x40.
                // Each view is parsed afresh, so a repeated view gets the same forged key, not the
                // real one flipped back.
                key[0] ^= 0x01;
                reveal.Key = ByteString.CopyFrom(key);
            }
            else if (firstReveal is not null)
            {
                // This reveal is unaltered, so what gives it away is its hand number, as the
                // message expected below says.
                view.HandResult.Reveal = firstReveal;
            }

            return view.ToByteArray();
        });
        try
        {
            var r = ClientProcess.Run(["--headless", "--autoplay", "2", "--data-dir", dir, "--game-server", "127.0.0.1:" + proxy.Port], timeoutSeconds: 240);
            // A failed check must not end the match: the client still plays both hands and exits
            // normally.
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            var all = r.Output + r.Error;
            var lines = r.Output.Split('\n').Where(l => l.Contains("hand over:", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, lines.Count);
            Assert.Contains("deal NOT verified (mismatch: the key does not match its commitment)", lines[0], StringComparison.Ordinal);
            Assert.Contains("deal NOT verified (mismatch: the reveal is for hand 1, this is hand 2)", lines[1], StringComparison.Ordinal);
            Assert.DoesNotContain("deal verified", string.Join("\n", lines), StringComparison.Ordinal);
            Assert.Contains("[Game] deal check FAILED for hand 1", all, StringComparison.Ordinal);
            Assert.Contains("[Game] deal check FAILED for hand 2", all, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>Passes a client's frames to the server as they are and the server's through <c>tamper</c>.</summary>
    private sealed class TamperingProxy : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();

        /// <summary>
        /// The listener starts before the constructor returns, so Port is valid and connections can
        /// queue even before the accept loop runs.
        /// </summary>
        public TamperingProxy(int target, Func<uint, uint, byte[], byte[]> tamper)
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client;
                    try
                    {
                        client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    }
                    catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
                    {
                        // Dispose cancels the token and stops the listener; either one surfaces
                        // here and ends the loop.
                        return;
                    }

                    var upstream = new TcpClient();
                    await upstream.ConnectAsync(IPAddress.Loopback, target);
                    _ = Pump(client.GetStream(), upstream.GetStream(), null, client, upstream);
                    _ = Pump(upstream.GetStream(), client.GetStream(), tamper, client, upstream);
                }
            });
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        /// <summary>
        /// Relays one direction until the stream closes or the proxy stops. Whichever pump ends
        /// first disposes both sockets, which ends the other one too.
        /// </summary>
        private async Task Pump(NetworkStream from, NetworkStream to, Func<uint, uint, byte[], byte[]>? tamper, TcpClient a, TcpClient b)
        {
            var builder = new PacketBuilder();
            // One mebibyte is the most that can be held, so a frame from the server must fit in
            // it.
            var buffer = new byte[1 << 20];
            int size = 0;
            try
            {
                while (true)
                {
                    int n = await from.ReadAsync(buffer.AsMemory(size), _stop.Token);
                    if (n == 0) break;
                    if (tamper is null)
                    {
                        await to.WriteAsync(buffer.AsMemory(0, n), _stop.Token);
                        continue;
                    }

                    size += n;
                    while (true)
                    {
                        int head = builder.FindHead(buffer, size);
                        if (head < 0) break;
                        if (head > 0)
                        {
                            // Drops the bytes before the frame's head: with 10 bytes held and the
                            // head at 3, the last 7 move to the front.
                            Buffer.BlockCopy(buffer, head, buffer, 0, size - head);
                            size -= head;
                        }

                        if (builder.ParseFrame(buffer, size, out var packet, out _) != FrameParseResult.Packet || packet is null) break;
                        int used = (int)packet.HeadSize;
                        var data = tamper(packet.MainCmd, packet.SubCmd, packet.Data ?? []);
                        // The payload may have changed length, so the frame is built anew from the
                        // two commands and the data.
                        var frame = new PacketBuilder().ToBytes(new Packet { MainCmd = packet.MainCmd, SubCmd = packet.SubCmd, Data = data.Length > 0 ? data : null });
                        // One read can bring several frames; moving the rest to the front lets the
                        // next turn parse the following one.
                        Buffer.BlockCopy(buffer, used, buffer, 0, size - used);
                        size -= used;
                        await to.WriteAsync(frame, _stop.Token);
                    }
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
            }
            finally
            {
                a.Dispose();
                b.Dispose();
            }
        }

        public void Dispose()
        {
            // Cancelling comes first because the accept loop and the pumps wait on this token.
            _stop.Cancel();
            _listener.Stop();
            _stop.Dispose();
        }
    }
}
