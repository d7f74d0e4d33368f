/*
 * Sends broken, oversized, premature or too frequent requests to the gateway and checks both the
 * refusal and what must survive it: the connection, the session or the other players. The tests
 * share one service through the class fixture, so each logs in under names of its own. BadRequests
 * feeds the theory, with Field and Length writing protobuf bytes by hand. Frames that must
 * themselves be damaged are built with PacketBuilder, altered and sent with SendRaw.
 */
using System.Buffers.Binary;
using Frame.Game.Services;
using Google.Protobuf;
using Frame.Game.Services.NetPacket;
using Mirel.DevServer.Game;
using Mirel.TableService.Hosting;
using Mirel.TableService.Gateway;
using Mirel.TableService.Protocol;

namespace TableService.Tests.Gateway;

public sealed class GatewayAttackTests(TableServiceFixture service) : IClassFixture<TableServiceFixture>
{
    /// <summary>
    /// Each row holds a label, the two commands, the body and the expected code. The rows are sent
    /// before any login, so the CreateRoom rows also show that the body is judged first; the sound
    /// QuickMatch gets as far as NotLoggedIn. A protobuf tag is the field number shifted left by 3
    /// plus the wire type: 0x0A is field 1 with a length, 0x0D field 1 as fixed32, 0x08 field 1 as
    /// a varint. The truncated string declares 0x40 = 64 bytes and brings one. The 2^32 rows would
    /// look like 1 and 0x11 if cut to 32 bits.
    /// </summary>
    public static TheoryData<string, uint, uint, byte[], ErrorCode> BadRequests => new()
    {
        { "unknown main command", 0x7777, 1, [], ErrorCode.UnknownCommand },
        { "unknown account message", (uint)Service.Account, 99, [], ErrorCode.UnknownCommand },
        { "unknown table message", (uint)Service.Table, 99, [], ErrorCode.UnknownCommand },
        { "a server-only message sent by the client", (uint)Service.Lobby, (uint)LobbyMsg.RoomList, [], ErrorCode.UnknownCommand },
        { "data that is not a message", (uint)Service.Account, (uint)AccountMsg.LoginRequest, [0xFF, 0xFF, 0xFF], ErrorCode.Malformed },
        { "a truncated string field", (uint)Service.Account, (uint)AccountMsg.ResumeRequest, [0x0A, 0x40, 0x41], ErrorCode.Malformed },
        { "a token of nobody", (uint)Service.Account, (uint)AccountMsg.ResumeRequest, new ResumeRequest { Token = "bm9ib2R5.AAAA" }.ToByteArray(), ErrorCode.BadToken },
        { "a lobby request before login", (uint)Service.Lobby, (uint)LobbyMsg.QuickMatch, [], ErrorCode.NotLoggedIn },
        { "CreateRoom.hands length-delimited", (uint)Service.Lobby, (uint)LobbyMsg.CreateRoom, [0x0A, 0x01, 0x04], ErrorCode.Malformed },
        { "CreateRoom.hands as fixed32", (uint)Service.Lobby, (uint)LobbyMsg.CreateRoom, [0x0D, 0x04, 0x00, 0x00, 0x00], ErrorCode.Malformed },
        { "JoinRoom.room_id as a varint", (uint)Service.Lobby, (uint)LobbyMsg.JoinRoom, [0x08, 0x05], ErrorCode.Malformed },
        { "CreateRoom.hands = 2^32 + 1", (uint)Service.Lobby, (uint)LobbyMsg.CreateRoom, Field(1, (1UL << 32) + 1), ErrorCode.BadOptions },
        { "a tile of 2^32 + 0x11", (uint)Service.Table, (uint)TableMsg.Action, [0x0A, .. Length(Field(1, 1).Concat(Field(2, (1UL << 32) + 0x11)).ToArray())], ErrorCode.Malformed },
        { "a name-only login", (uint)Service.Account, (uint)AccountMsg.LoginRequest, new LoginRequest { Name = "nobody-here" }.ToByteArray(), ErrorCode.BadCredentials },
        { "a name with a direction override", (uint)Service.Account, (uint)AccountMsg.GuestLogin, new GuestLogin { DeviceSecret = TableClient.DeviceOf("x"), Name = "ab\u202Ecd" }.ToByteArray(), ErrorCode.BadName },
        { "a short device secret", (uint)Service.Account, (uint)AccountMsg.GuestLogin, new GuestLogin { DeviceSecret = ByteString.CopyFrom(new byte[8]) }.ToByteArray(), ErrorCode.Malformed },
    };

    /// <summary>
    /// Writes one varint field: a tag with wire type 0, then seven bits a byte, lowest first, with
    /// 0x80 set on all but the last. Field(1, 2^32 + 1) gives 08 81 80 80 80 10. The tag is a
    /// single byte, so number must stay within 1 to 15.
    /// </summary>
    private static byte[] Field(int number, ulong value)
    {
        var bytes = new List<byte> { (byte)(number << 3) };
        // The body runs before the test, so a value of 0 still writes its one byte.
        do
        {
            byte b = (byte)(value & 0x7F);
            value >>= 7;
            bytes.Add(value == 0 ? b : (byte)(b | 0x80));
        }
        while (value != 0);
        return [.. bytes];
    }

    /// <summary>
    /// The length is a single byte, which is a valid varint only up to 127. The tile row has a body
    /// of 2 + 6 bytes, so its prefix is 8.
    /// </summary>
    private static byte[] Length(byte[] body) => [(byte)body.Length, .. body];

    [Fact]
    public void A_header_that_declares_16_MB_is_refused_and_the_connection_closed_at_once()
    {
        using var client = new TableClient(service.Port);
        var frame = new PacketBuilder().ToBytes(new Packet { MainCmd = (uint)Service.Account, SubCmd = (uint)AccountMsg.Ping, Data = [1, 2, 3] });
        // Only the first 32 bytes are sent. The refusal must therefore come from the declared
        // sizes, 16,777,216 and 32 more, without waiting for a body that never arrives.
        var header = frame[..32];
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(8), 16u << 20);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), (16u << 20) + 32);
        client.Frames.SendRaw(header);
        var error = client.ExpectError(3000);
        Assert.Equal((ErrorCode.Malformed, true), (error.Code, error.Closing));
        Assert.True(client.Frames.WaitClosed(3000));
    }

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void A_bad_request_gets_an_error_reply_and_the_connection_goes_on(string what, uint main, uint sub, byte[] data, ErrorCode expected)
    {
        using var client = new TableClient(service.Port);
        client.Frames.Send(main, sub, data);
        var error = client.ExpectError();
        Assert.True(expected == error.Code, what + ": " + error.Code + " " + error.Message);
        // The error names the commands of the request it answers, so a client can match the two.
        Assert.Equal((main, sub), (error.MainCmd, error.SubCmd));
        Assert.False(error.Closing);
        // A login on the same connection proves that it still works after the error.
        Assert.Equal("after-" + main + "-" + sub, client.Login("after-" + main + "-" + sub).Name);
    }

    [Fact]
    public void A_frame_that_does_not_decode_is_answered_and_closes_only_that_connection_and_the_session_survives()
    {
        using var client = new TableClient(service.Port);
        // The token is taken while the connection is still good; the second connection needs it to
        // resume the session.
        var token = client.Login("garbled").Token;
        var frame = new PacketBuilder().ToBytes(new Packet { MainCmd = (uint)Service.Account, SubCmd = (uint)AccountMsg.Ping, Data = [1, 2, 3] });
        frame[^1] ^= 0x5A; // the body no longer matches its checksum
        client.Frames.SendRaw(frame);
        var error = client.ExpectError();
        Assert.Equal(ErrorCode.Malformed, error.Code);
        Assert.True(error.Closing);
        Assert.True(client.Frames.WaitClosed());

        using var again = new TableClient(service.Port);
        Assert.Equal("garbled", again.Resume(token).Name);
    }

    [Fact]
    public void Repeated_bad_requests_end_the_connection_with_a_last_error()
    {
        using var client = new TableClient(service.Port);
        // Five more than the twenty that are answered one by one, so the limit is surely passed.
        for (int i = 0; i < 25; i++) client.Frames.Send(0x7777, (uint)i);
        var codes = new List<ErrorReply>();
        // Next gives null when the stream ends or after five silent seconds, so the loop gathers
        // each reply sent before the close.
        while (client.Frames.Next(5000) is { } frame)
        {
            if (frame.Main == (uint)Service.Error) codes.Add(ErrorReply.Parser.ParseFrom(frame.Data));
        }

        Assert.Equal(20, codes.Count(c => c.Code == ErrorCode.UnknownCommand));
        // The last error must be the one that explains the close, hence the look at the end of the
        // list.
        Assert.Equal(ErrorCode.TooManyErrors, codes[^1].Code);
        Assert.True(codes[^1].Closing);
        Assert.True(client.Frames.WaitClosed(1000));
    }

    [Fact]
    public void A_flood_is_refused_past_the_allowance_without_losing_what_came_before_or_touching_other_players()
    {
        using var bystander = new TableClient(service.Port);
        bystander.Login("bystander");
        using var flood = new TableClient(service.Port);
        flood.Login("flooder");

        // Far faster than the allowance (200 a second, bursts of 400): every ping is answered, by a pong or an error.
        const int sent = 1000;
        var batch = new List<byte>();
        for (int i = 0; i < sent; i++)
        {
            var data = new Ping { ClientTime = (ulong)i }.ToByteArray();
            batch.AddRange(new PacketBuilder().ToBytes(new Packet { MainCmd = (uint)Service.Account, SubCmd = (uint)AccountMsg.Ping, Data = data }));
        }

        // One write for all thousand frames makes them arrive as a burst instead of at the pace of
        // single sends.
        flood.Frames.SendRaw([.. batch]);
        var pongs = new List<ulong>();
        var errors = new List<ErrorReply>();
        while (flood.Frames.Next(5000) is { } frame)
        {
            if (frame.Main == (uint)Service.Account && frame.Sub == (uint)AccountMsg.Pong) pongs.Add(Pong.Parser.ParseFrom(frame.Data).ClientTime);
            else if (frame.Main == (uint)Service.Error) errors.Add(ErrorReply.Parser.ParseFrom(frame.Data));
        }

        // The burst is answered in full and in order; past it the allowance refills with time, so a later ping
        // may still get through, but none is answered twice or out of order.
        Assert.True(pongs.Count >= 300, pongs.Count + " pongs");
        // 300 lies below the burst of 400, so these pings must all be answered, from ClientTime 0
        // up without a gap.
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (ulong)i), pongs.Take(300));
        // Each pong is compared with the one after it; the strict comparison rules out repeats as
        // well as swaps.
        Assert.True(pongs.Zip(pongs.Skip(1)).All(p => p.First < p.Second), "pongs out of order");
        Assert.Contains(errors, e => e.Code == ErrorCode.Flood);

        // FLOOD refusals do not count as bad requests: the fast client is slowed, not closed.
        Assert.DoesNotContain(errors, e => e.Code == ErrorCode.TooManyErrors || e.Closing);
        Thread.Sleep(100);
        flood.Send(Service.Account, (uint)AccountMsg.Ping, new Ping { ClientTime = 5000 });
        // The loop above has drained the earlier pongs, so the next one has to be the answer to
        // 5000.
        Assert.Equal(5000ul, Pong.Parser.ParseFrom(flood.Expect(Service.Account, (uint)AccountMsg.Pong)).ClientTime);

        bystander.Send(Service.Account, (uint)AccountMsg.Ping, new Ping { ClientTime = 7 });
        Assert.Equal(7ul, Pong.Parser.ParseFrom(bystander.Expect(Service.Account, (uint)AccountMsg.Pong)).ClientTime);
    }

    [Fact]
    public async Task The_dev_commands_work_on_the_dev_launchers_server_only()
    {
        using (var plain = new FrameClient(service.Port))
        {
            plain.Send((uint)DevCommands.Main, (uint)DevCommands.Echo, [9, 8]);
            var error = ErrorReply.Parser.ParseFrom(plain.Expect((uint)Service.Error, (uint)ErrorMsg.Error));
            Assert.Equal(ErrorCode.UnknownCommand, error.Code);
        }

        // With a DevGameServer passed in, the same Echo that the fixture's server has just refused
        // is answered.
        await using var dev = new TableServer(0, new TableServiceOptions { Settings = TableServiceSettings.Fast() }, new DevGameServer(0));
        dev.Start();
        using var client = new FrameClient(dev.Port);
        client.Send((uint)DevCommands.Main, (uint)DevCommands.Echo, [9, 8]);
        Assert.Equal(new byte[] { 9, 8 }, client.Expect((uint)DevCommands.Main, (uint)DevCommands.Echo));
        client.Send((uint)DevCommands.Main, (uint)DevCommands.SendMany, DevCommands.SendManyRequest(3, 8));
        // Each reply starts with its index as a little-endian integer, so the three must come as
        // 0, 1, 2.
        for (int i = 0; i < 3; i++) Assert.Equal(i, BinaryPrimitives.ReadInt32LittleEndian(client.Expect((uint)DevCommands.Main, (uint)DevCommands.SendMany)));
    }
}
