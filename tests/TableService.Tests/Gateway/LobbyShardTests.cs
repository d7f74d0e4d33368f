/*
 * Checks that players do not notice how the lobby is split: quick match finds a room held by
 * another shard, and the room list joins the rooms of different shards. LobbyShards tells which
 * shard a name or room id belongs to, and the test picks its three players by that. The steps
 * build on each other, each counting on the rooms left by the one before.
 */
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;
using Mirel.TableService.Protocol;

namespace TableService.Tests.Gateway;

public sealed class LobbyShardTests
{
    [Fact]
    public async Task Players_of_different_lobby_shards_meet_in_one_room_through_quick_match_and_the_list_shows_every_shards_rooms()
    {
        var settings = TableServiceSettings.Fast();
        // Thirty seconds keeps bots out of the rooms, so the seat counts at the end are those of
        // real players.
        settings.BotFillDelay = TimeSpan.FromSeconds(30);
        // Without caching, a list requested right after a room is created already includes it.
        settings.RoomListCache = TimeSpan.Zero;
        await using var server = new TableServer(0, new TableServiceOptions { Settings = settings });
        server.Start();
        await server.Service.Ready;

        var names = Enumerable.Range(0, 64).Select(i => "shard-player-" + i).ToList();
        string first = names[0];
        // First throws if all 64 names fall into one shard, so the test cannot pass without two
        // different ones.
        string second = names.First(n => LobbyShards.OfPlayer(n, settings.LobbyShards) != LobbyShards.OfPlayer(first, settings.LobbyShards));
        // Shares second's shard; without the n != second check the search could return second
        // itself.
        string third = names.First(n => n != second && LobbyShards.OfPlayer(n, settings.LobbyShards) == LobbyShards.OfPlayer(second, settings.LobbyShards));

        using var a = new TableClient(server.Port);
        using var b = new TableClient(server.Port);
        using var c = new TableClient(server.Port);
        a.Login(first);
        b.Login(second);
        c.Login(third);
        a.Send(Service.Lobby, (uint)LobbyMsg.QuickMatch, new QuickMatch());
        var room = RoomJoined.Parser.ParseFrom(a.Expect(Service.Lobby, (uint)LobbyMsg.RoomJoined)).Room.RoomId;
        // With no open room anywhere, quick match makes one in the player's own shard.
        Assert.Equal(LobbyShards.OfPlayer(first, settings.LobbyShards), LobbyShards.OfRoom(room, settings.LobbyShards));

        b.Send(Service.Lobby, (uint)LobbyMsg.QuickMatch, new QuickMatch());
        var joined = RoomJoined.Parser.ParseFrom(b.Expect(Service.Lobby, (uint)LobbyMsg.RoomJoined));
        Assert.Equal((room, 1), (joined.Room.RoomId, joined.Seat));

        // A room created in another shard is listed beside it.
        var other = c.Create(hands: 2).Room.RoomId;
        Assert.NotEqual(LobbyShards.OfRoom(room, settings.LobbyShards), LobbyShards.OfRoom(other, settings.LobbyShards));
        c.Send(Service.Lobby, (uint)LobbyMsg.ListRooms, new ListRooms());
        var listed = RoomList.Parser.ParseFrom(c.Expect(Service.Lobby, (uint)LobbyMsg.RoomList)).Rooms.ToDictionary(r => r.RoomId);
        Assert.Equal(2, listed[room].SeatsTaken);
        Assert.Equal(1, listed[other].SeatsTaken);
    }
}
