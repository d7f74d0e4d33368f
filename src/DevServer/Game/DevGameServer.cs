/*
 * Registers the dev commands with the base frame server in the constructor, so a received packet
 * is answered through its session by a static handler, or sent back by the fallback.
 */
using System.Buffers.Binary;
using Frame.Game.Services;
using Mirel.TableService.Gateway;

namespace Mirel.DevServer.Game;

/// <summary>
/// The gateway's frame server with the <see cref="DevCommands"/> built in and anything unhandled echoed,
/// for development and the network tests.
/// </summary>
public sealed class DevGameServer : FrameServer
{
    public DevGameServer(int port = 0)
        : base(port)
    {
        RegisterHandler((uint)DevCommands.Main, (uint)DevCommands.Echo, static (s, p) => s.Send(p.MainCmd, p.SubCmd, p.Data));
        RegisterHandler((uint)DevCommands.Main, (uint)DevCommands.SendMany, SendMany);
        RegisterHandler((uint)DevCommands.Main, (uint)DevCommands.Close, static (s, _) => s.Close());
        RegisterHandler((uint)DevCommands.Main, (uint)DevCommands.SendRaw, static (s, p) => s.SendRaw(p.Data ?? []));
        FallbackHandler = static (s, p) =>
        {
            s.Send(p.MainCmd, p.SubCmd, p.Data);
            return ValueTask.CompletedTask;
        };
    }

    private static void SendMany(FrameSession session, Packet request)
    {
        var data = request.Data ?? [];
        // Without its 4 bytes the count is 0 and nothing is sent.
        int count = data.Length >= 4 ? BinaryPrimitives.ReadInt32LittleEndian(data) : 0;
        int size = data.Length >= 8 ? BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4)) : 4;
        // At least 4 bytes, because the index written below needs them: a request with count 3 and
        // size 2 sends three 4-byte payloads holding 0, 1 and 2.
        size = Math.Clamp(size, 4, 16339);
        count = Math.Clamp(count, 0, 1_000_000);
        for (int i = 0; i < count; i++)
        {
            var payload = new byte[size];
            BinaryPrimitives.WriteInt32LittleEndian(payload, i);
            // A false result ends the loop, so a large count stops at the first failed send.
            if (!session.Send((uint)DevCommands.Main, (uint)DevCommands.SendMany, payload)) return;
        }
    }
}
