using Mirel.TableService.Hosting;
using Mirel.TableService.Protocol;

namespace TableService.Tests.Gateway;

public sealed class AdmissionTests
{
    [Fact]
    public async Task A_full_silo_keeps_a_room_waiting_and_starts_its_table_once_a_table_is_free()
    {
        var settings = TableServiceSettings.Fast();
        settings.MaxTablesPerSilo = 1;
        settings.TurnTimeout = TimeSpan.FromSeconds(10); // the first player plays its own seat (a seat out of time goes on auto-play)
        await using var server = new TableServer(0, new TableServiceOptions { Settings = settings });
        server.Start();
        await server.Service.Ready;

        using var first = new TableClient(server.Port);
        first.Login("admitted");
        first.Create(hands: 2);
        TableStarted.Parser.ParseFrom(first.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted));

        using var second = new TableClient(server.Port);
        second.Login("waiting");
        var room = second.Create(hands: 1).Room.RoomId;

        // While the first match runs the second room gets no table; it does once the first is over. The check comes
        // while the first table waits for its player's decision, so that match is surely still under way.
        bool startedEarly = false;
        while (true)
        {
            var view = first.NextTurn(60_000);
            if (view.Phase == Phase.MatchOver) break;
            try
            {
                second.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted, timeoutMs: 1);
                startedEarly = true;
            }
            catch (TimeoutException)
            {
            }

            first.Act(TableClient.Choose(view), view.Version);
        }

        Assert.False(startedEarly, "the second table started while the silo was full");
        var started = TableStarted.Parser.ParseFrom(second.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted, timeoutMs: 20_000));
        Assert.Equal(room, started.Room.RoomId);
    }
}
