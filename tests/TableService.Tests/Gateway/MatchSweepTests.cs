/*
 * Checks that the background sweep deletes expired match records from the data folder without
 * anyone reading them. Both tests start a host on a temporary folder of their own, store records
 * through the grains with chosen end times, and then watch the files rather than the grains, since
 * a read could itself affect the outcome. The first covers records stored while the sweep is
 * running; the second restarts on a folder whose sweep notes were deleted, so the records must be
 * found from storage.
 */
using System.Text.RegularExpressions;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;

namespace TableService.Tests.Gateway;

public sealed partial class MatchSweepTests
{
    /// <summary>
    /// Matches record files only. The match-expiry-* and match-sweep-* notes share the folder and
    /// must not enter the counts.
    /// </summary>
    [GeneratedRegex(@"^match-[0-9a-f]{32}\.state$")]
    private static partial Regex RecordFile();

    [Fact]
    public async Task A_record_past_retention_that_nobody_reads_again_is_swept_from_storage_and_one_not_yet_due_stays()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirel-sweep-" + Guid.NewGuid().ToString("N"));
        var settings = TableServiceSettings.Fast();
        settings.MatchRetention = TimeSpan.FromSeconds(1);
        settings.MatchSweepInterval = TimeSpan.FromMilliseconds(200);
        try
        {
            await using var host = new TableServiceHost(new TableServiceOptions { Settings = settings, DataDir = dir });
            var grains = await host.StartAsync();
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            await grains.GetGrain<IMatchRecordGrain>("swept-room").Store([1, 2, 3], now);
            // An end time one hour ahead puts this record's due time an hour after the other's,
            // far beyond the test's run.
            await grains.GetGrain<IMatchRecordGrain>("kept-room").Store([4, 5, 6], now + (long)TimeSpan.FromHours(1).TotalMilliseconds);

            string[] Records() => Directory.GetFiles(dir).Select(Path.GetFileName).Where(f => RecordFile().IsMatch(f!)).ToArray()!;
            Assert.Equal(2, Records().Length);

            // Neither record is read again: only the sweep can remove the first.
            for (int i = 0; i < 100 && Records().Length > 1; i++) await Task.Delay(100);
            // The loop above gives the sweep about ten seconds, some fifty intervals, before this
            // fails.
            Assert.Single(Records());
            Assert.Equal([4, 5, 6], await grains.GetGrain<IMatchRecordGrain>("kept-room").Get());
            Assert.Null(await grains.GetGrain<IMatchRecordGrain>("swept-room").Get());
        }
        finally
        {
            // The host is disposed before this runs, as it is declared inside the try. A folder
            // that still cannot be deleted must not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public async Task Records_stored_before_the_sweep_noted_them_are_found_in_storage_and_swept_without_being_read()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirel-sweep-" + Guid.NewGuid().ToString("N"));
        string[] Records() => Directory.GetFiles(dir).Select(Path.GetFileName).Where(f => RecordFile().IsMatch(f!)).ToArray()!;
        static byte[] RecordOf(string room) => Google.Protobuf.MessageExtensions.ToByteArray(new Mirel.TableService.Protocol.MatchRecord { Summary = new() { MatchId = room } });
        try
        {
            var older = TableServiceSettings.Fast();
            older.MatchSweepInterval = TimeSpan.FromHours(1); // its sweep never runs
            // The block disposes this host before its notes are deleted and a second host opens
            // the same folder.
            await using (var host = new TableServiceHost(new TableServiceOptions { Settings = older, DataDir = dir }))
            {
                var grains = await host.StartAsync();
                long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                await grains.GetGrain<IMatchRecordGrain>("old-room").Store(RecordOf("old-room"), now - (long)TimeSpan.FromDays(60).TotalMilliseconds);
                await grains.GetGrain<IMatchRecordGrain>("recent-room").Store(RecordOf("recent-room"), now);
            }

            // As a build before the sweep left the folder: the records, and no notes or sweep of them.
            foreach (var note in Directory.GetFiles(dir, "match-expiry-*").Concat(Directory.GetFiles(dir, "match-sweep-*"))) File.Delete(note);
            Assert.Equal(2, Records().Length);

            var settings = TableServiceSettings.Fast();
            // Three seconds separate the two records: the one that ended 60 days ago is due at
            // once, while the recent one stays long enough to be seen alone and read.
            settings.MatchRetention = TimeSpan.FromSeconds(3);
            settings.MatchSweepInterval = TimeSpan.FromMilliseconds(200);
            await using var service = new TableServiceHost(new TableServiceOptions { Settings = settings, DataDir = dir });
            var live = await service.StartAsync();
            for (int i = 0; i < 100 && Records().Length > 1; i++) await Task.Delay(50);
            Assert.Single(Records());
            Assert.Equal(RecordOf("recent-room"), await live.GetGrain<IMatchRecordGrain>("recent-room").Get());

            // The recent one was noted under its due time: it goes then, though nobody reads it again.
            for (int i = 0; i < 200 && Records().Length > 0; i++) await Task.Delay(50);
            Assert.Empty(Records());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
