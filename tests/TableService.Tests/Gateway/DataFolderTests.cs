/*
 * Checks what the table service keeps in its data folder from one run to the next. Each test makes
 * a temporary folder of its own, runs a server on it, disposes that server so the folder is free,
 * and starts another on the same folder to see through a client what came back. The first test
 * covers an open room, a second service on a folder in use and damaged files; the second covers
 * the clean-up after a finished match and its stored record.
 */
using Mirel.TableService.Hosting;
using Mirel.TableService.Protocol;

namespace TableService.Tests.Gateway;

public sealed class DataFolderTests
{
    [Fact]
    public async Task A_seat_kept_in_the_data_folder_outlives_the_service_and_a_damaged_state_file_is_set_aside_not_fatal()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirel-tables-" + Guid.NewGuid().ToString("N"));
        var settings = TableServiceSettings.Fast();
        settings.BotFillDelay = TimeSpan.FromMinutes(10); // the room stays open
        try
        {
            // Declared outside the server's block because it is compared after that server is
            // gone.
            string room;
            await using (var first = new TableServer(0, new TableServiceOptions { Settings = settings, DataDir = dir }))
            {
                first.Start();
                await first.Service.Ready;
                // Storage names the folder when the service holds it, and reads "memory" when
                // another service already does.
                Assert.Equal(dir, first.Service.Storage);

                // A second service on the same folder does not share it: it keeps its state in memory.
                await using var second = new TableServiceHost(new TableServiceOptions { Settings = settings, DataDir = dir });
                await second.StartAsync();
                Assert.Equal("memory", second.Storage);

                using var client = new TableClient(first.Port);
                client.Login("kept");
                room = client.Create(hands: 1).Room.RoomId;
            }

            // Every state file but one is damaged (as a disk or an editor might leave them).
            var files = Directory.GetFiles(dir, "*.state");
            Assert.NotEmpty(files);
            // Only files whose name starts with "lobby-" are overwritten. The others keep what was
            // saved, and the login below must still find its room.
            foreach (var file in files.Where(f => Path.GetFileName(f).StartsWith("lobby-", StringComparison.Ordinal))) File.WriteAllBytes(file, [0xFF, 0x00, 0x13, 0x37]);

            await using var again = new TableServer(0, new TableServiceOptions { Settings = settings, DataDir = dir });
            again.Start();
            await again.Service.Ready;
            using var back = new TableClient(again.Port);
            var login = back.Login("kept");
            // The login reply itself brings the player back to the room, without a resume token.
            Assert.Equal(room, login.RoomId);
            Assert.True(login.Resumed);
            // A file that could not be read is kept under a .bad name.
            Assert.NotEmpty(Directory.GetFiles(dir, "*.bad"));
        }
        finally
        {
            // A failed clean-up must not hide the test's own result. A folder that was never
            // created is covered too, since DirectoryNotFoundException is an IOException.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public async Task A_finished_match_leaves_no_table_state_in_the_data_folder_and_its_record_is_still_served()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirel-tables-" + Guid.NewGuid().ToString("N"));
        // Lists the folder anew on each call, so the checks below see its current state.
        string[] TableFiles() => Directory.GetFiles(dir, "table-*.state");
        try
        {
            string room;
            await using (var service = new TableServer(0, new TableServiceOptions { Settings = TableServiceSettings.Fast(), DataDir = dir }))
            {
                service.Start();
                using var client = new TableClient(service.Port);
                client.Login("finisher");
                room = client.Create(hands: 1).Room.RoomId;
                client.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted);
                for (int actions = 0; ; actions++)
                {
                    var view = client.NextTurn();
                    if (view.Phase == Phase.MatchOver) break;
                    // At this point the client has acted three times and holds its fourth view, so
                    // the table has state to keep.
                    if (actions == 3) Assert.Single(TableFiles()); // kept while the match is under way
                    client.Act(TableClient.Choose(view), view.Version);
                    Assert.True(actions < 1000, "the match does not end");
                }

                // The files may go a little after the client sees MatchOver, so this polls for up
                // to 50 × 100 ms, about 5 seconds, before asserting.
                for (int i = 0; i < 50 && TableFiles().Length > 0; i++) await Task.Delay(100);
                Assert.Empty(TableFiles());
            }

            // Served from the folder by the next service too.
            await using var again = new TableServer(0, new TableServiceOptions { Settings = TableServiceSettings.Fast(), DataDir = dir });
            again.Start();
            using var back = new TableClient(again.Port);
            // Nothing is left to resume once the match is over; only the history remains.
            Assert.False(back.Login("finisher").Resumed);
            back.Send(Service.History, (uint)HistoryMsg.ListMatches, new ListMatches());
            // A match is recorded under the id of the room it was played in.
            Assert.Equal(room, Assert.Single(MatchList.Parser.ParseFrom(back.Expect(Service.History, (uint)HistoryMsg.MatchList)).Matches).MatchId);
            back.Send(Service.History, (uint)HistoryMsg.GetMatch, new GetMatch { MatchId = room });
            var record = MatchRecord.Parser.ParseFrom(back.Expect(Service.History, (uint)HistoryMsg.MatchRecord));
            Assert.Equal(room, record.Summary.MatchId);
            Assert.Equal([1], record.Hands.Select(h => h.HandNumber));
            Assert.Empty(TableFiles());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
